using Engine;
using Multiplayer.Client;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// Base of the kit's networked components: its network (the scene-local one above it, else the game's),
/// its view, the match's game mode, teams and ownership.
/// </summary>
public abstract class zq_VelorHelper : zq_Behaviour
{
    public GameMode mGameMode = GameMode.FFA;
    public List<Player> PlayerList = new();
    public bool GameModeDownloaded;

    [NonCloned] zq_VelorNetwork? velor;
    [NonCloned] zq_VelorView? velorView;

    public zq_VelorNetwork? Velor => IsLive(velor) ? velor : velor = zq_VelorNetwork.For(this);

    /// <summary>This component's service client; null without a network object.</summary>
    public MultiplayerClient? Client => Velor?.Client;

    public zq_VelorView? VelorView => IsLive(velorView) ? velorView : velorView = GetComponent<zq_VelorView>();

    /// <summary>A component of this network's scope (the loaded scenes in the game; its rig in a test).</summary>
    protected T? Scoped<T>() where T : class => Velor is { } network ? network.FindInScope<T>() : FindObjectOfType<T>();

    public bool isConnected => Client?.IsConnected ?? false;

    public bool isRoomReady => Client is { IsConnected: true, State: ClientState.Joined };

    public string? myTeam => Client is { } client ? LocalPlayerCounters.GetText(client.LocalPlayer, PropertiesKeys.TeamKey) : null;

    public bool isMine => VelorView?.IsMine ?? false;

    /// <summary>On the master, gives this component's view a room view id when the scene did not number it.</summary>
    public void CheckViewAllocation()
    {
        if (Client is not { IsMasterClient: true } client || VelorView is not { } view || view.View.IsRegistered) return;
        // A scene view that has not woken yet still takes its scene id, never a room id.
        Velor!.RegisterSceneViews();
        if (view.ViewID <= 0 && !view.View.IsRegistered) client.AllocateRoomViewId(view.View);
    }

    /// <summary>The match's mode: FFA outside a room; the chosen mode card in a single-player room; else the room's "rGm", read once.</summary>
    public GameMode GetGameMode()
    {
        if (!isConnected || Client?.CurrentRoom is null) return GameMode.FFA;
        if (zq_GameData.Instance is { isMultiplayer: false, selectedGameModeExtraInfo: { } card }) return card.Identifier;
        if (GameModeDownloaded) return mGameMode;
        if (TryReadRoomMode(out var mode))
        {
            mGameMode = mode;
            GameModeDownloaded = true;
        }
        return mGameMode;
    }

    /// <summary>The room's "rGm" read on every call; a name that is no mode keeps the last one.</summary>
    public GameMode GetGameModeUpdated()
    {
        if (TryReadRoomMode(out var mode)) mGameMode = mode;
        return mGameMode;
    }

    bool TryReadRoomMode(out GameMode mode)
    {
        mode = mGameMode;
        if (Client?.CurrentRoom is not { } room || !NetValue.TryString(room.CustomProperties, PropertiesKeys.GameModeKey, out var text))
            return false;
        for (int i = 0; i < modeNames.Length; i++)
        {
            if (modeNames[i] != text) continue;
            mode = modes[i];
            return true;
        }
        return false;
    }

    // The modes and their names, listed once rather than on every read.
    static readonly GameMode[] modes = Enum.GetValues<GameMode>();
    static readonly string[] modeNames = Array.ConvertAll(modes, m => m.ToString());

    public bool isOneTeamMode => GetGameMode() == GameMode.FFA;

    public bool isOneTeamModeUpdate => GetGameModeUpdated() == GameMode.FFA;

    public Player? LocalPlayer => Client?.LocalPlayer;

    public string LocalName => Client is { IsConnected: true } client ? client.LocalPlayer.NickName : "None";

    public static string? GetTeam(Player player) => LocalPlayerCounters.GetText(player, PropertiesKeys.TeamKey);

    /// <summary>"Team2" and "Team1" by name; anything else counts as All.</summary>
    public static Team GetTeamEnum(Player player) => GetTeam(player) switch
    {
        "Team2" => Team.Team2,
        "Team1" => Team.Team1,
        _ => Team.All,
    };

    public zq_VelorView? FindPlayerView(int viewId) => Client?.FindView(viewId)?.Host as zq_VelorView;

    public Transform? FindPlayerRoot(int viewId) => FindPlayerView(viewId)?.transform.root;

    public GameObject? FindVelorPlayer(Player player) => GameObject.Find(player.NickName);

    public static zq_VelorView? GetVelorView(GameObject target) =>
        target.GetComponent<zq_VelorView>() ?? target.GetComponentInChildren<zq_VelorView>(true);

    public Transform Root => transform.root;

    public Transform? Parent => transform.parent;

    /// <summary>Refills <see cref="PlayerList"/> with the room's players of that team.</summary>
    public List<Player> GetPlayersInTeam(string team)
    {
        PlayerList.Clear();
        if (Client is { } client)
            foreach (var player in client.PlayerList)
                if (GetTeam(player) == team) PlayerList.Add(player);
        return PlayerList;
    }
}
