using Multiplayer.Client;

namespace Multiplayer.Views;

/// <summary>
/// A networked thing's identity: its view id, who controls it, how it was made, the components that
/// stream its state and the targets that run its remote calls. The game's view component holds one
/// and sets <see cref="Host"/> to itself (or its object). A view whose object is gone may serve a later one
/// (<see cref="BeginNewLife"/>); whoever keeps a view past its object's end keeps its <see cref="Life"/> too.
/// </summary>
public sealed class NetworkView
{
    /// <summary>Counts the objects this view has served; a reference taken in one life is stale in the next.</summary>
    public int Life { get; private set; }

    public int ViewId { get; internal set; }

    /// <summary>Actor number of the controlling player; 0 when the room owns it (the master controls it).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>Actor who instantiated it; 0 for scene views and room objects.</summary>
    public int CreatorActorNumber { get; internal set; }

    public bool IsSceneView { get; internal set; }

    public bool IsRoomObject { get; internal set; }

    /// <summary>The name it was instantiated from; null for scene views.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>The data passed to Instantiate, as every client received it.</summary>
    public object?[]? InstantiationData { get; internal set; }

    /// <summary>Id of the first view of the same instantiation; destroying any view destroys them all.</summary>
    public int InstantiationId { get; internal set; }

    /// <summary>The game's own object behind this view.</summary>
    public object? Host { get; set; }

    /// <summary>Written and read in this order at the send rate while the view is controlled here.</summary>
    public List<IStreamObserver> ObservedComponents { get; } = new();

    /// <summary>
    /// Whether values that did not change since the last packet are left out of the stream: a change is sent,
    /// and once more in case that packet was lost; then the same values go once a second, and in full to every
    /// view when a player joins or a view changes hands. Readers keep what they read last in between.
    /// </summary>
    public bool SendsOnlyChanges { get; set; }

    /// <summary>What this view last streamed (on its owner).</summary>
    internal StreamRepeats LastStream { get; } = new();

    /// <summary>Asked in this order to run a remote call by method name.</summary>
    public List<IRpcTarget> RpcTargets { get; } = new(1); // nearly always the one host

    public MultiplayerClient? Client { get; internal set; }

    public bool IsRegistered => Client is not null;

    public bool IsRoomView => OwnerActorNumber == 0;

    /// <summary>Controlled by this client: its own, or a room view while this client is master (offline: always master).</summary>
    public bool IsMine =>
        Client is { } client && client.LocalPlayer.ActorNumber > 0 &&
        (OwnerActorNumber == client.LocalPlayer.ActorNumber || (OwnerActorNumber == 0 && client.IsMasterClient));

    public Player? Owner => OwnerActorNumber == 0 ? null : Client?.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>Calls a method by name on this view on the chosen clients.</summary>
    public bool RPC(string methodName, RpcTarget target, params object?[] args) =>
        Client?.Rpc(this, methodName, target, args) ?? false;

    public bool RPC(string methodName, Player target, params object?[] args) =>
        Client?.Rpc(this, methodName, target, args) ?? false;

    public void RequestOwnership() => Client?.RequestOwnership(this);

    /// <summary>
    /// Makes a view whose object is gone what a new one is, for another object: a reference kept with the
    /// old <see cref="Life"/> no longer matches. A view still registered with a client is refused.
    /// </summary>
    public void BeginNewLife()
    {
        if (IsRegistered) throw new InvalidOperationException($"{this} is still registered; unregister it before it serves another object.");
        Life++;
        ViewId = 0;
        OwnerActorNumber = 0;
        CreatorActorNumber = 0;
        IsSceneView = false;
        IsRoomObject = false;
        TemplateName = null;
        InstantiationData = null;
        InstantiationId = 0;
        Host = null;
        ObservedComponents.Clear();
        SendsOnlyChanges = false;
        LastStream.Forget();
        RpcTargets.Clear();
    }

    public override string ToString() => $"View {ViewId} (owner {OwnerActorNumber})";
}
