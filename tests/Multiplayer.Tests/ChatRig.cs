using Multiplayer.Chat;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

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

/// <summary>Chat clients on the in-memory relay, stepped together on the harness clock.</summary>
public sealed class ChatRig(ChatOptions? options = null)
{
    public MultiplayerHarness Net { get; } = new(chat: options);

    public List<(ChatClient Client, ChatRecorder Recorder)> Users { get; } = new();

    public (ChatClient Client, ChatRecorder Recorder) Connect(string userId, string version = "1")
    {
        var recorder = new ChatRecorder();
        var client = new ChatClient(recorder, Net.Log);
        Users.Add((client, recorder));
        client.Connect(Net.Network.CreateChatTransport(latency: 0.01), version, userId);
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
        for (int i = 0; i < 500 && !condition(); i++) Step();
        Assert.True(condition());
    }

    public void Run(int steps = 20)
    {
        for (int i = 0; i < steps; i++) Step();
    }
}
