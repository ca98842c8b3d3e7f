/*
 * Fixes what a scoreboard shows and asks of one row; code outside reads the bound player or bot,
 * while only the row's own subclasses can change that binding.
 */
using Multiplayer.Client;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>One scoreboard row: a real player or a bot.</summary>
public abstract class zq_PlayerScoreboardUIBase : zq_VelorHelper
{
    public TARQBotProperties? Bot { get; protected set; }
    public bool isBotBinding { get; protected set; }
    public Player? RealPlayer { get; protected set; }

    public abstract void Init(Player? player, TARQBotProperties? bot);
    public abstract bool Refresh();
    public abstract bool UpdateBot();
    public abstract int GetScore();
    public abstract Team GetTeam();
}
