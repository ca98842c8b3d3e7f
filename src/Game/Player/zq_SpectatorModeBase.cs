using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>Watching the match with the flying room camera instead of playing.</summary>
public abstract class zq_SpectatorModeBase : zq_Behaviour
{
    /// <summary>Set by the waiting room before the map loads: the match opens in spectator mode.</summary>
    public static bool EnterAsSpectator;

    static zq_SpectatorModeBase? instance;
    bool active;

    public static zq_SpectatorModeBase? Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive) instance = FindObjectOfType<zq_SpectatorModeBase>(includeInactive: true);
            return instance;
        }
    }

    public virtual bool isActive { get => active; set => active = value; }
    public abstract void SetActiveSpectatorMode(bool active);
    public abstract void SetActiveUI(bool active);
    public abstract bool CanSelectTeam();

    /// <summary>This frame's pause key is the spectator's (it leaves spectator mode), not the match menu's.</summary>
    public virtual bool OwnsPauseKey => false;
}
