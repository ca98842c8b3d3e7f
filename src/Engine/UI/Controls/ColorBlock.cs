/*
 * Groups per-state tints with their multiplier and fade time as a plain value, so assigning it
 * copies every field and edits to a copy stay there.
 */
namespace Engine.UI;

/// <summary>The tints a selectable's target graphic fades to in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new block on each read; a zeroed struct would instead hold fully transparent tints
    /// and a zero multiplier.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
