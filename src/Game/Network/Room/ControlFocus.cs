namespace TARQ.Runtime;

/// <summary>What holds the keys besides the game.</summary>
public enum ControlFocus { None = 0, Chat = 1, InputBinding = 2 }
