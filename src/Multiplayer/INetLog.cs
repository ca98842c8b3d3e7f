namespace Multiplayer;

/// <summary>Where the service reports what it dropped or refused. The game routes it to its own log.</summary>
public interface INetLog
{
    void Info(string message);

    void Warning(string message);
}

/// <summary>Discards everything; the default until a log is given.</summary>
public sealed class NullNetLog : INetLog
{
    public static readonly NullNetLog Instance = new();

    public void Info(string message) { }

    public void Warning(string message) { }
}
