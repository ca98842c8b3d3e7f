using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

// The registry of the other actors of the scene (remote players and bots).
public sealed partial class zq_GameManager
{
    /// <summary>Adds the actor, or replaces the record of that name when forced.</summary>
    public void RegisterTARQPlayer(TARQPlayer player, bool force)
    {
        int at = IndexOfActor(player.Name);
        if (at >= 0)
        {
            if (force) OthersActorsInScene[at] = player;
            return;
        }
        OthersActorsInScene.Add(player);
    }

    /// <summary>A remote player or bot appeared, changed or died (bus event).</summary>
    public void OnRemoteActorChange(zq_EventHandler.PlayerChangeData data)
    {
        int at = IndexOfActor(data.PlayerName);
        if (at >= 0)
        {
            var record = OthersActorsInScene[at];
            if (data.IsAlive)
            {
                if (data.TARQActor is { } actor) OthersActorsInScene[at] = record = actor;
                else record.isAlive = true;
                if (data.NetworkView is { } view) record.ActorView = view;
            }
            else if (!record.Actor)
            {
                record.isAlive = false;
            }
            return;
        }
        if (!data.IsAlive) return;
        if (data.TARQActor is not { } newActor)
        {
            Log.Warning("Actor data for " + data.PlayerName + " has not been build yet.");
            return;
        }
        if (newActor.ActorView is null && newActor.Actor && zq_VelorHelper.GetVelorView(newActor.Actor!.gameObject) is { } found)
            newActor.ActorView = found.View;
        OthersActorsInScene.Add(newActor);
    }

    // A plain loop: asked on every spawn and death, and a lambda over the name would be a new closure each time.
    int IndexOfActor(string actorName)
    {
        for (int i = 0; i < OthersActorsInScene.Count; i++)
            if (OthersActorsInScene[i].Name == actorName) return i;
        return -1;
    }

    /// <summary>The registered actor with that view id, else the local player's; null when none.</summary>
    public Transform? FindActor(int viewId)
    {
        foreach (var actor in OthersActorsInScene)
            if (actor.ActorViewID == viewId && actor.Actor) return actor.Actor;
        return LocalPlayer && LocalPlayerViewID == viewId ? LocalPlayer!.transform : null;
    }

    public Transform? FindActor(Player player)
    {
        foreach (var actor in OthersActorsInScene)
            if (actor.ActorView is { } view && view.OwnerActorNumber == player.ActorNumber && actor.Actor) return actor.Actor;
        return LocalPlayer && LocalActor.ActorView?.OwnerActorNumber == player.ActorNumber ? LocalPlayer!.transform : null;
    }

    public Transform? FindActor(string actorName)
    {
        foreach (var actor in OthersActorsInScene)
            if (actor.ActorView?.Host is zq_VelorView view && view && view.gameObject.name == actorName) return view.transform;
        return LocalPlayer && Client?.LocalPlayer.NickName == actorName ? LocalPlayer!.transform : null;
    }

    /// <summary>The local actor first, then the registered ones.</summary>
    public TARQPlayer? GetTARQActor(int viewId)
    {
        if (LocalActor.ActorViewID == viewId && LocalActor.ActorView is not null) return LocalActor;
        foreach (var actor in OthersActorsInScene)
            if (actor.ActorViewID == viewId) return actor;
        return null;
    }

    public TARQPlayer? GetTARQPlayer(string actorName)
    {
        // A plain loop: asked on every death, and a lambda over the name would be a new closure each time.
        foreach (var actor in OthersActorsInScene)
            if (actor.Name == actorName) return actor;
        return actorName == LocalName ? LocalActor : null;
    }

    public TARQPlayer[] GetTARQPlayerInTeam(Team team)
    {
        var list = OthersActorsInScene.FindAll(a => a.Team == team);
        if (LocalActor.Team == team) list.Add(LocalActor);
        return list.ToArray();
    }

    public TARQPlayer[] GetNonTeamMatePlayers() => OthersActorsInScene.FindAll(a => a.Team != LocalActor.Team).ToArray();

    // ---- the kit link ----

    int IMatchActorsLink.LocalPlayerViewID => LocalPlayerViewID;

    TARQPlayer? IMatchActorsLink.LocalActor => LocalActor;

    Component? IMatchActorsLink.LocalPlayerReferences => LocalPlayerReferences;

    int IMatchActorsLink.SuicideCount
    {
        get => SuicideCount;
        set => SuicideCount = value;
    }
}
