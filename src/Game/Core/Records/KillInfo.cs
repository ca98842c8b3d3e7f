namespace TARQ.Runtime;

/// <summary>One kill by the local player, as the local-kill event carries it.</summary>
public sealed class KillInfo
{
    public string Killer = "";
    public string Killed = "";
    /// <summary>The weapon or cause name.</summary>
    public string KillMethod = "";
    public bool byHeadShot;
    /// <summary>The score the kill added (with its head-shot bonus); 0 when it scored nothing, as a bot in free-for-all.</summary>
    public int Score;
}
