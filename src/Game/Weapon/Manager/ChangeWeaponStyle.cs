namespace TARQ.Runtime;

/// <summary>How a weapon switch is timed: a fixed pause, none, or the old weapon's whole put-away.</summary>
public enum ChangeWeaponStyle { HideAndDraw = 0, CounterStrike = 1, HideCompletelyAndThenDraw = 2 }
