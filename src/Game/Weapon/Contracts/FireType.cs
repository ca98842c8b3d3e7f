namespace TARQ.Runtime;

/// <summary>How a weapon fires as the HUD shows it: automatic, single shot, burst.</summary>
public enum FireType { Undefined = 0, Auto = 1, Single = 2, Semi = 3 }
