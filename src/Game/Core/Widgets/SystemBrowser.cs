using System.Diagnostics;
using Engine;

namespace TARQ.Internal;

/// <summary>
/// Opens a web page in the user's browser. Only absolute http and https addresses are opened, and the address
/// goes to the launcher as one argument, never through a shell. Tests replace <see cref="Launcher"/>.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Starts the browser with the checked address; the default runs xdg-open (open on macOS, the shell on Windows).</summary>
    public static Action<Uri> Launcher { get; set; } = Launch;

    /// <summary>False (with a warning) when the address is not an absolute http or https address.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            Launcher(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open the browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    static void Launch(Uri uri)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
