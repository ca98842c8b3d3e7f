using LiteNetLib;
using Multiplayer.Relay;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// Sends LiteNetLib's own log lines (raised on its network threads) to ours, rate-limited per message
/// form, so a flood of bad datagrams cannot flood the log through it either. LiteNetLib has one logger
/// per process: the relay takes it over; a client takes it only when nothing has.
/// </summary>
internal sealed class LiteNetLogBridge : INetLogger
{
    private static LiteNetLogBridge? s_installed;
    private readonly INetLog _log;
    private readonly WarningLimiter _limiter;

    private LiteNetLogBridge(INetLog log)
    {
        _log = log;
        _limiter = new WarningLimiter(log, new StopwatchClock(), "LiteNetLib", seconds: 10, perWindow: 5);
    }

    public static void Install(INetLog log)
    {
        var bridge = new LiteNetLogBridge(log);
        s_installed = bridge;
        NetDebug.Logger = bridge;
    }

    public static void InstallIfNone(INetLog log)
    {
        if (s_installed is null && NetDebug.Logger is null) Install(log);
    }

    /// <summary>Some lines come already filled in; they are told apart by what comes before the first number.</summary>
    private static string KindOf(string line)
    {
        int end = line.AsSpan().IndexOfAnyInRange('0', '9');
        if (end < 0) end = line.Length;
        return end > 48 ? line[..48] : line[..end];
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level == NetLogLevel.Trace) return;
        lock (_limiter)
        {
            _limiter.Sweep();
            if (!_limiter.Allow(0, KindOf(str))) return;
        }
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        if (level == NetLogLevel.Info) _log.Info("LiteNetLib: " + text);
        else _log.Warning("LiteNetLib: " + text);
    }
}
