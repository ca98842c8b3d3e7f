/*
 * Pins the easing curves to worked numbers and checks that Easing.Do agrees with the function
 * families it selects from. Do takes the progress t, a curve type and a mode, and the tests also
 * cover mode values outside the named ones.
 */
using TARQ.Tween;
using Xunit;

namespace Game.Tests.Tween;

public class EasingTests
{
    /// <summary>
    /// Quintic Out at 0.5 is 1 - 0.5^5 = 0.96875. Exponential In at 0 is 2^-10, not 0, and Out at 1
    /// falls short of 1 by the same amount. Back leaves the 0 to 1 range on purpose: -0.0876975
    /// going in, and its mirror 1.0876975 going out.
    /// </summary>
    [Theory]
    [InlineData(EasingType.Exponential, EasingMode.In, 0f, 0.0009765625f)]
    [InlineData(EasingType.Quintic, EasingMode.Out, 0.5f, 0.96875f)]
    [InlineData(EasingType.Bounce, EasingMode.Out, 0.5f, 0.765625f)]
    [InlineData(EasingType.Back, EasingMode.In, 0.5f, -0.0876975f)]
    [InlineData(EasingType.Back, EasingMode.Out, 0.5f, 1.0876975f)]
    [InlineData(EasingType.Sinusoidal, EasingMode.InOut, 0.25f, 0.1464466f)]
    [InlineData(EasingType.Quadratic, EasingMode.OutIn, 0.25f, 0.375f)]
    [InlineData(EasingType.Quintic, EasingMode.InOut, 0.25f, 0.015625f)]
    [InlineData(EasingType.Exponential, EasingMode.Out, 1f, 0.9990234375f)]
    [InlineData(EasingType.Bounce, EasingMode.In, 0f, 0f)]
    [InlineData(EasingType.Bounce, EasingMode.In, 1f, 1f)]
    [InlineData(EasingType.Bounce, EasingMode.InOut, 0.5f, 0.5f)]
    [InlineData(EasingType.Bounce, EasingMode.InOut, 1f, 1f)]
    public void Curves_give_the_values_of_their_formulas(EasingType type, EasingMode mode, float t, float expected)
    {
        Assert.Equal(expected, Easing.Do(t, type, mode), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(-0.4f)]
    public void Linear_is_t_in_every_mode(float t)
    {
        // The comparison has no tolerance, so t must come back untouched, even at -0.4 and 1.7,
        // where clamping would show.
        for (int mode = 0; mode < 8; mode++) Assert.Equal(t, Easing.Do(t, EasingType.Linear, (EasingMode)mode));
    }

    [Fact]
    public void Unknown_modes_behave_as_InOut_and_Back_and_Bounce_OutIn_equal_InOut()
    {
        // A step of 0.125 is exact in binary, so the inner loop reaches t = 1 itself and tests
        // nine points for each type.
        foreach (var type in Enum.GetValues<EasingType>())
            for (float t = 0f; t <= 1f; t += 0.125f)
            {
                Assert.Equal(Easing.Do(t, type, EasingMode.InOut), Easing.Do(t, type, (EasingMode)7));
                if (type is EasingType.Back or EasingType.Bounce)
                    Assert.Equal(Easing.Do(t, type, EasingMode.InOut), Easing.Do(t, type, EasingMode.OutIn));
            }
    }

    [Fact]
    public void The_family_functions_match_Do_and_Back_takes_an_overshoot()
    {
        Assert.Equal(EasingFunctions.Quintic.Out(0.3f), Easing.Do(0.3f, EasingType.Quintic, EasingMode.Out));
        Assert.Equal(EasingFunctions.Exponential.OutIn(0.7f), Easing.Do(0.7f, EasingType.Exponential, EasingMode.OutIn));
        // The two-argument form given 1.70158 must match the default overshoot.
        Assert.Equal(EasingFunctions.Back.InOut(0.3f), EasingFunctions.Back.InOut(0.3f, 1.70158f), 5);
        Assert.Equal(0.42f, EasingFunctions.Linear.Identity(0.42f));
    }
}
