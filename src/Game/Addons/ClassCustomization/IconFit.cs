using System.Numerics;
using Engine.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>Shows a picture inside its box at the picture's own proportions (the box is remembered on first use).</summary>
public sealed class IconFit
{
    Vector2 box;

    public void Show(Image image, Sprite sprite)
    {
        if (box == Vector2.Zero) box = image.rectTransform.sizeDelta;
        image.sprite = sprite;
        float w = sprite.rect.width, h = sprite.rect.height;
        if (w <= 0f || h <= 0f || box.X <= 0f || box.Y <= 0f) return;
        float scale = MathF.Min(box.X / w, box.Y / h);
        image.rectTransform.sizeDelta = new Vector2(w * scale, h * scale);
    }
}
