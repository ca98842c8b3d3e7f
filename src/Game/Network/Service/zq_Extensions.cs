using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>Helpers on network players and rooms: counters, teams, team scores, room info, delayed calls.</summary>
public static class zq_Extensions
{
    public static int GetKills(this Player player) => LocalPlayerCounters.Get(player, PropertiesKeys.KillsKey);

    public static int GetDeaths(this Player player) => LocalPlayerCounters.Get(player, PropertiesKeys.DeathsKey);

    public static int GetPlayerScore(this Player player) => LocalPlayerCounters.Get(player, PropertiesKeys.ScoreKey);

    /// <summary>Adds to the player's own kills; the local copy counts the new value at once.</summary>
    public static void PostKill(this Player player, int kills)
    {
        int sum = LocalPlayerCounters.Add(player, PropertiesKeys.KillsKey, kills);
        Log.Info("PostKill(this Player p, int kills) " + sum.ToString(CultureInfo.InvariantCulture));
    }

    public static void PostDeaths(this Player player, int deaths) => LocalPlayerCounters.Add(player, PropertiesKeys.DeathsKey, deaths);

    public static void PostScore(this Player player, int points) => LocalPlayerCounters.Add(player, PropertiesKeys.ScoreKey, points);

    /// <summary>"Team2", "Team1" and "All" by name; anything else, or nothing, is None. The local player's own choice counts at once.</summary>
    public static Team GetPlayerTeam(this Player player) => LocalPlayerCounters.GetText(player, PropertiesKeys.TeamKey) switch
    {
        "Team2" => Team.Team2,
        "Team1" => Team.Team1,
        "All" => Team.All,
        _ => Team.None,
    };

    public static void SetPlayerTeam(this Player player, Team team) =>
        LocalPlayerCounters.Set(player, PropertiesKeys.TeamKey, team.ToString());

    public static bool isTeamMate(this Player player) =>
        zq_VelorNetwork.LocalPlayer is { } local && player.GetPlayerTeam() == local.GetPlayerTeam();

    public static Team OppsositeTeam(this Team team) => team switch
    {
        Team.Team1 => Team.Team2,
        Team.Team2 => Team.Team1,
        _ => Team.All,
    };

    public static int GetRoomScore(this Room room, Team team)
    {
        string? key = team switch { Team.Team1 => PropertiesKeys.Team1Score, Team.Team2 => PropertiesKeys.Team2Score, _ => null };
        return key is not null && NetValue.TryInt(room.CustomProperties, key, out int score) ? score : 0;
    }

    /// <summary>
    /// Adds to a team's room score ("rTs1" for Team1, "rTs2" for any other team but None). Two clients scoring at
    /// once both count: the write is a compare-and-set that goes again when another write came first.
    /// </summary>
    public static void SetTeamScore(this Room room, Team team, int add)
    {
        if (team == Team.None) return;
        string key = team == Team.Team1 ? PropertiesKeys.Team1Score : PropertiesKeys.Team2Score;
        var network = NetworkOf(room);
        if (network is null)
        {
            Log.Warning($"Team score of {team} not written: no network object is in room '{room.Name}'.");
            return;
        }
        network.TeamScores.Add(key, add);
    }

    static zq_VelorNetwork? NetworkOf(Room room)
    {
        if (zq_VelorNetwork.Instance is { } main && main.Client.CurrentRoom == room) return main;
        foreach (var network in EngineObject.FindObjectsOfType<zq_VelorNetwork>())
            if (network.Client.CurrentRoom == room) return network;
        return null;
    }

    public static string GetTeamName(this Team team) => team switch
    {
        Team.Team1 => zq_GameData.Instance?.Team1Name ?? "Team1",
        Team.Team2 => zq_GameData.Instance?.Team2Name ?? "Team2",
        _ => "Solo",
    };

    /// <summary>The team's colour (r, g, b, a); white for other teams; an alpha above 0 replaces the colour's.</summary>
    public static Vector4 GetTeamColor(this Team team, float alpha = 0)
    {
        var color = team switch
        {
            Team.Team1 => zq_GameData.Instance?.Team1Color ?? Vector4.One,
            Team.Team2 => zq_GameData.Instance?.Team2Color ?? Vector4.One,
            _ => Vector4.One,
        };
        if (alpha > 0) color.W = alpha;
        return color;
    }

    public static Player[] GetPlayersInTeam(this Player[] players, Team team) =>
        Array.FindAll(players, p => p.GetPlayerTeam() == team);

    /// <summary>The first player with the strictly greatest score.</summary>
    public static Player? GetPlayerWithHighestScore(this Player[] players)
    {
        Player? best = null;
        foreach (var player in players)
            if (best is null || player.GetPlayerScore() > best.GetPlayerScore()) best = player;
        return best;
    }

    public static string NickNameAndRole(this Player player) =>
        player.CustomProperties.TryGetValue(PropertiesKeys.UserRole, out var role)
            ? string.Format(CultureInfo.InvariantCulture, "<b>{1}</b> {0}", player.NickName, role)
            : player.NickName;

    public static GameModeSettings? GetGameModeInfo(this GameMode mode)
    {
        // A plain loop: asked on every bot death, and a lambda over the mode would be a new closure each time.
        if (zq_GameData.Instance is not { } data) return null;
        foreach (var settings in data.gameModes)
            if (settings.gameMode == mode) return settings;
        return null;
    }

    public static GameModeSettings? GetModeInfo(this GameMode mode) => mode.GetGameModeInfo();

    public static string GetName(this GameMode mode) => mode.GetGameModeInfo()?.ModeName ?? "Not define: " + mode;

    /// <summary>A listed room's mode from its "rGm" text; FFA when it names none.</summary>
    public static GameMode GetGameMode(this RoomInfo room) =>
        NetValue.TryString(room.CustomProperties, PropertiesKeys.GameModeKey, out var text) && NetValue.TryEnum(text, out GameMode mode)
            ? mode : GameMode.FFA;

    public static TARQRoomInfo GetRoomInfo(this Room room) => RoomInfoDecoder.Decode(room);

    public static void SavePlayerClass(PlayerClass playerClass) =>
        SettingsStore.SetInt(PropertiesKeys.PlayerClassKey, (int)playerClass);

    public static PlayerClass GetSavePlayerClass(PlayerClass defaultClass) =>
        NetValue.TryEnum(SettingsStore.GetInt(PropertiesKeys.PlayerClassKey, (int)defaultClass), out PlayerClass stored) ? stored : defaultClass;

    /// <summary>Each player's record from the game manager (null where it has none).</summary>
    public static TARQPlayer?[] ToTARQPlayerList(this Player[] players)
    {
        var manager = zq_GameManager.Instance;
        return Array.ConvertAll(players, p => manager?.GetTARQPlayer(p.NickName));
    }

    /// <summary>Runs the callback after the seconds (game time) on the behaviour; stops with it.</summary>
    public static Coroutine InvokeAfter(this Behaviour behaviour, float seconds, Action callback) =>
        behaviour.StartCoroutine(After(seconds, callback));

    static IEnumerator After(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback();
    }

    /// <summary>Only the local player's colliders carry the "Player" tag.</summary>
    public static bool isLocalPlayerCollider(this Collider collider) => collider.CompareTag(zq_TARQ.LocalPlayerTag);

    public static string Localized(this string text, string keyOrId = "", bool plural = false)
    {
        _ = keyOrId;
        _ = plural;
        return text;
    }

    public static bool IsEnumFlagPresent<T>(this T value, T flag) where T : struct, Enum
    {
        long bits = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        long wanted = Convert.ToInt64(flag, CultureInfo.InvariantCulture);
        return (bits & wanted) == wanted;
    }

    /// <summary>A slightly different pitch for each play (the engine's sources have no spread to vary).</summary>
    public static void RandomizeAudioOutput(this AudioSource source) => source.pitch = GameRandom.Range(0.92f, 1.1f);

    /// <summary>
    /// Sizes the picture as large as fits inside its parent, less <paramref name="padding"/> UI units on every
    /// side, keeping the aspect ratio of its sprite (else its texture). A picture without a parent, or with
    /// nothing to draw, keeps its size. Answers the size it ends with.
    /// </summary>
    public static Vector2 SizeToParent(this Engine.UI.Image picture, float padding = 0f)
    {
        var own = picture.rectTransform;
        Vector2 source = picture.sprite is { } sprite ? new Vector2(sprite.rect.width, sprite.rect.height)
            : picture.texture is { } texture ? new Vector2(texture.width, texture.height) : Vector2.Zero;
        if (own.parent is not Engine.UI.RectTransform parent || source.X <= 0f || source.Y <= 0f) return own.rect.size;
        var room = parent.rect.size - new Vector2(2f * Math.Max(0f, padding));
        if (room.X <= 0f || room.Y <= 0f) room = Vector2.Zero;
        float scale = Math.Min(room.X / source.X, room.Y / source.Y);
        var size = source * scale;
        own.SetSizeWithCurrentAnchors(Engine.UI.RectTransform.Axis.Horizontal, size.X);
        own.SetSizeWithCurrentAnchors(Engine.UI.RectTransform.Axis.Vertical, size.Y);
        return size;
    }

    public static string[] AsStringArray(this IEnumerable<int> numbers, string suffix = "") =>
        numbers.Select(n => n.ToString(CultureInfo.InvariantCulture) + suffix).ToArray();
}
