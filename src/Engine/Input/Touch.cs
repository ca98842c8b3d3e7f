using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. The finger id stays the same from Began to Ended.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame (zero on Began and Ended).</summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
