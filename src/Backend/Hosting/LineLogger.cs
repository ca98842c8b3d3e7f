/*
 * Turns framework log entries of Warning and above into text for the host's write delegate, tagged
 * with level and category.
 */
using Microsoft.Extensions.Logging;

namespace Backend.Hosting;

/// <summary>The framework's warnings and errors as lines of the host's own log.</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(categoryName, write);

    public void Dispose() { }

    private sealed class LineLogger(string category, Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log may be called without asking IsEnabled first, so the level is tested again.
            if (!IsEnabled(logLevel)) return;
            string line = $"backend {logLevel.ToString().ToLowerInvariant()} ({category}): {formatter(state, exception)}";
            // The formatter usually leaves the exception out of its text, so it is added here with
            // its stack trace.
            if (exception is not null) line += "\n" + exception;
            write(line);
        }
    }
}
