using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The look of the team-mates' name plates (data asset "NamePlateStyle").</summary>
public sealed class zq_NamePlateStyle
{
    public const string AssetName = "NamePlateStyle";

    public float FontSize = 13f;
    public Color TextColor = Color.white;
    public string IndicatorIcon = "teammate";
    public float IndicatorIconSize = 15f;
    public float HealthBarThickness = 7f;
    public Color HealthBackColor = new(0f, 0f, 0f, 0.5f);
    public Color HealthBarColor = new(0f, 1f, 0f, 0.9f);
    public System.Numerics.Vector2 HealthBackOffset = System.Numerics.Vector2.Zero;
    public string TalkingIcon = "talking";

    /// <summary>The text width of a name in this style.</summary>
    public float TextWidth(string text) => Font.Default.MeasureWidth(text, FontSize, 0, text.Length);
}
