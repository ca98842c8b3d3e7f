using Engine;
using Multiplayer.Client;
using Multiplayer.Views;
using TARQ.Runtime.AI;

namespace TARQ.Runtime;

/// <summary>One participant of the match: a real player or a bot.</summary>
public sealed class TARQPlayer
{
    /// <summary>Nick name of the player, or the bot's name.</summary>
    public string Name = "";
    // Kept references: a record outlives its body, and a body may come back as another participant.
    ObjectRef<Transform> actor, aimPosition;

    /// <summary>Root of the participant's body.</summary>
    public Transform? Actor { get => actor.Value; set => actor = value; }
    public bool isRealPlayer = true;
    public bool isAlive = true;
    public Team Team = Team.None;
    /// <summary>The point others aim at.</summary>
    public Transform? AimPosition { get => aimPosition.Value; set => aimPosition = value; }
    public int ActorViewID;

    NetworkView? actorView;
    int actorViewLife;

    /// <summary>Setting the view also takes its id. Null once the view serves another body (a respawn may reuse it).</summary>
    public NetworkView? ActorView
    {
        get => actorView is { } view && view.Life == actorViewLife ? view : null;
        set
        {
            actorView = value;
            actorViewLife = value?.Life ?? 0;
            if (value != null) ActorViewID = value.ViewId;
        }
    }

    public TARQPlayer() { }

    public TARQPlayer(NetworkView? view, bool isRealPlayer, bool isAlive) => BuildFromView(view, isRealPlayer, isAlive);

    /// <summary>
    /// Fills the record from a network view. A player's instantiation data is [team], a bot's [name, team];
    /// data that is shorter or of the wrong type is reported and leaves name and team as they were (false).
    /// </summary>
    public bool BuildFromView(NetworkView? view, bool isRealPlayer, bool isAlive)
    {
        this.isRealPlayer = isRealPlayer;
        this.isAlive = isAlive;
        if (view is null) return true;

        Actor = TransformOf(view);
        AimPosition = Actor;
        ActorView = view;

        var data = view.InstantiationData;
        if (data is null) return true;

        if (isRealPlayer)
        {
            if (data.Length < 1 || !NetValue.TryEnum(data[0], out Team team))
            {
                Log.Warning($"Player view {view.ViewId} has no valid team in its instantiation data.");
                return false;
            }
            Name = view.Owner?.NickName ?? Name;
            Team = team;
            return true;
        }

        if (data.Length < 2 || data[0] is not string botName || !NetValue.TryEnum(data[1], out Team botTeam))
        {
            Log.Warning($"Bot view {view.ViewId} has no valid name and team in its instantiation data.");
            return false;
        }
        Name = botName;
        Team = botTeam;
        return true;
    }

    /// <summary>Actor number of the view's owner; -1 without a view or for a room-owned view.</summary>
    public int ActorNumber => actorView is { OwnerActorNumber: > 0 } v ? v.OwnerActorNumber : -1;

    /// <summary>The view's owner; without a view, the first room player with this nick name.</summary>
    public Player? GetNetworkPlayer()
    {
        if (actorView != null) return actorView.Owner;
        var room = KitLinks.Network?.CurrentRoom;
        if (room is null) return null;
        foreach (var player in room.Players.Values)
            if (player.NickName == Name) return player;
        return null;
    }

    /// <summary>The bot's statistics; never null (a bot the bot manager does not know gets an empty record).</summary>
    public TARQBotProperties GetBotStats()
    {
        var stats = KitLinks.BotStats?.GetBotStats(Name);
        if (stats != null) return stats;
        Log.Warning("Bot " + Name + " not found in AI Manager, this could be a de-sync issue.");
        return new TARQBotProperties { Name = Name };
    }

    /// <summary>"Kills", "Deaths" or "Score" of this participant; any other key is not kept and answers null.</summary>
    public int? GetPlayerPropertie(string key)
    {
        if (key is not ("Kills" or "Deaths" or "Score"))
        {
            Log.Warning("Property " + key + " has not been setup yet.");
            return null;
        }
        if (!isRealPlayer)
        {
            var stats = GetBotStats();
            return key switch { "Kills" => stats.Kills, "Deaths" => stats.Deaths, _ => stats.Score };
        }
        var player = GetNetworkPlayer();
        if (player != null && player.CustomProperties.TryGetValue(key, out var value) && NetValue.TryInt(value, out int number))
            return number;
        return 0;
    }

    static Transform? TransformOf(NetworkView view) => view.Host switch
    {
        Component c when c => c.transform,
        GameObject g when g => g.transform,
        _ => null,
    };
}
