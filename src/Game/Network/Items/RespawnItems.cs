namespace TARQ.Runtime;

/// <summary>A taken item waiting to come back: when it went (game time) and after how long.</summary>
public sealed class RespawnItems
{
    public float AddedTime;
    public float RespawnAfter;
    public zq_NetworkItem? Item;
}
