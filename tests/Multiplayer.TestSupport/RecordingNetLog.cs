/*
 * Collects log lines in one list per severity, each changed under a lock on that list; the
 * properties return the live lists, so a reference taken earlier also shows later lines and is
 * emptied by Clear.
 */
namespace Multiplayer.Testing;

/// <summary>Keeps every line, so tests can check what was refused.</summary>
public sealed class RecordingNetLog : INetLog
{
    private readonly List<string> _infos = new();
    private readonly List<string> _warnings = new();

    public IReadOnlyList<string> Infos => _infos;

    public IReadOnlyList<string> Warnings => _warnings;

    public void Info(string message)
    {
        lock (_infos) _infos.Add(message);
    }

    public void Warning(string message)
    {
        lock (_warnings) _warnings.Add(message);
    }

    public void Clear()
    {
        lock (_infos) _infos.Clear();
        lock (_warnings) _warnings.Clear();
    }
}
