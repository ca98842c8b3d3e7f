/*
 * Builds rooms whose clients carry the chat, the vote kick and a recording vote panel, for the
 * tests of the room services. Start opens a room through MatchRig, runs Build for each client and
 * steps the clock briefly so they settle. Build is static and also accepts a client without a
 * harness entry, for tests that bring their own transport. RoomRig owns its MatchRig and leaves
 * time and clean-up to it.
 */
using Engine;
using Multiplayer.Client;
using Multiplayer.Testing;
using TARQ.Runtime;
using Game.Tests.Network;

namespace Game.Tests.RoomServices;

/// <summary>A panel that writes down what the vote kick tells it.</summary>
sealed class RecordingVotePanel : Behaviour, IKickVotationUI
{
    /// <summary>
    /// Kept in call order, so the last entry tells how a vote ended.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OpenVotatation(Player target, Player requester) => Calls.Add($"open {target.NickName} by {requester.NickName}");
    public void OnSendLocalVote(bool yes) => Calls.Add(yes ? "voted yes" : "voted no");
    public void OnReceiveVote(int yesCount, int noCount) => Calls.Add($"{yesCount}-{noCount}");
    public void OnFinish(bool kicked) => Calls.Add(kicked ? "kicked" : "not kicked");
}

/// <summary>One client's room services below its own network object.</summary>
sealed class RoomClient
{
    /// <summary>
    /// Null when the client was built without the harness; tests that change the latency need it
    /// set.
    /// </summary>
    public required HarnessClient? Entry;
    public required zq_VelorNetwork Network;
    public required zq_RoomChat Chat;
    public required zq_KickVotation Vote;
    public required RecordingVotePanel Panel;

    public MultiplayerClient Client => Network.Client;
}

/// <summary>The match rig's stepped host and harness with a room whose clients carry the chat and the vote kick.</summary>
sealed class RoomRig : IDisposable
{
    public readonly MatchRig Match;

    public RoomRig(Action<zq_GameData>? configure = null) => Match = new MatchRig(configure);

    public RoomClient[] Start(params string[] names) => Start(MatchRig.RoomProperties(), names);

    public RoomClient[] Start(Dictionary<string, object?> properties, params string[] names)
    {
        var entries = Match.StartRoom(properties, names);
        var result = entries.Select(Build).ToArray();
        Match.Run(0.2);
        return result;
    }

    /// <summary>
    /// Start passes Build to Select as a method group, which needs an overload with exactly one
    /// parameter; an optional parameter would not fit the delegate.
    /// </summary>
    public static RoomClient Build(HarnessClient entry) => Build(entry, null);

    public static RoomClient Build(HarnessClient entry, Action<GameObject>? extra) => Build(entry.Client, entry, extra);

    /// <summary>
    /// The root stays inactive until the end, so the network has its client and the components
    /// added by extra have their fields before anything starts. Code in extra must therefore not
    /// expect the services to be running.
    /// </summary>
    public static RoomClient Build(MultiplayerClient client, HarnessClient? entry, Action<GameObject>? extra)
    {
        var root = new GameObject("Room " + client.NickName);
        root.SetActive(false);
        var network = root.AddComponent<zq_VelorNetwork>();
        network.keepAcrossScenes = false;
        network.UseClient(client);
        var chat = MatchRig.Child(root, "Chat").AddComponent<zq_RoomChat>();
        var vote = MatchRig.Child(root, "Vote").AddComponent<zq_KickVotation>();
        var panel = MatchRig.Child(root, "Vote Panel").AddComponent<RecordingVotePanel>();
        extra?.Invoke(root);
        root.SetActive(true);
        return new RoomClient { Entry = entry, Network = network, Chat = chat, Vote = vote, Panel = panel };
    }

    /// <summary>
    /// Other clients learn of the team after the clock has been stepped, so run the rig before
    /// relying on it.
    /// </summary>
    public static void SetTeam(RoomClient client, string team) =>
        client.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Team"] = team });

    public void Run(double seconds) => Match.Run(seconds);

    public void Dispose() => Match.Dispose();
}
