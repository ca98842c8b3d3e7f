/*
 * Checks that WindowFlags.With adds the multisampling hint for 2, 4 and 8 samples but not for 0 or
 * 1, and keeps the flag it was handed.
 */
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using Xunit;
using Rl = Raylib_cs;

namespace Desktop.Tests;

public class WindowFlagsTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(8, true)]
    public void The_window_multisamples_only_when_the_games_anti_aliasing_setting_asks_for_it(int samples, bool multisampled)
    {
        // The setting is static and outlives the test, so it is put back even when an assertion
        // throws.
        int before = QualitySettings.antiAliasing;
        try
        {
            GraphicsQuality.antiAliasing = samples;
            var flags = WindowFlags.With(Rl.ConfigFlags.ResizableWindow);
            Assert.Equal(multisampled, flags.HasFlag(Rl.ConfigFlags.Msaa4xHint));
            Assert.True(flags.HasFlag(Rl.ConfigFlags.ResizableWindow));
        }
        finally { QualitySettings.antiAliasing = before; }
    }
}
