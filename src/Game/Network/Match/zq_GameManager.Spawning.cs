using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

// Spawning, respawning and destroying the local player.
public sealed partial class zq_GameManager
{
    internal zq_SpawnPointManager? SpawnPoints => Scoped<zq_SpawnPointManager>();

    /// <summary>Writes the team and spawns the local player for it; false while waiting, after the match, or when refused.</summary>
    public bool SpawnPlayer(Team team)
    {
        if (IsLocalWaitingForSpawn) return false;
        if (LocalPlayer) zq_VelorNetwork.Destroy(LocalPlayer!);
        if (GameFinish)
        {
            RoomCamera?.SetActive(false);
            return false;
        }
        SetLocalTeam(team);
        // The operator selector spawns: the stored operator of the team, or (match mode) the pick from its list.
        if (Scoped<IOperatorSelectorLink>() is { } selector) return selector.SpawnForTeam(this, team);
        return zq_PlayerSelector.SpawnWithoutSceneSelector(this, team);
    }

    /// <summary>Spawns the team's template at a point of the active spawn area.</summary>
    public bool SpawnPlayerModel(Team team)
    {
        var (position, rotation) = SpawnPose(team);
        string template = team == Team.Team2 ? zq_GameData.Instance?.Player2 ?? "" : zq_GameData.Instance?.Player1 ?? "";
        if (OverridePlayerPrefab) template = OverridePlayerPrefab!.GetPlayerForTeam(team);
        if (!InstancePlayer(template, position, rotation, team)) return false;
        PostSpawn(false);
        return true;
    }

    (Vector3, Quaternion) SpawnPose(Team team)
    {
        var manager = SpawnPoints;
        var point = manager?.GetAreaPoint(team) ?? manager?.GetAreaPointIndexed(Client?.LocalPlayer.ActorNumber ?? 0);
        if (point is null)
        {
            Log.Warning("No spawn point in this map; the player spawns at the map origin.");
            return (Vector3.Zero, Quaternion.Identity);
        }
        point.GetSpawnPosition(out var position, out var rotation);
        // A single-player room draws the position again from the whole area.
        if (zq_GameData.Instance is { isMultiplayer: false } && manager!.GetAreaPoint(team) is { } fresh)
            fresh.GetSpawnPosition(out position, out _);
        return (position, rotation);
    }

    /// <summary>Network-instantiates the template with the data [team] and takes it as the local player.</summary>
    public bool InstancePlayer(string template, Vector3 position, Quaternion rotation, Team team)
    {
        if (Client is not { InRoom: true } client) return false;
        while (spawnFilters.Count > 0)
            if (!spawnFilters.Dequeue()(template, position, rotation, team)) return false;

        var view = client.Instantiate(template, position, rotation, [(int)team]);
        if (view?.Host is not zq_VelorView velorView) return false;
        LastInstancedPlayerPrefabName = template;
        LocalPlayer = velorView.gameObject;
        LocalPlayerReferences = LocalPlayer.GetComponentInChildren<IPlayerReferencesHub>(true) as Component;
        LocalActor.Actor = LocalPlayer.transform;
        LocalActor.AimPosition = LocalPlayer.transform;
        LocalActor.ActorView = view;
        LocalActor.Team = team;
        LocalActor.isAlive = true;
        LocalPlayerViewID = view.ViewId;
        Log.Info("Spawned with the player prefab: " + template);
        zq_EventHandler.DispatchPlayerLocalSpawnEvent();
        return true;
    }

    public void AddSpawnFilter(Func<string, Vector3, Quaternion, Team, bool> filter) => spawnFilters.Enqueue(filter);

    /// <summary>After a spawn of the game's manager (nothing without one).</summary>
    public static void OnPostSpawn(bool skipFade) => Instance?.PostSpawn(skipFade);

    public void PostSpawn(bool skipFade)
    {
        AfterSpawnSetup(skipFade);
        if (!m_enterInGame && Scoped<IMatchInfoDisplay>() is { } display)
        {
            display.ShowBanner();
            m_enterInGame = true;
            if (zq_GameData.Instance is { isMultiplayer: false })
            {
                Log.Info("zq_AIMananger.Instance.StartFirstSpawn()");
                Bots?.StartFirstSpawn();
            }
        }
        Hud?.SetCrosshair(true);
    }

    public void AfterSpawnSetup(bool skipFade)
    {
        RoomCamera?.SetActive(false);
        if (!skipFade) Hud?.FinalFade(false, false, 0f);
        // Every spawn takes the mouse back (the kill cam freed it), unless the pause menu is open.
        if (Scoped<zq_RoomMenu>() is not { isPaused: true }) zq_UtilityHelper.CaptureCursor(true);
        StartPlayTimeAtSpawn();
        Joined = true;
    }

    /// <summary>Joins the team without spawning (team menu, automatic team).</summary>
    public void SetLocalPlayerToTeam(Team team)
    {
        SetLocalTeam(team);
        Joined = true;
    }

    void SetLocalTeam(Team team)
    {
        Client?.LocalPlayer.SetPlayerTeam(team);
        LocalActor.Team = team;
    }

    /// <summary>The team this client last chose (its property may still be on its way).</summary>
    public Team LocalTeam => LocalActor.Team != Team.None ? LocalActor.Team : Client?.LocalPlayer.GetPlayerTeam() ?? Team.None;

    public void SpawnPlayerWithCurrentTeam()
    {
        if (SpawnPlayer(LocalTeam)) Scoped<zq_RoomMenu>()?.OnAutoTeam();
    }

    public void SpawnPlayerIfAlreadyInstanced()
    {
        if (!LocalPlayer) SpawnPlayer(LocalTeam);
    }

    /// <summary>Destroys the local player on every client; the room camera takes over when asked.</summary>
    public void DestroyPlayer(bool activateRoomCamera)
    {
        if (LocalPlayer) zq_VelorNetwork.Destroy(LocalPlayer!);
        LocalPlayer = null;
        RoomCamera?.SetActive(activateRoomCamera);
    }

    // ---- respawn ----

    /// <summary>After the local player's death: fade at two thirds of the time, spawn at the end. A negative time is the game data's.</summary>
    public void RespawnLocalPlayerAfter(float respawnTime, bool fade) =>
        StartCoroutine(Respawn(RespawnTime(respawnTime), fade, rewarded: false));

    /// <summary>The revive: fade at once, spawn after a third of the time.</summary>
    public void RespawnLocalPlayerWithReward(float respawnTime, bool fade) =>
        StartCoroutine(Respawn(RespawnTime(respawnTime), fade, rewarded: true));

    static float RespawnTime(float time) => time < 0 ? zq_GameData.Instance?.PlayerRespawnTime ?? 5f : time;

    IEnumerator Respawn(float time, bool fade, bool rewarded)
    {
        if (!rewarded) yield return new WaitForSeconds(time * 2f / 3f);
        if (fade && !GameFinish) Hud?.FinalFade(true, false, 1f);
        // No plates over the dark screen; they come back with the new player, spawned or not.
        TARQ.Runtime.UI.zq_NamePlateBase.BlockDraw = true;
        yield return new WaitForSeconds(time / 3f);
        if (SpawnPlayer(LocalTeam)) RoomCamera?.HideKillCam();
        TARQ.Runtime.UI.zq_NamePlateBase.BlockDraw = false;
    }
}
