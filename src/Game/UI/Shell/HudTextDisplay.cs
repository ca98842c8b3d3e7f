using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>A HUD label as the match flow writes into it (the clock's time).</summary>
public sealed class HudTextDisplay(Text text) : ITextDisplay
{
    public Text Text { get; } = text;

    public void SetText(string value)
    {
        if (Text) Text.text = value;
    }

    public void SetVisible(bool visible)
    {
        if (Text) Text.gameObject.SetActive(visible);
    }
}
