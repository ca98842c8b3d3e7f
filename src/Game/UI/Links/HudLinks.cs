namespace TARQ.Runtime.UI;

/// <summary>
/// Where the account holder, the currency bar and the level system plug into the HUD when they start. Until
/// then each link is null and the HUD behaves as without them: the end screen only fills its texts, the
/// coin revive finds no balance, the fade to the lobby waits for nothing, no level icons are shown.
/// </summary>
public static class HudLinks
{
    public static IHudAccountLink? Account { get; set; }
    public static IHudCurrencyBar? CurrencyBar { get; set; }
    public static IHudLevelIcons? Levels { get; set; }

    public static void Clear()
    {
        Account = null;
        CurrencyBar = null;
        Levels = null;
    }
}
