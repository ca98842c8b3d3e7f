using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// On a scoped weapon: while it is aimed and not reloading the scope overlay fades in (the weapon model goes
/// out of sight), the view breathes, and the distance to the aimed point is shown; when the aim ends the
/// overlay fades out and the weapon comes back, snapped to its aim pose if it had nearly reached it.
/// </summary>
public sealed class zq_SniperScope : zq_SniperScopeBase
{
    /// <summary>How far towards its aim pose the weapon must be for the fade-out to snap it there.</summary>
    public const float SnapToAimProgress = 0.78f;
    public const float MaxDistance = 1000f;

    public float transitionDuration = 0.2f;
    public float fadeInDelay = 0.2f;
    public float breathingAmplitude = 0.14f;
    public bool ShowDistance = true;
    public List<GameObject> OnScopeDisable = new();
    public zq_Gun? m_gun;
    public Vector3 m_point;
    public float m_dist;
    public Text? DistanceText;
    public bool returnedAim = true;
    public bool aiming;
    public Ray m_ray;

    [NonCloned] Action? hideWeapon, afterFadeOut;
    [NonCloned] bool nearAim;
    [NonCloned] int shownDistance = -1;

    protected override void Awake()
    {
        base.Awake();
        m_gun ??= GetComponent<zq_Gun>();
        hideWeapon = () => SetWeaponShown(false);
        afterFadeOut = AfterFadeOut;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_ScopeUIBase.Instance?.SetupWeapon(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (aiming) SetWeaponShown(true);
        zq_ScopeUIBase.Instance?.SetActive(false);
        aiming = false;
    }

    public override void OnUpdate()
    {
        if (m_gun is null || scopeTexture is null) return;
        if (m_gun is { isAiming: true, isReloading: false })
        {
            MeasureDistance();
            if (!aiming)
            {
                returnedAim = false;
                zq_ScopeUIBase.Instance?.Crossfade(true, transitionDuration, fadeInDelay, null, hideWeapon);
                if (breathingAmplitude > 0f) m_gun.Player?.CameraMotion?.SetActiveBreathing(true, breathingAmplitude);
                aiming = true;
            }
        }
        else if (aiming)
        {
            var t = m_gun.transform;
            nearAim = zq_MathUtility.InverseLerp(m_gun.GetDefaultPosition(), m_gun.AimPosition, t.localPosition) >= SnapToAimProgress;
            zq_ScopeUIBase.Instance?.Crossfade(false, transitionDuration, 0f, afterFadeOut, null);
            m_gun.Player?.CameraMotion?.SetActiveBreathing(false, breathingAmplitude);
            aiming = false;
        }
        if (ShowDistance && DistanceText)
        {
            int metres = (int)MathF.Round(m_dist);
            // The text is rebuilt only when the shown number changes.
            if (metres != shownDistance)
            {
                shownDistance = metres;
                DistanceText!.text = metres.ToString("00", CultureInfo.InvariantCulture) + "<size=10>m</size>";
            }
        }
    }

    void MeasureDistance()
    {
        if (!ShowDistance || m_gun?.PlayerCamera is not { } cam || !cam) return;
        var t = cam.transform;
        m_ray = new Ray(t.position, t.forward);
        if (Physics.Raycast(t.position, Vector3.Normalize(t.forward), out var hit, MaxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, t.root))
        {
            m_point = hit.point;
            m_dist = Vector3.Distance(hit.point, t.position);
        }
        else m_dist = 0f;
    }

    void AfterFadeOut()
    {
        if (!returnedAim)
        {
            if (nearAim) m_gun?.SetToAim();
            returnedAim = true;
        }
        if (m_gun?.Player is not { IsThirdPerson: true }) SetWeaponShown(true);
    }

    void SetWeaponShown(bool shown)
    {
        foreach (var o in OnScopeDisable)
            if (o) o.SetActive(shown);
    }
}
