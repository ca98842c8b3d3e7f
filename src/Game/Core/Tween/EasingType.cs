namespace TARQ.Tween;

public enum EasingType
{
    Exponential = 0,
    Linear = 1,
    Quintic = 2,
    Quadratic = 3,
    Sinusoidal = 4,
    Bounce = 5,
    Back = 6,
}

public enum EasingMode
{
    In = 0,
    Out = 1,
    /// <summary>Any mode value not listed here behaves as InOut.</summary>
    InOut = 2,
    OutIn = 3,
}
