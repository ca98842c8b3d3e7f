using System.Numerics;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;

namespace RelayBench;

/// <summary>
/// One benchmark player: streams its pose at the send rate, sends one numbered reliable event a second
/// to the others, and checks that every other player's numbers arrive in order exactly once.
/// </summary>
public sealed class BenchPlayer : IOnEventCallback, INetworkObjectSpawner, IMatchmakingCallbacks
{
    public const byte ScoreEvent = 1;

    private readonly Dictionary<int, int> _nextFrom = new();
    private int _sent;

    public BenchPlayer(MultiplayerClient client)
    {
        Client = client;
        client.Spawner = this;
        client.AddCallbackTarget(this);
    }

    public MultiplayerClient Client { get; }

    public int Sent => _sent;

    /// <summary>Events from others that came in order, each once.</summary>
    public long ReceivedInOrder { get; private set; }

    public long OutOfOrder { get; private set; }

    public void SendScore()
    {
        if (Client.RaiseEvent(ScoreEvent, _sent, new RaiseEventOptions { Receivers = ReceiverGroup.Others })) _sent++;
    }

    public void OnEvent(EventData data)
    {
        if (data.Code != ScoreEvent || data.CustomData is not int number) return;
        int expected = _nextFrom.GetValueOrDefault(data.Sender);
        if (number == expected) ReceivedInOrder++;
        else OutOfOrder++;
        _nextFrom[data.Sender] = number + 1;
    }

    public IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request)
    {
        var view = new NetworkView { Host = request.TemplateName };
        view.ObservedComponents.Add(new PoseStream());
        return [view];
    }

    public void Despawn(NetworkView rootView) { }

    /// <summary>A player's pose as the game streams it: position, rotation (in its compact form) and a look angle.</summary>
    private sealed class PoseStream : IStreamObserver
    {
        private float _t;

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            if (stream.IsWriting)
            {
                _t += 0.05f;
                stream.Write(new Vector3(MathF.Sin(_t) * 10, 0, MathF.Cos(_t) * 10));
                stream.WriteRotation(Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
                stream.Write(_t);
            }
            else
            {
                stream.ReadVector3();
                stream.ReadRotation();
                stream.ReadFloat();
            }
        }
    }
}
