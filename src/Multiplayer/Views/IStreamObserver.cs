namespace Multiplayer.Views;

/// <summary>A component whose state travels in its view's stream. The same method writes
/// (<see cref="NetworkStream.IsWriting"/>, on the controlling client) and reads (everywhere else), in the same order.</summary>
public interface IStreamObserver
{
    void OnSerializeView(NetworkStream stream, StreamInfo info);
}

/// <summary>Who wrote a stream packet and when, on the server clock.</summary>
public readonly record struct StreamInfo(Client.Player? Sender, int SenderActorNumber, double SentServerTime, NetworkView View);
