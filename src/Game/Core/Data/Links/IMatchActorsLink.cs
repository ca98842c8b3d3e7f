using Engine;

namespace TARQ.Runtime;

/// <summary>What the game manager knows about the match's participants and the local player.</summary>
public interface IMatchActorsLink
{
    /// <summary>The participant whose network view has this id (local actor first), or null.</summary>
    TARQPlayer? GetTARQActor(int viewId);

    int LocalPlayerViewID { get; }

    TARQPlayer? LocalActor { get; }

    /// <summary>The local player's references hub, or null while no local player is spawned.</summary>
    Component? LocalPlayerReferences { get; }

    /// <summary>Suicides counted this match.</summary>
    int SuicideCount { get; set; }
}
