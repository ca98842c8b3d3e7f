namespace TARQ.Runtime;

/// <summary>Who a room chat line is for.</summary>
public enum MessageTarget { All = 0, Team = 1 }
