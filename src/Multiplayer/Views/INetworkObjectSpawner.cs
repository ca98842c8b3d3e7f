using System.Numerics;
using Multiplayer.Client;

namespace Multiplayer.Views;

/// <summary>
/// The game's side of network instantiation: build the object for a template and hand back its views
/// in a fixed order (view ids are given out in that order on every client), and remove it again.
/// </summary>
public interface INetworkObjectSpawner
{
    /// <summary>Builds the object; null or no views when the template is unknown.</summary>
    IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request);

    /// <summary>Removes the object behind <paramref name="rootView"/> (the first view it returned, or a scene view).</summary>
    void Despawn(NetworkView rootView);
}

/// <summary>What to build (a value: one is made for every instantiation). <see cref="IsLocal"/> is true on the client that called Instantiate.</summary>
public readonly record struct InstantiateRequest(
    string TemplateName,
    Vector3 Position,
    Quaternion Rotation,
    object?[]? Data,
    Player? Creator,
    int CreatorActorNumber,
    bool IsRoomObject,
    bool IsLocal,
    int[] ViewIds,
    double SentServerTime);
