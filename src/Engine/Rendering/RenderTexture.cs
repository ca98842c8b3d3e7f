namespace Engine;

/// <summary>A texture that a camera draws into (minimap, scope); an image can show it.</summary>
public sealed class RenderTexture : Texture
{
    public int depth { get; }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        this.width = width;
        this.height = height;
        this.depth = depth;
        wrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Changes the size; the backend remakes its GPU copy at the new size, without the old picture.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        if (width == this.width && height == this.height) return;
        this.width = width;
        this.height = height;
        Version++;
    }

    /// <summary>Frees the GPU copy; the backend makes a fresh one when the texture is used again.</summary>
    public void Release() => Version++;
}
