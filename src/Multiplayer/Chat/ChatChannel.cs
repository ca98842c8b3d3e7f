using System.Globalization;
using System.Text;

namespace Multiplayer.Chat;

/// <summary>A channel as this client sees it: its messages with their senders, oldest first.</summary>
public sealed class ChatChannel
{
    private readonly List<string> _senders = new();
    private readonly List<object?> _messages = new();

    public ChatChannel(string name, bool isPrivate)
    {
        Name = name;
        IsPrivate = isPrivate;
    }

    public string Name { get; }

    /// <summary>A private conversation, named "own:other".</summary>
    public bool IsPrivate { get; }

    /// <summary>Most messages kept; 0 keeps all.</summary>
    public int MessageLimit { get; set; }

    public IReadOnlyList<string> Senders => _senders;

    public IReadOnlyList<object?> Messages => _messages;

    public int MessageCount => _messages.Count;

    public void Add(string sender, object? message)
    {
        _senders.Add(sender);
        _messages.Add(message);
        if (MessageLimit > 0 && _messages.Count > MessageLimit)
        {
            int extra = _messages.Count - MessageLimit;
            _senders.RemoveRange(0, extra);
            _messages.RemoveRange(0, extra);
        }
    }

    public void ClearMessages()
    {
        _senders.Clear();
        _messages.Clear();
    }

    /// <summary>One "sender: message" line per message, for a text panel.</summary>
    public string ToStringMessages()
    {
        var text = new StringBuilder();
        for (int i = 0; i < _messages.Count; i++)
        {
            string shown = _messages[i] switch
            {
                byte[] bytes => $"<{bytes.Length} bytes>",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var other => other?.ToString() ?? "",
            };
            text.Append(OneLine(_senders[i])).Append(": ").Append(OneLine(shown)).Append('\n');
        }
        return text.ToString();
    }

    // A line break inside a message would start a line that seems to come from someone else.
    private static string OneLine(string value) =>
        value.AsSpan().IndexOfAny('\n', '\r') < 0 ? value : value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
}
