using System.Diagnostics;
using System.Text.RegularExpressions;

namespace RelayBench;

/// <summary>The relay executable (copied beside the bench) as a separate process on a free loopback port.</summary>
public sealed partial class RelayProcess : IDisposable
{
    private readonly Process _process;
    private long _lines;

    /// <param name="arguments">Options besides the port.</param>
    /// <param name="onLine">Sees every line the relay writes, on a reader thread; warnings come prefixed "relay: ".</param>
    /// <param name="serverDll">Another build of the relay (to compare with); the one beside the bench when null.</param>
    public RelayProcess(IEnumerable<string> arguments, Action<string>? onLine = null, string? serverDll = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(serverDll ?? Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        info.ArgumentList.Add("--relay-port");
        info.ArgumentList.Add("0");
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        var port = new TaskCompletionSource<int>();
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            Interlocked.Increment(ref _lines);
            onLine?.Invoke(line);
            if (Listening().Match(line) is { Success: true } m) port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line) return;
            Interlocked.Increment(ref _lines);
            if (onLine is null) Console.Error.WriteLine("relay: " + line);
            else onLine("relay: " + line);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The relay process did not start.");
        Port = port.Task.Result;
    }

    public int Port { get; }

    public int ProcessId => _process.Id;

    /// <summary>Lines written so far, standard output and error together.</summary>
    public long Lines => Interlocked.Read(ref _lines);

    public TimeSpan Cpu
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>Resident memory of the relay process in megabytes (from /proc; 0 where there is none).</summary>
    public double ResidentMegabytes
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
            }
            catch (IOException) { }
            return 0;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [GeneratedRegex(@"Relay listening on [0-9.]+:(\d+)")]
    private static partial Regex Listening();
}
