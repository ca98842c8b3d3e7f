using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// An arrow around the screen centre that points at the last attacker: fully visible for the first two of its
/// three seconds, then fading. Only the last hit is kept.
/// </summary>
public sealed class zq_DamageIndicator : zq_DamageIndicatorBase
{
    public float FadeTime = 3f;
    public RectTransform? indicatorPivot;
    public CanvasGroup? indicatorAlpha;
    /// <summary>Seconds of display left.</summary>
    public float alpha;
    public float rotationOffset;
    public Vector3 eulerAngle;
    public Vector3 forward;
    public Vector3 rhs;
    public Vector3 attackDirection;

    [NonCloned] Action? onSpawn;

    protected override void Awake()
    {
        base.Awake();
        if (zq_GameData.Instance is { showDamageIndicator: false }) enabled = false;
        SetVisible(0f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onSpawn ??= () => { alpha = 0f; SetVisible(0f); };
        zq_EventHandler.onLocalPlayerSpawn += onSpawn;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn -= onSpawn;
    }

    public override void SetHit(Vector3 direction)
    {
        if (!enabled || direction.LengthSquared() < 1e-10f) return;
        attackDirection = direction;
        alpha = FadeTime;
    }

    public override void OnUpdate()
    {
        if (alpha <= 0f || Viewer() is not { } viewer) return;
        alpha -= Time.deltaTime;

        var toAttacker = attackDirection - viewer.position;
        toAttacker.Y = 0f;
        rhs = toAttacker.Length() > 1e-5f ? Vector3.Normalize(toAttacker) : Vector3.Zero;
        forward = viewer.forward;

        float dot = Vector3.Dot(forward, rhs);
        rotationOffset = (1f - dot) * 90f;
        if (Vector3.Cross(forward, rhs).Y <= 0f) rotationOffset = -rotationOffset;

        SetVisible(alpha);
        eulerAngle = new Vector3(0f, 0f, -rotationOffset);
        if (indicatorPivot) indicatorPivot!.localRotation = Quaternion.Euler(eulerAngle.X, eulerAngle.Y, eulerAngle.Z);
    }

    void SetVisible(float value)
    {
        if (indicatorAlpha) indicatorAlpha!.alpha = value;
    }

    /// <summary>The rendering camera stands for the local player's eyes; without one, the indicator itself.</summary>
    Transform? Viewer()
    {
        var camera = zq_GameManager.Instance?.CameraRendered ?? Camera.main;
        return camera ? camera!.transform : transform;
    }
}
