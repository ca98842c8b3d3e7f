using Engine;
using TARQ.Internal;
using TARQ.Runtime;

namespace TARQ.Addon.ScopeWox;

/// <summary>
/// On a first-person gun with a live-lens scope: while the gun aims and does not reload the lens shows the
/// lens camera's picture and a vignette darkens the screen edges; the player camera keeps its field of view
/// (the lens zooms instead). A gun without a scope model stays an ordinary gun.
/// </summary>
public sealed class zq_ScopeWoxWeapon : zq_Behaviour
{
    /// <summary>How fast the vignette fades, in opacity per second.</summary>
    public const float FadeSpeed = 8f;

    public zq_Gun? m_Gun;
    public zq_ScopeWox? ScopeSetup;
    public bool isAiming;
    public Color UIColor = new(0f, 0f, 0f, 0f);
    public float Alpha;
    public Texture2D? vignetteTexture;

    [NonCloned] Action<bool>? onRenders;

    /// <summary>The lens camera's field of view for a gun's aim zoom.</summary>
    public static float LensFieldOfView(float aimZoom)
    {
        float x = 1f - aimZoom / 60f;
        float s = x < 0f ? 0f : MathF.Min(x, 20f) * 20f;
        return Math.Clamp(aimZoom - MathF.Floor(s), 5f, 105f);
    }

    protected override void Awake()
    {
        base.Awake();
        m_Gun = GetComponent<zq_Gun>();
        vignetteTexture = zq_ScopeWoxSettings.Instance?.VignetteTexture;
        ScopeSetup = GetComponentInChildren<zq_ScopeWox>(true);
        if (m_Gun is null || ScopeSetup is null)
        {
            Log.Warning("Scope set up not found on this weapon.");
            enabled = false;
            return;
        }
        if (ScopeSetup.RenderCamera is { } lens && lens) lens.fieldOfView = LensFieldOfView(m_Gun.aimZoom);
        m_Gun.BlockAimFoV = true;
        onRenders ??= OnWeaponRendersActive;
        m_Gun.onWeaponRendersActive += onRenders;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Gun is not null && onRenders is not null) m_Gun.onWeaponRendersActive -= onRenders;
    }

    bool AimCounts => m_Gun is { isAiming: true, isReloading: false };

    void OnWeaponRendersActive(bool active) => ScopeSetup?.OnAim(m_Gun?.isAiming ?? false);

    public override void OnUpdate()
    {
        if (m_Gun is null || ScopeSetup is null) return;
        bool aiming = AimCounts;
        if (aiming != isAiming)
        {
            ScopeSetup.OnAim(aiming);
            isAiming = aiming;
        }
        DrawVignette();
    }

    void DrawVignette()
    {
        if (vignetteTexture is null) return;
        Alpha = Mathf.MoveTowards(Alpha, AimCounts ? 1f : 0f, Mathf.Clamp01(Time.deltaTime * FadeSpeed));
        if (Alpha <= 0f) return;
        var tint = new Color(UIColor.r, UIColor.g, UIColor.b, Alpha);
        var screen = new Rect(0f, 0f, Screen.width, Screen.height);
        // Three times over: one layer of the soft edge is too faint to read as a scope.
        for (int i = 0; i < 3; i++) Draw2D.Texture(screen, vignetteTexture, tint);
    }
}
