using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Holds what native libraries write to the process's error stream while a call runs, so the caller decides
/// what reaches the player's console. The sound library's device probe writes dozens of lines there from C
/// (no handler of ours can be installed for them) when the machine has no sound device. Unix only; elsewhere
/// the call just runs.
/// </summary>
static partial class NativeErrorOutput
{
    const int StandardError = 2;

    /// <summary>Runs <paramref name="call"/> with the error stream going to a temporary file; returns what was written.</summary>
    public static string Capture(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }
        string path = Path.Combine(Path.GetTempPath(), $"native-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1;
        try
        {
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
            {
                Console.Error.Flush();
                saved = dup(StandardError);
                if (saved < 0 || dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                {
                    call();
                    return "";
                }
                try { call(); }
                finally
                {
                    Console.Error.Flush();
                    dup2(saved, StandardError);
                }
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
        finally
        {
            if (saved >= 0) close(saved);
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
