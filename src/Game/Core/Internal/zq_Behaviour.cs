using Engine;

namespace TARQ.Internal;

/// <summary>
/// Base of the kit's components. It is driven by the scene's <see cref="zq_UpdateManager"/> instead of the
/// engine, and only for the hooks its class overrides, so a component that overrides nothing costs nothing.
/// </summary>
public abstract class zq_Behaviour : Behaviour
{
    /// <summary>True while this component sits on a manager's lists.</summary>
    public bool isRegister;

    Transform? cachedTransform;

    public Transform CachedTransform => cachedTransform ??= transform;

    protected override void Awake() => Register();

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnSlowUpdate() { }

    void Register()
    {
        if (!isRegister) zq_UpdateManager.AddItem(this);
    }

    void Unregister()
    {
        if (isRegister) zq_UpdateManager.RemoveSpecificItem(this);
    }
}
