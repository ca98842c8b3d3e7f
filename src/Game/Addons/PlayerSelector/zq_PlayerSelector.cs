using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// Decides which operator the local player spawns as. In the lobby mode the team's stored operator spawns at
/// once; in the match mode the first spawn opens the list of the team's operators and the spawn waits for the
/// pick, which later spawns reuse until the player changes team.
/// </summary>
public sealed class zq_PlayerSelector : Behaviour, IOperatorSelectorLink
{
    public GameObject? ContentUI;
    public zq_PlayerSelectorUI? PlayerOptionUI;
    public Transform? ListPanel;
    /// <summary>Where a picked option flies to.</summary>
    public Transform? CenterReference;
    public Team SelectTeam;
    public zq_PlayerSelectorInfo? Info;
    public bool isSelected;
    public bool isChangeOfTeam;

    [NonCloned] readonly List<zq_PlayerSelectorUI> cacheList = new();
    [NonCloned] Action<bool>? pauseHandler;
    // The game manager that asked for the last spawn (several run side by side in multi-client tests).
    [NonCloned] zq_GameManager? manager;

    static zq_PlayerSelector? instance;

    public static zq_PlayerSelectorData Data => zq_PlayerSelectorData.Instance;

    public static bool InMatch => Data.InMatch;

    /// <summary>The scene's selector; in the match mode a match scene without one gets one.</summary>
    public static zq_PlayerSelector? Instance
    {
        get
        {
            if (IsLive(instance)) return instance;
            instance = FindObjectOfType<zq_PlayerSelector>(true);
            if (instance is null && zq_GameManager.Instance is not null && InMatch) instance = Data.InitInMatchUI();
            return instance;
        }
    }

    public IReadOnlyList<zq_PlayerSelectorUI> Options => cacheList;

    bool IOperatorSelectorLink.InMatchMode => InMatch;

    bool IOperatorSelectorLink.SpawnForTeam(zq_GameManager manager, Team team)
    {
        this.manager = manager;
        return InMatch ? TrySpawnSelectedPlayer(team) : SpawnPreSelectedPlayer(team, manager);
    }

    zq_GameManager? Manager => IsLive(manager) ? manager : zq_GameManager.Instance;

    /// <summary>The game manager's spawn when the scene holds no selector.</summary>
    public static bool SpawnWithoutSceneSelector(zq_GameManager manager, Team team)
    {
        if (!InMatch) return SpawnPreSelectedPlayer(team, manager);
        if (Instance is { } selector) return ((IOperatorSelectorLink)selector).SpawnForTeam(manager, team);
        Log.Warning("Player Selector is enabled but is not integrated in this map.");
        return false;
    }

    protected override void OnEnable()
    {
        pauseHandler ??= paused => { if (!paused) isChangeOfTeam = false; };
        zq_EventHandler.onGamePause += pauseHandler;
    }

    protected override void OnDisable()
    {
        if (pauseHandler != null) zq_EventHandler.onGamePause -= pauseHandler;
    }

    // Spawning ------------------------------------------------------------------------------------------------

    /// <summary>Spawns the local player as this operator; a single-player room uses the game data's templates.</summary>
    public static bool SpawnSelectedPlayer(zq_PlayerSelectorInfo info, Team team, zq_GameManager? manager = null)
    {
        manager ??= zq_GameManager.Instance;
        if (manager is null) return false;
        if (zq_GameData.Instance is not { isMultiplayer: true } || string.IsNullOrEmpty(info.Prefab)) return manager.SpawnPlayerModel(team);
        if (!zq_NetworkTemplates.IsRegistered(info.Prefab))
        {
            // A map that builds no operators still spawns: in the team's own body.
            Log.Warning($"Operator {info.Name} has no template \"{info.Prefab}\" in this match; spawning the team's own.");
            return manager.SpawnPlayerModel(team);
        }
        var spawns = manager.SpawnPoints;
        var point = spawns?.GetAreaPoint(team);
        if (!manager.FirstSpawnDone && spawns?.GetAreaPointIndexed(spawns.currentActiveArea) is { } first) point = first;
        var position = System.Numerics.Vector3.Zero;
        var rotation = System.Numerics.Quaternion.Identity;
        if (point is not null) point.GetSpawnPosition(out position, out rotation);
        else Log.Warning("No spawn point in this map; the player spawns at the map origin.");
        if (!manager.InstancePlayer(info.Prefab, position, rotation, team)) return false;
        // Fade, cursor, the first-entry banner (which marks the first spawn done) and the crosshair.
        manager.PostSpawn(false);
        return true;
    }

    public static bool SpawnPreSelectedPlayer(Team team, zq_GameManager? manager = null) =>
        SpawnSelectedPlayer(Data.GetSelectedPlayerFromTeam(team), team, manager);

    /// <summary>False when the spawn waits for a pick from the opened list, or was refused.</summary>
    public bool TrySpawnSelectedPlayer(Team team)
    {
        if (!InMatch)
        {
            if (zq_VelorNetwork.OfflineMode) return Manager?.SpawnPlayerModel(team) ?? false;
            return SpawnSelectedPlayer(Data.GetSelectedPlayerFromTeam(team), team, Manager);
        }
        if (isSelected && !isChangeOfTeam) return SpawnSelected(team);
        OpenSelection(team);
        return false;
    }

    public bool SpawnSelected(Team team)
    {
        ContentUI?.SetActive(false);
        if (!InMatch) return SpawnSelectedPlayer(Data.GetSelectedPlayerFromTeam(team), team, Manager);
        return Info is not null && SpawnSelectedPlayer(Info, SelectTeam, Manager);
    }

    // The list ------------------------------------------------------------------------------------------------

    public void OpenSelection(Team team)
    {
        SelectTeam = team;
        SetListLayout(true);
        foreach (var option in cacheList) if (option) Destroy(option.gameObject);
        cacheList.Clear();
        int count = Data.ListCount(team);
        for (int i = 0; i < count; i++)
        {
            var info = Data.GetPlayer(team, i);
            if (info.IsHidden || PlayerOptionUI is null) continue;
            var option = Instantiate(PlayerOptionUI.gameObject, ListPanel, false).GetComponent<zq_PlayerSelectorUI>()!;
            option.gameObject.SetActive(true);
            option.Set(info, this);
            cacheList.Add(option);
        }
        isChangeOfTeam = false;
        ContentUI?.SetActive(true);
        zq_UtilityHelper.LockCursor(false);
    }

    /// <summary>The list panel's layout on or off (a picked option moves freely).</summary>
    public void SetListLayout(bool on)
    {
        if (ListPanel is null) return;
        if (ListPanel.GetComponent<HorizontalLayoutGroup>() is { } row) row.enabled = on;
        if (ListPanel.GetComponent<VerticalLayoutGroup>() is { } column) column.enabled = on;
        if (ListPanel.GetComponent<ContentSizeFitter>() is { } fitter) fitter.enabled = on;
    }

    public void DeleteAllBut(zq_PlayerSelectorUI keep)
    {
        foreach (var option in cacheList)
            if (option && option != keep) Destroy(option.gameObject);
        cacheList.RemoveAll(o => o != keep);
    }

    /// <summary>The pick: spawns as it and remembers it for the next spawns.</summary>
    public void SelectPlayer(zq_PlayerSelectorInfo info)
    {
        Info = info;
        ContentUI?.SetActive(false);
        SpawnSelectedPlayer(info, SelectTeam, Manager);
        if (Manager is { } playing) playing.IsLocalPlaying = true;
        isSelected = true;
    }

    /// <summary>The HUD's change-team action: the next spawn opens the list again.</summary>
    public void MarkChangeOfTeam() => isChangeOfTeam = true;

    /// <summary>The template of a bot for the team (a bot's respawn).</summary>
    public static string? GetBotForTeam(Team team)
    {
        if (Data.RandomizeBots) return Data.GetRandomBotForTeam(team);
        return team == Team.Team2 ? zq_GameData.Instance?.BotTeam2 : zq_GameData.Instance?.BotTeam1;
    }
}
