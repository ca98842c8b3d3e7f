namespace Engine.UI;

/// <summary>How keyboard and gamepad navigation leaves a selectable.</summary>
public struct Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }

    public Mode mode;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
