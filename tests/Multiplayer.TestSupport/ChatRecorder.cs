/*
 * Turns chat callbacks into text lines that tests compare word for word, so changing a line's
 * format breaks assertions elsewhere. Private messages are kept twice, as a line and as a tuple
 * with the payload object; statuses and refusals go only into their own lists and add no line.
 * Nothing is cleared here, so a test interested in later events takes a count first.
 */
using Multiplayer.Chat;

namespace Multiplayer.Testing;

/// <summary>Writes every chat callback as a short line and keeps what arrived.</summary>
public sealed class ChatRecorder : IChatClientListener
{
    public List<string> Lines { get; } = new();
    public List<(string Sender, object? Message, string Channel)> Private { get; } = new();
    public List<(string User, int Status, bool GotMessage, object? Message)> Statuses { get; } = new();

    public void DebugReturn(ChatDebugLevel level, string message) => Lines.Add($"Debug {level} {message}");
    public void OnConnected() => Lines.Add("Connected");
    public void OnDisconnected(DisconnectCause cause) => Lines.Add($"Disconnected {cause}");
    public void OnSubscribed(string[] channels, bool[] results) => Lines.Add($"Subscribed {string.Join(",", channels)} {string.Join(",", results)}");
    public void OnUnsubscribed(string[] channels) => Lines.Add($"Unsubscribed {string.Join(",", channels)}");
    /// <summary>
    /// Zip pairs senders[i] with messages[i] and stops at the shorter array. Two messages in one
    /// callback share a line, as in "Messages b ann:x|ann:y".
    /// </summary>
    public void OnGetMessages(string channelName, string[] senders, object?[] messages) =>
        Lines.Add($"Messages {channelName} {string.Join("|", senders.Zip(messages, (s, m) => $"{s}:{m}"))}");
    public void OnPrivateMessage(string sender, object? message, string channelName)
    {
        Private.Add((sender, message, channelName));
        Lines.Add($"Private {channelName} {sender}:{message}");
    }
    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message) => Statuses.Add((user, status, gotMessage, message));
    public List<(ChatMessageKind Operation, string Reason)> Refusals { get; } = new();
    public void OnRefused(ChatMessageKind operation, string reason) => Refusals.Add((operation, reason));
}
