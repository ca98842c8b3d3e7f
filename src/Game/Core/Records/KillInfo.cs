namespace TARQ.Runtime;

/// <summary>One kill by the local player, as the local-kill event carries it.</summary>
public sealed class KillInfo
{
    public string Killer = "";
    public string Killed = "";
    /// <summary>The weapon or cause name.</summary>
    public string KillMethod = "";
    public bool byHeadShot;
}
