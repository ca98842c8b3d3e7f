/*
 * Lets the local player throw drop markers while kits remain. The throw key, read in OnUpdate, and
 * the touch event both lead to DispatchThrow, which takes one kit, spawns the marker, starts its
 * delay and pushes it forward. From then on the marker acts alone and raises the drop event
 * itself. Start sets the class and the count that later throws use.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.InputManager;

namespace TARQ.Runtime;

/// <summary>
/// The local player's supply kits: a few a life, each thrown as a marker in front of the player that calls a
/// drop where it lands. Assault and Recon players call kit 1, Support and Engineer players kit 0.
/// </summary>
public sealed class zq_ThrowKits : zq_Behaviour
{
    public int AmountOfKits = 3;
    public float ForceImpulse = 500f;
    public float CallDelay = 1.4f;
    public float dropInstanceDistance = 1f;
    public GameObject? DropCallerPrefab;
    public AudioClip? SpawnSound;
    public PlayerClass CurrentPlayerClass;
    public int remaingKits;

    [NonCloned] Action? onTouchKit;
    [NonCloned] Camera? playerCamera;

    Camera? PlayerCamera => playerCamera ? playerCamera : playerCamera = GetComponentInParent<zq_PlayerReferences>()?.playerCamera;

    protected override void Start()
    {
        CurrentPlayerClass = zq_Extensions.GetSavePlayerClass(PlayerClass.Assault);
        remaingKits = AmountOfKits;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onTouchKit ??= DispatchThrow;
        zq_TouchHelper.OnKit += onTouchKit;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onTouchKit is not null) zq_TouchHelper.OnKit -= onTouchKit;
    }

    public override void OnUpdate()
    {
        // Typing in the chat must not throw a kit; without game data the key still works.
        if (zq_GameData.Instance is { isChating: true }) return;
        if (zq_GameInput.ThrowKit(GameInputType.Down)) DispatchThrow();
    }

    /// <summary>The kit a class calls.</summary>
    public static int KitFor(PlayerClass playerClass) => playerClass < PlayerClass.Support ? 1 : 0;

    public void DispatchThrow()
    {
        // Checked before the count drops, so a missing prefab costs no kit.
        if (remaingKits < 1 || !DropCallerPrefab) return;
        remaingKits--;
        var t = transform;
        var forward = PlayerCamera is { } cam && cam ? cam.transform.forward : t.forward;
        // By default one unit ahead and one up: from the origin, with forward (0, 0, 1), the
        // marker appears at (0, 1, 1).
        var position = t.position + forward * dropInstanceDistance + t.up;
        var marker = Instantiate(DropCallerPrefab!, position, Quaternion.Identity);
        // The delay runs from the throw, so the call uses wherever the marker is after 1.4
        // seconds, moving or at rest.
        marker.GetComponent<zq_DropCallerBase>()?.SetUp(new zq_DropCallerBase.DropData(KitFor(CurrentPlayerClass), CallDelay));
        marker.GetComponent<Rigidbody>()?.AddForce(forward * ForceImpulse, ForceMode.Force);
        if (SpawnSound is { } clip)
        {
            var go = new GameObject("Kit Throw Sound");
            go.transform.position = t.position;
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.PlayOneShot(clip, 1f);
            Destroy(go, MathF.Max(clip.length, 0.1f));
        }
    }

    /// <summary>
    /// There is no upper limit: with 3 left, adding 2 gives 5, above AmountOfKits.
    /// </summary>
    public void AddKits(int n) => remaingKits += n;
}
