namespace Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An image the renderer can sample. The engine keeps the pixels; the backend keeps its GPU copy in
/// <see cref="NativeHandle"/> and re-uploads whenever <see cref="Version"/> moves on.
/// </summary>
public abstract class Texture
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    public int width { get; protected set; }
    public int height { get; protected set; }

    /// <summary>Bumped whenever the content changed and must be sent to the GPU again.</summary>
    public int Version { get; protected set; }

    /// <summary>Owned by the rendering backend (its GPU texture); game code leaves it alone.</summary>
    public object? NativeHandle { get; set; }
}
