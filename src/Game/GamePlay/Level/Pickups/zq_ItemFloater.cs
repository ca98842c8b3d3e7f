using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>Bobs an object (a pickup's crate) up by <see cref="amount"/> and back, each way taking <see cref="speed"/> seconds.</summary>
public sealed class zq_ItemFloater : zq_Behaviour
{
    public float amount = 1f;
    /// <summary>Seconds a leg takes.</summary>
    public float speed = 4f;
    public Vector3 originPosition, targetPosition;

    float t;
    bool rising = true;

    protected override void Awake()
    {
        base.Awake();
        originPosition = transform.localPosition;
        targetPosition = originPosition + new Vector3(0f, amount, 0f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        t = 0f;
        rising = true;
    }

    public override void OnUpdate()
    {
        if (t >= 1f)
        {
            t = 0f;
            rising = !rising;
        }
        t += Time.deltaTime / MathF.Max(speed, 0.01f);
        float k = Math.Clamp(t, 0f, 1f);
        transform.localPosition = rising ? Vector3.Lerp(originPosition, targetPosition, k) : Vector3.Lerp(targetPosition, originPosition, k);
    }
}
