using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Chat;

// What one connection may send: message size, how fast it sends and how many channels it holds. A refused
// message goes no further than the check; its sender is told why (a Failed reply) and the relay logs it.
public sealed partial class ChatCore
{
    /// <summary>Whether a message, private message or status from this peer goes on; if not, the peer is told.</summary>
    private bool Allowed(Peer peer, ChatMessageKind kind, byte[] message, object? value)
    {
        if (!TakeSend(peer))
        {
            RefuseMessage(peer, kind,
                $"Sending too fast: at most {_options.MessageBurst} messages at once, then {_options.MessagesPerSecond:0.##} a second.");
            return false;
        }
        if (_options.MaxMessageBytes > 0 && message.Length > _options.MaxMessageBytes)
        {
            RefuseMessage(peer, kind, $"Message of {message.Length} bytes refused: at most {_options.MaxMessageBytes}.");
            return false;
        }
        if (_options.MaxMessageLength > 0 && LongestText(value) > _options.MaxMessageLength)
        {
            RefuseMessage(peer, kind, $"Message refused: longer than {_options.MaxMessageLength} characters.");
            return false;
        }
        return true;
    }

    /// <summary>A token bucket: a full burst to start with, refilled at the set rate.</summary>
    private bool TakeSend(Peer peer)
    {
        if (_options.MessageBurst <= 0) return true;
        double now = _clock.Now;
        if (double.IsNaN(peer.SendTokens)) peer.SendTokens = _options.MessageBurst;
        else peer.SendTokens = Math.Min(_options.MessageBurst, peer.SendTokens + (now - peer.TokensAt) * Math.Max(0, _options.MessagesPerSecond));
        peer.TokensAt = now;
        if (peer.SendTokens < 1) return false;
        peer.SendTokens -= 1;
        return true;
    }

    /// <summary>The longest text of a message: the text itself, or the longest text of a list (a status's messages).</summary>
    private static int LongestText(object? value)
    {
        switch (value)
        {
            case string text: return text.Length;
            case System.Collections.IEnumerable list and not byte[]:
                int longest = 0;
                foreach (var item in list)
                    if (item is string s && s.Length > longest) longest = s.Length;
                return longest;
            default: return 0;
        }
    }

    private bool AtSubscriptionLimit(Peer peer) => _options.MaxSubscriptions > 0 && peer.Channels.Count >= _options.MaxSubscriptions;

    /// <summary>How many of the newest <paramref name="take"/> history messages fit what is left of the reply's budget.</summary>
    private static int NewestWithin((string Sender, byte[] Message)[] history, int take, ref int budget)
    {
        int fits = 0;
        for (int i = history.Length - 1; i >= history.Length - take; i--)
        {
            int size = history[i].Message.Length + history[i].Sender.Length * 3 + 8;
            if (size > budget) break;
            budget -= size;
            fits++;
        }
        return fits;
    }

    private static string Listing(List<string> names) =>
        names.Count <= 5 ? string.Join(", ", names) : $"{string.Join(", ", names.Take(5))} and {names.Count - 5} more";

    private void RefuseMessage(Peer peer, ChatMessageKind kind, string reason)
    {
        if (_warnings.Allow(peer.Id, "refused " + kind)) _log.Warning($"Chat: {kind} from {peer.UserId} (peer {peer.Id}) refused: {reason}");
        SendFailure(peer, kind, reason);
    }
}
