using System.Numerics;

namespace TARQ.Runtime;

/// <summary>One kill-feed line.</summary>
public sealed class KillFeed
{
    public string Killer = "";
    public string Killed = "";
    public string Message = "";
    public bool HeadShot;
    public int GunID;
    public Team KillerTeam;
    /// <summary>Colours as (r, g, b, a) in 0..1.</summary>
    public Vector4 KillerColor = Vector4.One;
    public Vector4 KilledColor = Vector4.One;
    /// <summary>Seconds the line stays on screen.</summary>
    public float TimeToShow;
    public KillFeedMessageType messageType;

    /// <summary>Back to what a new line holds (a received line's record, lent to the panel for each line).</summary>
    public void Reset()
    {
        Killer = "";
        Killed = "";
        Message = "";
        HeadShot = false;
        GunID = 0;
        KillerTeam = default;
        KillerColor = Vector4.One;
        KilledColor = Vector4.One;
        TimeToShow = 0f;
        messageType = default;
    }
}
