using System.Globalization;
using Multiplayer;

namespace Server;

/// <summary>Timestamped lines on standard output (warnings on standard error), from any thread.</summary>
public sealed class ConsoleNetLog : INetLog
{
    private readonly object _gate = new();

    public void Info(string message) => Write(Console.Out, message);

    public void Warning(string message) => Write(Console.Error, "warning: " + message);

    private void Write(TextWriter writer, string message)
    {
        string stamp = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate) writer.WriteLine($"{stamp} {message}");
    }
}
