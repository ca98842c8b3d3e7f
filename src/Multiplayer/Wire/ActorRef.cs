namespace Multiplayer.Wire;

/// <summary>Anything that stands for a player in a room and travels as its actor number.</summary>
public interface IActorReference
{
    int ActorNumber { get; }
}

/// <summary>A player reference decoded where no room is at hand (the relay keeps it as a number).</summary>
public readonly record struct ActorRef(int ActorNumber) : IActorReference;
