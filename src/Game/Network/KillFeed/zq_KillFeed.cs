using Engine;
using Multiplayer.Client;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The match's kill feed. Kills and team messages go to every player through event 106 (the sender included,
/// so every client shows one order); a player joining tells everybody, a player leaving is shown locally only.
/// </summary>
public sealed class zq_KillFeed : zq_KillFeedBase
{
    public const string MessageTypeKey = "mt";

    public Color SelfColor = new(0f, 1f, 0f, 1f);

    [NonCloned] Action<Player>? onPlayerLeft;
    [NonCloned] zq_VelorNetwork? subscribed;

    protected override void Awake()
    {
        base.Awake();
        if (Client is { InRoom: true })
            SendMessageEvent(HudText.Format("{0} {1}", LocalName, zq_GameTexts.JoinedInMatch), false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onPlayerLeft ??= player => SendMessageEvent(HudText.Format("{0} {1}", player.NickName, zq_GameTexts.LeftOfMatch), true);
        subscribed = Velor;
        if (subscribed is not null) subscribed.Callbacks.PlayerLeftRoom += onPlayerLeft;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (subscribed is not null) subscribed.Callbacks.PlayerLeftRoom -= onPlayerLeft;
        subscribed = null;
    }

    public override void SendKillMessageEvent(FeedData feed)
    {
        var data = feed.Data;
        var table = new Dictionary<string, object?>
        {
            [MessageTypeKey] = (int)KillFeedMessageType.WeaponKillEvent,
            ["killer"] = feed.LeftText,
            ["killed"] = feed.RightText,
            ["gunid"] = data is not null && NetValue.TryInt(data, "gunid", out int gunId) ? gunId : 0,
            ["team"] = (int)feed.Team,
            ["headshot"] = data is not null && NetValue.TryBool(data, "headshot", out bool headshot) && headshot,
        };
        Send(table);
    }

    public override void SendMessageEvent(string text, bool localOnly)
    {
        var table = new Dictionary<string, object?>
        {
            [MessageTypeKey] = (int)KillFeedMessageType.Message,
            ["message"] = text ?? "",
        };
        if (localOnly) OnMessageReceive(table);
        else Send(table);
    }

    public override void SendTeamHighlightMessage(string highlight, string text, Team team) => Send(new Dictionary<string, object?>
    {
        [MessageTypeKey] = (int)KillFeedMessageType.TeamHighlightMessage,
        ["killer"] = highlight ?? "",
        ["message"] = text ?? "",
        ["team"] = (int)team,
    });

    void Send(Dictionary<string, object?> table)
    {
        if (Velor is { } network) network.SendDataOverNetwork(PropertiesKeys.KillFeedEvent, table);
        else Log.Warning("Kill feed line not sent: no network object.");
    }

    /// <summary>One line from any player; a malformed table is dropped with a warning.</summary>
    public override void OnMessageReceive(Dictionary<string, object?> table)
    {
        var feed = received ??= new KillFeed();
        if (TryRead(table, feed)) Panel()?.SetKillFeed(feed);
    }

    // The record of each line received, lent to the panel for the call.
    [NonCloned] KillFeed? received;

    // The panel of this client's scene (a test rig holds one per client); the scene's one panel in the game.
    zq_KillFeedUIBase? Panel() => Velor?.FindInScope<zq_KillFeedUIBase>() ?? zq_KillFeedUIBase.Instance;

    /// <summary>Builds the feed line a table describes; false (with a warning) for a malformed one, quietly for an unknown type.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, object?> table, out KillFeed feed)
    {
        feed = new KillFeed();
        return TryRead(table, feed);
    }

    /// <summary>Fills <paramref name="feed"/> (reset first) with the line a table describes; false as above.</summary>
    public static bool TryRead(IReadOnlyDictionary<string, object?> table, KillFeed feed)
    {
        feed.Reset();
        if (!NetValue.TryInt(table, MessageTypeKey, out int type)) return Drop("no message type");
        switch (type)
        {
            case (int)KillFeedMessageType.WeaponKillEvent:
                if (!NetValue.TryString(table, "killer", out feed.Killer) || !NetValue.TryString(table, "killed", out feed.Killed)
                    || !NetValue.TryInt(table, "gunid", out feed.GunID) || !TryTeam(table, out feed.KillerTeam))
                    return Drop("a kill without killer, killed, gun id or team");
                NetValue.TryBool(table, "headshot", out feed.HeadShot);
                feed.messageType = KillFeedMessageType.WeaponKillEvent;
                return true;
            case (int)KillFeedMessageType.TeamHighlightMessage:
                if (!NetValue.TryString(table, "killer", out feed.Killer) || !NetValue.TryString(table, "message", out feed.Message)
                    || !TryTeam(table, out feed.KillerTeam))
                    return Drop("a team message without name, text or team");
                feed.messageType = KillFeedMessageType.TeamHighlightMessage;
                return true;
            case (int)KillFeedMessageType.Message:
                if (!NetValue.TryString(table, "message", out feed.Message)) return Drop("a message without text");
                feed.messageType = KillFeedMessageType.Message;
                return true;
            default:
                return false;
        }
    }

    static bool TryTeam(IReadOnlyDictionary<string, object?> table, out Team team)
    {
        team = Team.None;
        return table.TryGetValue("team", out var value) && NetValue.TryEnum(value, out team);
    }

    static bool Drop(string what)
    {
        Log.Warning("Kill feed line dropped: " + what + ".");
        return false;
    }
}
