using System.Globalization;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// Adds points to a team's room score without losing any to another client scoring at the same moment.
/// Each write is a compare-and-set on the score this client last saw, tagged with a token; a receipt
/// event to this client alone follows it through the relay. The relay keeps order, so when the receipt
/// comes back the write has been decided: its token in the room means it landed, otherwise it was refused
/// and the points go again on the new score.
/// </summary>
sealed class TeamScoreWriter(zq_VelorNetwork network)
{
    /// <summary>Code of the receipt event; it only ever goes to the writer itself.</summary>
    public const byte ReceiptEvent = 199;

    const string TokenSuffix = "w";

    readonly Dictionary<string, int> waiting = new();
    readonly Dictionary<string, (int Points, string Token)> inFlight = new();
    int sequence;

    public void Add(string key, int points)
    {
        waiting[key] = waiting.GetValueOrDefault(key) + points;
        if (!inFlight.ContainsKey(key)) SendNext(key);
    }

    /// <summary>Points not yet known to have landed (for tests and the score panel).</summary>
    public int Pending(string key) =>
        waiting.GetValueOrDefault(key) + (inFlight.TryGetValue(key, out var write) ? write.Points : 0);

    void SendNext(string key)
    {
        int points = waiting.GetValueOrDefault(key);
        var client = network.Client;
        if (points == 0 || client.CurrentRoom is not { } room) return;
        waiting[key] = 0;
        bool present = NetValue.TryInt(room.CustomProperties, key, out int current);
        string token = string.Create(CultureInfo.InvariantCulture, $"{client.LocalPlayer.ActorNumber}:{++sequence}");
        var changes = new Dictionary<string, object?> { [key] = current + points, [key + TokenSuffix] = token };
        // An absent score is expected absent (0 when read), so the first point cannot race either.
        var expected = new Dictionary<string, object?> { [key] = present ? current : null };
        if (!room.SetCustomProperties(changes, expected))
        {
            waiting[key] = points;
            return;
        }
        inFlight[key] = (points, token);
        client.RaiseEvent(ReceiptEvent, new Dictionary<string, object?> { ["k"] = key, ["t"] = token },
            new Multiplayer.Client.RaiseEventOptions { TargetActors = [client.LocalPlayer.ActorNumber] });
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        foreach (var key in inFlight.Keys.ToArray())
        {
            if (changed.TryGetValue(key + TokenSuffix, out var token) && token is string t && t == inFlight[key].Token)
            {
                inFlight.Remove(key);
                SendNext(key);
            }
        }
    }

    public void OnReceipt(Dictionary<string, object?> table)
    {
        if (!NetValue.TryString(table, "k", out var key) || !NetValue.TryString(table, "t", out var token)) return;
        if (!inFlight.TryGetValue(key, out var write) || write.Token != token) return;
        // Still in flight when its receipt is back: the relay refused it (the score had moved on).
        inFlight.Remove(key);
        waiting[key] = waiting.GetValueOrDefault(key) + write.Points;
        SendNext(key);
    }

    public void Clear()
    {
        waiting.Clear();
        inFlight.Clear();
    }
}
