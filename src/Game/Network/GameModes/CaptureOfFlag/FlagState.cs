namespace TARQ.Runtime;

/// <summary>Where a flag is: at its base, carried, just captured (back at base at once) or lying where its carrier fell.</summary>
public enum FlagState { InHome = 0, PickUp = 1, Captured = 2, Dropped = 3 }
