using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle of a texture shown by an image (icons, atlases); the whole texture by default.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture texture { get; }
    /// <summary>The area in texture pixels, origin bottom-left.</summary>
    public Rect rect { get; }
    public Vector2 pivot { get; }

    Sprite(Texture texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot) =>
        new(texture ?? throw new ArgumentNullException(nameof(texture)), rect, pivot) { name = texture.name };

    public static Sprite Create(Texture texture) =>
        Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>The sprite's area as texture coordinates 0..1.</summary>
    public Rect uvRect => texture.width <= 0 || texture.height <= 0
        ? new Rect(0f, 0f, 1f, 1f)
        : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
