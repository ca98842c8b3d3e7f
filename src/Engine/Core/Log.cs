/*
 * Sends each message to a text sink, filtered by level, and to the subscribers of an event,
 * unfiltered. The level helpers and the exception helper all funnel into Write. A capture
 * subscribes on construction and stores lines under its own lock until it is disposed.
 */
namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Every line also goes to the listeners, so tests can capture what was said.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>Where lines go besides the listeners; the host points it at the console or a file.</summary>
    public static TextWriter? Sink { get; set; } = Console.Error;

    /// <summary>
    /// Limits the sink only. At Warning, an Info line is not printed but still reaches Written, so
    /// a capture sees it.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            // Read once, so the null test, the lock and the write use the same writer even if Sink
            // is replaced meanwhile.
            var sink = Sink;
            if (sink != null)
            {
                lock (sink) sink.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Message)> lines = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the very delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> handler;

    internal LogCapture()
    {
        handler = (level, message) => { lock (lines) lines.Add((level, message)); };
        Log.Written += handler;
    }

    /// <summary>
    /// Returns a copy, so a caller can enumerate it while further lines arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Dispose() => Log.Written -= handler;
}
