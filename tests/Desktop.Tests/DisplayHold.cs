using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// Keeps one connection to the session's display open for the whole test run. An X server started without
/// -noreset (as xvfb-run starts it) resets when its last client leaves, and refuses connections while it does, so
/// the window a test opens right after another test's window closed now and then failed to open ("Failed to open
/// display"): half the runs of three windows in a row under load. With a client that never leaves, it never resets.
/// </summary>
static class DisplayHold
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);

    static readonly Lock gate = new();
    static IntPtr connection;

    /// <summary>Opens the connection once, when there is a display; a failure here is left to the window to report.</summary>
    public static void Ensure()
    {
        if (!GameProcess.HasDisplay) return;
        lock (gate)
        {
            if (connection != IntPtr.Zero) return;
            try { connection = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
    }
}
