/*
 * Launches the server under the dotnet host for a test and learns its ports by reading what it
 * prints. Start subscribes OnLine to both output streams; OnLine stores each line and completes a
 * task source when a line matches a port pattern. WaitForPort and WaitForBackendPort block on
 * those sources, while the output handlers run on other threads, so the list of lines is guarded
 * by a lock on itself. A test usually signals the process, waits for its exit and then reads
 * ExitCode and Output.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Server.Tests;

/// <summary>The relay executable as its own process, on a free loopback port it reports at start.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    /// <summary>
    /// Continuations are queued elsewhere, so completing the source never runs a waiter's code on
    /// the thread that reads the output.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> _backendPort = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => _process = process;

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Server.dll");

    public static ServerProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>With extra environment variables (the backend's "Backend__*" settings).</summary>
    public static ServerProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.ArgumentList.Add(ServerDll);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var server = new ServerProcess(new Process { StartInfo = info });
        // Both streams are read as they arrive; a child whose redirected pipe is left unread can
        // block once the pipe is full.
        server._process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Waits for the "listening" line and returns its port.</summary>
    public int WaitForPort(double seconds = 20)
    {
        if (!_port.Task.Wait(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"The relay did not start. Output:\n{Output}");
        return _port.Task.Result;
    }

    /// <summary>Waits for the backend's "listening" line and returns its port.</summary>
    public int WaitForBackendPort(double seconds = 30)
    {
        if (!_backendPort.Task.Wait(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"The backend did not start. Output:\n{Output}");
        return _backendPort.Task.Result;
    }

    public string Output
    {
        get { lock (_output) return string.Join("\n", _output); }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Asks the process to stop as an operator's Ctrl+C or a service manager would.</summary>
    public void Signal(int signal) => _ = kill(_process.Id, signal);

    public bool WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return false;
        // The timed wait can return before the last output lines are delivered. The wait without a
        // limit also drains both streams, so Output is complete when this returns true.
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        // Disposing a Process only releases its handle, so a server that still runs is killed
        // first, together with its children.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        lock (_output) _output.Add(line);
        var match = Listening().Match(line);
        if (match.Success) _port.TrySetResult(int.Parse(match.Groups[1].Value));
        var backend = BackendListening().Match(line);
        if (backend.Success) _backendPort.TrySetResult(int.Parse(backend.Groups[1].Value));
    }

    [GeneratedRegex(@"Relay listening on [0-9.]+:(\d+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"Backend listening on https?://[0-9.]+:(\d+)/")]
    private static partial Regex BackendListening();

    /// <summary>
    /// Binds to the C library, so Signal needs a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public const int SIGINT = 2;
    public const int SIGTERM = 15;
}
