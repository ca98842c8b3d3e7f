namespace Engine;

public enum LightType { Directional }

/// <summary>The scene's sun: shines along its object's forward. The first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.lights, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.lights, this);
}
