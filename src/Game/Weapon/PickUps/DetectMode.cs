namespace TARQ.Runtime;

/// <summary>How a ground weapon notices the local player: looked at through the interaction ray, or stood next to.</summary>
public enum DetectMode
{
    Raycast = 0,
    Trigger = 1,
}
