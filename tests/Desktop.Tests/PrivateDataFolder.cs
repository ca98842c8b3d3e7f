using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>
/// The window tests' games keep their settings and accounts in a folder of this test run, never in the user's own:
/// a class or sensitivity left there by a game played before (or by another test run) must not change what a test sees.
/// The game processes the tests start inherit it.
/// </summary>
static class PrivateDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        var folder = Directory.CreateTempSubdirectory("desktop-tests-data-").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
