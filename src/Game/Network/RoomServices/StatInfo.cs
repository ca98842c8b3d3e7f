namespace TARQ.Runtime;

/// <summary>One row of the network statistics: a name and its value as text.</summary>
public sealed record StatInfo(string Variable, string Value);
