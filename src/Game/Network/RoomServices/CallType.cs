namespace TARQ.Runtime;

/// <summary>The kinds of vote-kick message (event 114).</summary>
public enum CallType { VoteStart = 0, Vote = 1, VoteEnd = 2 }
