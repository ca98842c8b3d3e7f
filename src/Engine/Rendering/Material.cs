using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture with tiling and offset, and whether the scene's light
/// shades it. Colours with alpha below 1 are drawn blended, after the opaque surfaces.
/// </summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    /// <summary>Off for glowing things (muzzle flashes, markers) that ignore the light.</summary>
    public bool lit = true;

    public Material() { }

    public Material(Color color) => this.color = color;

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureScale = other.mainTextureScale;
        mainTextureOffset = other.mainTextureOffset;
        lit = other.lit;
    }

    public bool IsTransparent => color.a < 0.999f;

    /// <summary>The grey material renderers use until given one.</summary>
    public static Material Default { get; } = new(new Color(0.8f, 0.8f, 0.8f)) { name = "Default" };
}
