using Multiplayer.Wire;

namespace Multiplayer.Relay;

/// <summary>
/// Keeps a flood of bad messages from flooding the log: of each kind of warning about one peer, the first
/// few in a window are written and the rest only counted; the count is written once the window is over.
/// Single-threaded, like the cores that use it.
/// </summary>
internal sealed class WarningLimiter
{
    private sealed class Window
    {
        public double Ends;
        public int Written;
        public int Suppressed;
    }

    private readonly INetLog _log;
    private readonly IClock _clock;
    private readonly string _prefix;
    private readonly double _seconds;
    private readonly int _perWindow;
    private readonly Dictionary<(int Peer, string Kind), Window> _windows = new();
    private readonly List<(int, string)> _ended = new();
    private double _nextSweep;

    /// <param name="prefix">Starts every summary line ("Relay", "Chat").</param>
    public WarningLimiter(INetLog log, IClock clock, string prefix, double seconds, int perWindow)
    {
        _log = log;
        _clock = clock;
        _prefix = prefix;
        _seconds = seconds;
        _perWindow = perWindow;
    }

    /// <summary>Whether a warning of this kind about this peer is written now; if not, it is counted.</summary>
    public bool Allow(int peer, string kind)
    {
        if (_perWindow <= 0) return true;
        double now = _clock.Now;
        if (!_windows.TryGetValue((peer, kind), out var window))
        {
            window = new Window { Ends = now + _seconds };
            _windows.Add((peer, kind), window);
        }
        else if (now >= window.Ends)
        {
            Summarize(peer, kind, window);
            window.Ends = now + _seconds;
            window.Written = 0;
            window.Suppressed = 0;
        }
        if (window.Written < _perWindow)
        {
            window.Written++;
            return true;
        }
        window.Suppressed++;
        return false;
    }

    public void Warn(int peer, string kind, string message)
    {
        if (Allow(peer, kind)) _log.Warning(message);
    }

    /// <summary>
    /// Whether a peer's message may be read: the peer is known and the message holds its kind byte within the
    /// size limit. Anything else is dropped with a warning.
    /// </summary>
    public bool Admits(int peer, bool knownPeer, ArraySegment<byte> message)
    {
        if (!knownPeer)
        {
            if (Allow(peer, "unknown peer")) _log.Warning($"{_prefix}: message from unknown peer {peer} dropped.");
            return false;
        }
        if (message.Count == 0 || message.Count > WireLimits.MaxMessageBytes)
        {
            if (Allow(peer, "size")) _log.Warning($"{_prefix}: message of {message.Count} bytes from peer {peer} dropped.");
            return false;
        }
        return true;
    }

    /// <summary>A message whose reading or handling threw: it is dropped with a warning, and the peer stays.</summary>
    public void Dropped<TKind>(int peer, TKind kind, Exception e) where TKind : struct, Enum
    {
        if (e is WireFormatException)
        {
            if (Allow(peer, "malformed")) _log.Warning($"{_prefix}: malformed {kind} from peer {peer} dropped: {e.Message}");
        }
        else if (Allow(peer, "failed")) _log.Warning($"{_prefix}: {kind} from peer {peer} failed and was dropped: {e.Message}");
    }

    /// <summary>Writes the counts of windows that ended and forgets them; cheap enough to call every pass.</summary>
    public void Sweep()
    {
        double now = _clock.Now;
        if (now < _nextSweep || _windows.Count == 0) return;
        _nextSweep = now + 1;
        foreach (var (key, window) in _windows)
            if (now >= window.Ends) _ended.Add(key);
        foreach (var key in _ended)
        {
            _windows.Remove(key, out var window);
            Summarize(key.Item1, key.Item2, window!);
        }
        _ended.Clear();
    }

    private void Summarize(int peer, string kind, Window window)
    {
        if (window.Suppressed == 0) return;
        string about = peer > 0 ? $" about peer {peer}" : "";
        _log.Warning($"{_prefix}: {window.Suppressed} more warnings ({kind}){about} in the last {_seconds:0} s were not written.");
    }
}
