using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// Scrolls a material's texture (a hazard's glowing floor) by <see cref="XOffset"/>, <see cref="YOffset"/> per
/// second. The second layer's offsets are kept too, for a material that draws one; this engine's materials have
/// a single texture layer.
/// </summary>
public sealed class zq_MaterialOffset : zq_Behaviour
{
    public float XOffset, YOffset;
    public bool useSecondLayer;
    public float SecondXOffset, SecondYOffset;
    /// <summary>The material moved; without one, this object's renderer's own copy.</summary>
    public Material? Mat;
    public float X, Y, SecondX, SecondY;

    protected override void Start()
    {
        base.Start();
        if (Mat is null && GetComponent<Renderer>() is { } renderer) Mat = renderer.material;
    }

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        // The texture repeats, so a whole turn changes nothing; wrapping keeps the offset precise in a long match.
        X = Wrap(X + XOffset * dt);
        Y = Wrap(Y + YOffset * dt);
        if (Mat is not null) Mat.mainTextureOffset = new Vector2(X, Y);
        if (!useSecondLayer) return;
        SecondX = Wrap(SecondX + SecondXOffset * dt);
        SecondY = Wrap(SecondY + SecondYOffset * dt);
    }

    static float Wrap(float v) => v - MathF.Floor(v);
}
