namespace TARQ.Runtime;

/// <summary>A list of argument-less callbacks that a scene's author wires up when building the scene.</summary>
[Serializable]
public sealed class UEvent : Engine.UI.UIEvent;
