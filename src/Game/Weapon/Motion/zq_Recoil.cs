using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Camera recoil: a pivot above this object (built with it, or made at start-up) tilts the camera and the weapon up while the
/// current gun fires, up to <see cref="MaxRecoil"/> degrees, and brings them back when it stops.
/// </summary>
public sealed class zq_Recoil : zq_RecoilBase
{
    public float MaxRecoil = 5f;
    public bool AutomaticallyComeBack = true;
    public float RecoilSpeed = 2f;

    /// <summary>The pivot above this object when it is built with one (its parent); else one is made at start-up.</summary>
    public Transform? pivot;
    [NonCloned] public Transform? m_Transform;
    public Vector3 RecoilRot;
    /// <summary>Degrees of upward kick now, 0..<see cref="MaxRecoil"/>.</summary>
    public float Recoil;
    public float lerpRecoil;
    public bool wasFiring;

    [NonCloned] IGunPlayer? player;

    protected override void Start()
    {
        // A pivot built with the object (a player's body) is used as it is; else one is made here.
        if (this.pivot is { } built && built && transform.parent == built)
        {
            m_Transform = built;
            RecoilRot = built.localRotation.eulerAngles;
            return;
        }
        var pivot = new GameObject("Recoil");
        pivot.layer = gameObject.layer;
        var own = transform;
        pivot.transform.SetParent(own.parent, false);
        pivot.transform.localPosition = Vector3.Zero;
        pivot.transform.localRotation = Quaternion.Identity;
        own.SetParent(pivot.transform, true);
        m_Transform = pivot.transform;
        RecoilRot = m_Transform.localRotation.eulerAngles;
    }

    public override void SetRecoil(RecoilData data)
    {
        if (zq_UtilityHelper.isMobile && TARQ.InputManager.zq_MobileControlSettings.Instance.disableRecoil) return;
        Recoil = Mathf.Clamp(Recoil + data.Amount, 0f, MaxRecoil);
        RecoilSpeed = data.Speed;
    }

    public override void OnUpdate()
    {
        if (m_Transform is null) return;
        player ??= transform.root.GetComponent<IGunPlayer>();
        if (player?.GunManager is not { } manager) return;
        float step = Time.deltaTime * RecoilSpeed;
        var gun = manager.GetCurrentWeapon();
        if (gun is null)
        {
            ReturnToOrigin(step);
            return;
        }
        if (gun.isFiring)
        {
            if (AutomaticallyComeBack)
                m_Transform.localRotation = Quaternion.Slerp(m_Transform.localRotation, Quaternion.Euler(-Recoil, 0f, 0f), Mathf.Clamp01(step));
            else
            {
                lerpRecoil = Mathf.MoveTowards(lerpRecoil, Recoil, Mathf.Clamp01(step));
                player.Controller?.GetMouseLook()?.SetVerticalOffset(-lerpRecoil);
            }
            wasFiring = true;
            return;
        }
        if (AutomaticallyComeBack) ReturnToOrigin(step);
        else if (wasFiring)
        {
            Recoil = lerpRecoil = 0f;
            player.Controller?.GetMouseLook()?.CombineVerticalOffset();
            wasFiring = false;
        }
    }

    void ReturnToOrigin(float step)
    {
        m_Transform!.localRotation = Quaternion.Slerp(m_Transform.localRotation, Quaternion.Euler(RecoilRot), Mathf.Clamp01(step));
        // Read back as a signed angle: a kick of 3° up is a pitch of −3°, which the Euler reading gives as 357°.
        float pitch = Mathf.DeltaAngle(RecoilRot.X, m_Transform.localRotation.eulerAngles.X);
        Recoil = Mathf.Clamp(-pitch, 0f, MaxRecoil);
    }
}

