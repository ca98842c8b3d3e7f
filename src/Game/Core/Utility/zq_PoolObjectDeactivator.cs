using Engine;

namespace TARQ.Runtime;

/// <summary>Returns a pooled copy to its pool (or destroys a one-off object) a while after it was activated.</summary>
public sealed class zq_PoolObjectDeactivator : Behaviour
{
    public bool Pooled = true;
    /// <summary>Seconds the object lives after each activation.</summary>
    public float lifeTime = 5f;

    // The pool the copy was made under, remembered because users may re-parent it meanwhile.
    [NonCloned] Transform? poolParent;

    protected override void Awake() => poolParent = transform.parent;

    protected override void OnEnable() => Invoke(nameof(Deactivate), lifeTime);

    protected override void OnDisable() => CancelInvoke(nameof(Deactivate));

    void Deactivate()
    {
        if (!Pooled)
        {
            Destroy(gameObject);
            return;
        }
        var pool = poolParent ?? (zq_ObjectPoolingBase.Instance is { } p && p ? p.transform : null);
        if (pool && transform.parent != pool) transform.SetParent(pool, false);
        gameObject.SetActive(false);
    }
}
