/*
 * Gives callers one way to find the scoreboard and to block it, while showing, refreshing and row
 * removal are left to the subclass.
 */
using Multiplayer.Client;

namespace TARQ.Runtime.UI;

/// <summary>The scoreboard's contract; without one in the scene, the HUD root's scoreboard.</summary>
public abstract class zq_PlayerScoreboardBase : zq_VelorHelper
{
    public bool blockScoreboards;

    static zq_PlayerScoreboardBase? instance;

    public static zq_PlayerScoreboardBase? Instance
    {
        get
        {
            if (HudInstance.Find(ref instance) is { } found) return found;
            // The fallback goes into the same cached field, and is returned only if it passes
            // IsLive, so callers get null instead of a dead scoreboard.
            instance = zq_UIReferences.Instance?.playerScoreboards;
            return IsLive(instance) ? instance : null;
        }
    }

    /// <summary>Blocking hides the scoreboard first; while blocked it cannot be opened.</summary>
    public bool BlockScoreboards
    {
        get => blockScoreboards;
        set
        {
            // Hiding must precede the flag, because zq_PlayerScoreboard.SetActive returns at once
            // while blocked. Unblocking does not show the scoreboard again.
            if (value) SetActive(false, false);
            blockScoreboards = value;
        }
    }

    public abstract void ForceUpdateAll();
    public abstract void SetActive(bool active, bool joinButtons);
    public abstract void SetActiveByTeamMode(bool joinButtons);
    public abstract void SetActiveByGameState(bool active);
    public abstract void SetActiveJoinButtons(bool active);
    public abstract void OnPlayerClicked(Player? player);
    public abstract void ResetJoinButtons();
    public abstract bool RemoveUIBinding(zq_PlayerScoreboardUIBase row);
}
