using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>Something that shows one level.</summary>
public abstract class zq_LevelRenderBase : Behaviour
{
    public abstract void Render(LevelInfo level);
}

/// <summary>A level's badge: icon, name and number; with <see cref="AutoFetchLocal"/> the local player's level.</summary>
public sealed class zq_LevelRender : zq_LevelRenderBase
{
    public bool AutoFetchLocal;
    public Image? levelIcon;
    public Text? levelNameText;
    public Text? levelNumberText;
    /// <summary>Put before the number ("LEVEL " on the lobby's badge).</summary>
    public string numberPrefix = "";

    protected override void OnEnable()
    {
        if (AutoFetchLocal && zq_LevelManager.Instance.GetLevel() is { } level) Render(level);
    }

    public override void Render(LevelInfo level)
    {
        if (levelIcon) levelIcon!.sprite = HudSprites.Get(level.Icon);
        if (levelNameText) levelNameText!.text = level.Name;
        if (levelNumberText) levelNumberText!.text = numberPrefix + level.LevelID.ToString(CultureInfo.InvariantCulture);
    }
}
