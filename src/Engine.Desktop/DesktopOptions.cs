/*
 * Turns the argument list into an options object in one left-to-right pass. Parse matches each
 * argument exactly; options that take a value pull the next argument, which is checked before the
 * option is accepted. The first mistake ends the pass through Fail, so a caller gets either a
 * filled object with a null error, or null with a message. A nullable property left null means the
 * option was not given, while width and height fall back to their defaults.
 */
using System.Globalization;

namespace Engine.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class DesktopOptions
{
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public double? FixedDelta { get; private set; }
    public int? Seed { get; private set; }
    public bool Touch { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? LogPath { get; private set; }

    public const string Usage = """
        options:
          --scene NAME         start at this registered scene instead of build index 0
          --frames N           quit after N frames
          --screenshot PATH    write a PNG of the last frame before quitting
          --headless           no window and no audio device (same loop, null renderer)
          --fixed-dt SECONDS   step every frame by this delta instead of the real clock
          --seed N             seed the game's random source
          --touch              touch profile (touch controls; the left mouse button is finger 0)
          --width N, --height N  window size (default 1280 x 720)
          --log PATH           write the log to this file
        """;

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // An option given twice is not an error: the later value overwrites the earlier one.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Captures i, so taking a value also moves the loop past it: in "--frames 10 --touch"
            // i goes from 0 to 1 here, and the loop's own step then lands on "--touch". The value
            // is taken as it stands, so "--seed -5" works. At the end of the list it returns null,
            // which each option's check rejects.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--touch": o.Touch = true; break;
                case "--scene": o.Scene = Value(); if (string.IsNullOrWhiteSpace(o.Scene)) return Fail("--scene needs a scene name", out error); break;
                case "--screenshot":
                    o.Screenshot = Value();
                    // A null result means the path is usable; otherwise the text goes out as the
                    // error.
                    if (ScreenshotProblem(o.Screenshot) is { } problem) return Fail(problem, out error);
                    break;
                case "--log": o.LogPath = Value(); if (string.IsNullOrWhiteSpace(o.LogPath)) return Fail("--log needs a file path", out error); break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int f)) return Fail("--frames needs a whole number of at least 1", out error);
                    o.Frames = f;
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int s)) return Fail("--seed needs a whole number", out error);
                    o.Seed = s;
                    break;
                case "--width":
                    if (!TryInt(Value(), 64, 16384, out int w)) return Fail("--width needs a number of pixels from 64 to 16384", out error);
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Value(), 64, 16384, out int h)) return Fail("--height needs a number of pixels from 64 to 16384", out error);
                    o.Height = h;
                    break;
                case "--fixed-dt":
                    // The range test is negated as a whole so that NaN, which parses but fails
                    // both comparisons, is rejected too.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !(dt > 0 && dt <= 1))
                        return Fail("--fixed-dt needs a number of seconds above 0 and at most 1", out error);
                    o.FixedDelta = dt;
                    break;
                default: return Fail($"unknown option '{a}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Why the screenshot could not be written where asked, known before the run rather than after it: a path that
    /// is a folder, or a file in a folder that does not exist (the game makes no folders).
    /// </summary>
    static string? ScreenshotProblem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file path";
        string full;
        // Resolved against the current directory, so a bare "shot.png" also has a parent folder to
        // check.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot '{path}' is not a file path ({e.Message})"; }
        // The trailing separator test catches a path such as "shots/" even when no such folder
        // exists.
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path)) return $"--screenshot '{path}' is a folder; give a file name such as shot.png";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"--screenshot '{path}': the folder {folder} does not exist";
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive, and null or a number too large for int fails to parse. After a
    /// range failure value still holds the parsed number, so use it only on true.
    /// </summary>
    static bool TryInt(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Always returns null, which lets Parse set the error and leave in one statement.
    /// </summary>
    static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
