using Engine;
using Multiplayer.Client;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>One table of the scoreboard (a team's, or the single one of a free-for-all).</summary>
public abstract class zq_PlayerScoreboardTableBase : Behaviour
{
    public abstract zq_PlayerScoreboardUIBase? Instance(Player player, GameObject rowTemplate);
    public abstract zq_PlayerScoreboardUIBase? InstanceBot(TARQBotProperties bot, GameObject rowTemplate);
    public abstract void SetActive(bool active);
    public abstract void SetActiveJoinButton(bool active);
    public abstract void ResetJoinButton();
}
