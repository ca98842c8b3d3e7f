using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// Drifts a water surface's texture by <see cref="uvAnimationRate"/> per second, after the frame's other updates.
/// The engine's materials carry one texture, so "_MainTex" is the only name that moves anything.
/// </summary>
public sealed class WaterAnim : zq_Behaviour
{
    public const string MainTextureName = "_MainTex";

    public MeshRenderer? meshRenderer;
    public Material? material;
    public Vector2 uvAnimationRate = new(1f, 0f);
    public string textureName = MainTextureName;
    public Vector2 uvOffset = Vector2.Zero;

    protected override void Start()
    {
        base.Start();
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (material is null && meshRenderer) material = meshRenderer!.material;
        if (textureName != MainTextureName)
            Log.Warning($"WaterAnim on {name} scrolls '{textureName}', but materials here have only '{MainTextureName}'; it will not move.");
    }

    public override void OnLateUpdate()
    {
        uvOffset += uvAnimationRate * Time.deltaTime;
        // Far from zero the offset loses precision and the surface starts to shimmer.
        if (uvOffset.LengthSquared() > 300f) uvOffset = Vector2.Zero;
        if (material is not null && textureName == MainTextureName) material.mainTextureOffset = uvOffset;
    }
}
