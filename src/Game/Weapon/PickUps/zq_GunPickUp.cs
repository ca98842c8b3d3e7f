using System.Collections;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// A ground weapon the local player takes with "Interact": noticed when the player stands in its volume
/// (<see cref="DetectMode.Trigger"/>) or, inside the volume, looks at it through the interaction ray
/// (<see cref="DetectMode.Raycast"/>). Taking it goes through the ground-weapon manager, which removes it everywhere.
/// </summary>
public sealed class zq_GunPickUp : zq_GunPickUpBase, ITriggerHandler, IRayDetectable
{
    /// <summary>Seconds a just-dropped weapon in <see cref="DetectMode.Trigger"/> mode ignores the player standing on it.</summary>
    public const float TriggerGrace = 2f;

    public DetectMode m_DetectMode = DetectMode.Raycast;
    public bool PickupOnCollide = true;
    public float DestroyIn = 15f;
    public UEvent onPickUp = new();
    public bool isFocus;
    // A kept reference: the player's body may be reused once the player is gone.
    ObjectRef<zq_PlayerReferences> playerIn;
    public zq_PlayerReferences? localPlayerIn { get => playerIn.Value; set => playerIn = value; }
    public bool localInsideTrigger;
    public byte uniqueLocal;

    [NonCloned] zq_CameraRayBase? ray;

    zq_GunPickUpManagerBase? Manager => zq_GunPickUpManagerBase.For(this);

    protected override void Awake()
    {
        // Without a network a ground weapon is scenery: it neither runs nor takes an id on the ray.
        if (!(zq_VelorNetwork.For(this)?.Client.IsConnected ?? false)) return;
        base.Awake();
        uniqueLocal = (byte)(GameRandom.Range(0, 9998) & 0xFF);
    }

    protected override void OnEnable()
    {
        if (zq_VelorNetwork.For(this)?.Client.IsConnected ?? false) base.OnEnable();
    }

    protected override void Start()
    {
        Manager?.Register(this);
        if (AutoDestroy) DestroyAfter(DestroyIn);
        if (m_DetectMode == DetectMode.Trigger && PickupOnCollide) StartCoroutine(Grace());
    }

    IEnumerator Grace()
    {
        PickupOnCollide = false;
        yield return new WaitForSeconds(TriggerGrace);
        PickupOnCollide = true;
    }

    static bool ModeAllowsPickUps(Component c)
    {
        var manager = zq_VelorNetwork.For(c)?.FindInScope<zq_GameManager>();
        var mode = (manager?.GetGameMode() ?? GameMode.FFA).GetGameModeInfo();
        return mode is null || mode.allowedPickupWeapons;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!PickupOnCollide || !other.isLocalPlayerCollider()) return;
        if (zq_VelorNetwork.For(this)?.FindInScope<zq_GameManager>() is { GameMatchState: MatchState.Waiting }) return;
        if (!ModeAllowsPickUps(this) || other.GetComponentInParent<zq_PlayerReferences>() is not { } player) return;
        localInsideTrigger = true;
        localPlayerIn = player;
        if (Manager is { } manager) manager.LastTrigger = this;
        if (m_DetectMode == DetectMode.Trigger) zq_PickUpUIBase.Instance?.OnOverWeapon(this);
        else if (player.cameraRay is { } cameraRay && cameraRay)
        {
            ray = cameraRay;
            uniqueLocal = cameraRay.SetActiver(true, uniqueLocal);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!localInsideTrigger || !other.isLocalPlayerCollider()) return;
        LeaveVolume();
    }

    void LeaveVolume()
    {
        localInsideTrigger = false;
        isFocus = false;
        zq_PickUpUIBase.Instance?.Hide();
        if (ray) ray!.SetActiver(false, uniqueLocal);
        ray = null;
        localPlayerIn = null;
    }

    public void OnRayDetectedByPlayer()
    {
        isFocus = true;
        zq_PickUpUIBase.Instance?.OnOverWeapon(this);
    }

    public void OnUnDetectedByPlayer()
    {
        isFocus = false;
        zq_PickUpUIBase.Instance?.Hide();
    }

    public override void OnUpdate()
    {
        if (!localInsideTrigger || !zq_GameInput.Interact(GameInputType.Down)) return;
        if (m_DetectMode == DetectMode.Trigger ? Manager?.LastTrigger == this : isFocus) PickUp();
    }

    public override void PickUp()
    {
        if (!ModeAllowsPickUps(this)) return;
        // A weapon the player cannot take (its own kind with a full reserve) stays where it lies.
        if (localPlayerIn?.gunManager is zq_GunManager guns && !guns.CanTakePickUp(GunID)) return;
        Manager?.SendPickUp(new PickUpData(name, GunID, Ammunition));
        zq_PickUpUIBase.Instance?.Hide();
        onPickUp.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (localInsideTrigger) LeaveVolume();
    }
}
