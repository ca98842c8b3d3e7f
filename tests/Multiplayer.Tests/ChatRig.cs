/*
 * Runs chat clients against the relay of a MultiplayerHarness in one process. Step moves the clock
 * and the relay first and then services the clients in Users, which is why Connect adds a client
 * there before it waits. Waits are counted in steps of harness time, not in real time.
 */
using Multiplayer.Chat;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>Chat clients on the in-memory relay, stepped together on the harness clock.</summary>
public sealed class ChatRig(ChatOptions? options = null, Relay.IAuthenticator? authenticator = null)
{
    public MultiplayerHarness Net { get; } = new(authenticator, chat: options);

    public List<(ChatClient Client, ChatRecorder Recorder)> Users { get; } = new();

    public (ChatClient Client, ChatRecorder Recorder) Connect(string userId, string version = "1", Client.AuthenticationValues? auth = null)
    {
        var recorder = new ChatRecorder();
        var client = new ChatClient(recorder, Net.Log) { AuthValues = auth };
        Users.Add((client, recorder));
        client.Connect(Net.Network.CreateChatTransport(latency: 0.01), version, userId);
        // A refused connection also leaves these two states, so this returns for it as well and
        // the caller checks State.
        RunUntil(() => client.State != ChatState.Connecting && client.State != ChatState.Authenticating);
        return (client, recorder);
    }

    public void Step()
    {
        Net.Step();
        foreach (var (client, _) in Users) client.Service();
    }

    public void RunUntil(Func<bool> condition)
    {
        // Gives up after 500 steps, 5 s of harness time. The condition is checked once more below,
        // so one met by the last step still passes.
        for (int i = 0; i < 500 && !condition(); i++) Step();
        Assert.True(condition());
    }

    public void Run(int steps = 20)
    {
        for (int i = 0; i < steps; i++) Step();
    }
}
