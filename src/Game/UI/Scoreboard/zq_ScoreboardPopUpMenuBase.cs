using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime.UI;

/// <summary>The menu a scoreboard row opens; add-ons add their options and listen to the clicks.</summary>
public abstract class zq_ScoreboardPopUpMenuBase : Behaviour
{
    [Serializable]
    public sealed class MenuOptions
    {
        public string Title = "";
        public bool AllowedForLocal = true;
        public bool AllowedForBots = true;
        public Button? OptionButton;
    }

    public readonly record struct MenuFilter(bool IsLocalPlayer, bool IsBot);

    /// <summary>An option was clicked: its index.</summary>
    public static Action<int>? onScoreboardMenuAction;

    /// <summary>The player whose row opened the menu; null for a bot.</summary>
    public static Player? TargetPlayer;

    public abstract zq_ScoreboardPopUpMenuBase SetActive(bool active);
    public abstract zq_ScoreboardPopUpMenuBase SetTargetPlayer(Player? player);
    public abstract zq_ScoreboardPopUpMenuBase FilterMenuOptions(MenuFilter filter);
    public abstract int AddButton(string title, MenuFilter allowed);
}
