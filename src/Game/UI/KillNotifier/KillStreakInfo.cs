namespace TARQ.Runtime.UI;

/// <summary>One step of a kill streak: what its pop-up shows and plays, and the score it adds.</summary>
public sealed class KillStreakInfo
{
    public string KillName = "Kill 0";
    public int ExtraScore;
    /// <summary>No pop-up and no score for this step (it still counts in the streak).</summary>
    public bool Skip;
    /// <summary>HUD picture name.</summary>
    public string KillIcon = "";
    /// <summary>Sound name of the audio controller.</summary>
    public string KillClip = "";
    /// <summary>The streak number shown; filled when the step is queued.</summary>
    public int killID;
    public KillInfo? info;

    /// <summary>The queue keeps copies: two kills of one step must not share one record.</summary>
    public KillStreakInfo Copy() => (KillStreakInfo)MemberwiseClone();
}

/// <summary>A pop-up kept by key; the game asks only for "headshot".</summary>
public sealed class SpecialKillNotifier
{
    public string key = "";
    public KillStreakInfo info = new();
}

public enum KillNotifierTextType { KillName = 0, KillCount = 1 }
