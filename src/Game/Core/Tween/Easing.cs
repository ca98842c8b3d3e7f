/*
 * Turns a curve chosen as data, such as the tweens' two easing fields, into a call on the matching
 * EasingFunctions method. The family is picked first, then the mode within it, and t is passed on
 * unchanged. Results can leave 0..1 (Back does so by design), so the tweens clamp what they get.
 */
namespace TARQ.Tween;

/// <summary>Picks an easing curve by family and mode; the same values as <see cref="EasingFunctions"/>.</summary>
public static class Easing
{
    public static float Do(float t, EasingType type, EasingMode mode)
    {
        switch (type)
        {
            // In each family the discard arm takes InOut together with undefined mode values, so a
            // bad number still gives a curve instead of throwing.
            case EasingType.Exponential:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Exponential.In(t),
                    EasingMode.Out => EasingFunctions.Exponential.Out(t),
                    EasingMode.OutIn => EasingFunctions.Exponential.OutIn(t),
                    _ => EasingFunctions.Exponential.InOut(t),
                };
            case EasingType.Quintic:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Quintic.In(t),
                    EasingMode.Out => EasingFunctions.Quintic.Out(t),
                    EasingMode.OutIn => EasingFunctions.Quintic.OutIn(t),
                    _ => EasingFunctions.Quintic.InOut(t),
                };
            case EasingType.Quadratic:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Quadratic.In(t),
                    EasingMode.Out => EasingFunctions.Quadratic.Out(t),
                    EasingMode.OutIn => EasingFunctions.Quadratic.OutIn(t),
                    _ => EasingFunctions.Quadratic.InOut(t),
                };
            case EasingType.Sinusoidal:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Sinusoidal.In(t),
                    EasingMode.Out => EasingFunctions.Sinusoidal.Out(t),
                    EasingMode.OutIn => EasingFunctions.Sinusoidal.OutIn(t),
                    _ => EasingFunctions.Sinusoidal.InOut(t),
                };
            // Bounce and Back have no OutIn curve, so that mode lands in the discard arm and plays
            // as InOut.
            case EasingType.Bounce:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Bounce.In(t),
                    EasingMode.Out => EasingFunctions.Bounce.Out(t),
                    _ => EasingFunctions.Bounce.InOut(t),
                };
            case EasingType.Back:
                return mode switch
                {
                    EasingMode.In => EasingFunctions.Back.In(t),
                    EasingMode.Out => EasingFunctions.Back.Out(t),
                    _ => EasingFunctions.Back.InOut(t),
                };
            // Linear has no case of its own: it arrives here with undefined types, and the mode
            // has no effect. A new family without a case would silently run linear.
            default:
                return EasingFunctions.Linear.Identity(t);
        }
    }
}
