/*
 * Keeps the player's choices as indexes into the game data's lists and turns them into labels and
 * a TARQRoomInfo. SetupSelectors loads the starting choices; after that the Next and Toggle
 * methods change one choice and call Refresh, which brings the indexes into range, writes map and
 * mode back to zq_GameData and redraws from BuildRoomInfo. The chosen mode lives in
 * zq_GameData.selectedMode, not here, and is checked against the map at each read.
 * zq_GameData.Instance must exist before any of this runs.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// The create-room window's selectors (map, mode, players, time, goal, max ping, friendly fire, team selection)
/// and the record they make. The team selector shows only for modes that let players choose their team.
/// </summary>
public sealed class zq_LobbyRoomCreator : Behaviour
{
    public Text? MapText, ModeText, PlayersText, TimeText, GoalText, PreviewText, PingText, FriendlyFireText, TeamSelectionText;
    /// <summary>The team selector's object, hidden for modes that force automatic teams.</summary>
    public GameObject? TeamSelectionSelector;
    public int mapIndex, playersIndex, timeIndex, goalIndex;
    /// <summary>
    /// -1 means not chosen yet; the lobby's current setting is used until then.
    /// </summary>
    public int pingIndex = -1;
    public bool friendlyFire;
    public bool autoTeamSelection = true;
    /// <summary>Optional: a room made with a password asks for it at every join.</summary>
    public InputField? PasswordField;

    /// <summary>
    /// Trimmed, and empty when there is no field. BuildRoomInfo does not carry it, so whoever makes
    /// the room reads it here.
    /// </summary>
    public string RoomPassword => PasswordField?.text.Trim() ?? "";

    static zq_GameData Data => zq_GameData.Instance!;

    /// <summary>
    /// An index out of range gives a blank map instead of an exception.
    /// </summary>
    MapInfo Map => Data.AllScenes.ElementAtOrDefault(mapIndex) ?? new MapInfo();

    /// <summary>The modes the chosen map allows among the lobby's enabled ones.</summary>
    List<GameModeSettings> Modes => Map.GetAllowedGameModes(zq_Lobby.Instance?.GameModes ?? Data.gameModes.ToArray());

    GameModeSettings Mode
    {
        get
        {
            // The stored mode counts only while the map allows it. If selectedMode is 2 and the
            // map allows just modes 0 and 1, the result is the first allowed one; with none
            // allowed it is a blank mode.
            var modes = Modes;
            var selected = Data.gameModes.ElementAtOrDefault(Data.selectedMode);
            return selected is not null && modes.Contains(selected) ? selected : modes.FirstOrDefault() ?? new GameModeSettings();
        }
    }

    /// <summary>
    /// Never empty, so Pings.Length - 1 is a valid upper bound for the clamps below.
    /// </summary>
    static int[] Pings => zq_Lobby.Instance?.MaxPing is { Length: > 0 } pings ? pings : [1000];

    public void SetupSelectors()
    {
        // The inner Max matters for an empty list: Math.Clamp throws when its upper bound is -1
        // and its lower 0. With 3 maps, a stored 5 becomes 2.
        mapIndex = Math.Clamp(Data.selectedMap, 0, Math.Max(0, Data.AllScenes.Count - 1));
        if (pingIndex < 0) pingIndex = zq_Lobby.Instance?.CurrentMaxPing ?? 0;
        if (PasswordField is { } password) password.text = ""; // a password typed for an earlier room is not reused
        Refresh();
    }

    public void NextMap() { mapIndex = Data.AllScenes.Count == 0 ? 0 : (mapIndex + 1) % Data.AllScenes.Count; Refresh(); }

    public void NextMode()
    {
        var modes = Modes;
        if (modes.Count == 0) return;
        int at = modes.IndexOf(Mode);
        // The step is taken in the allowed list but stored as an index into Data.gameModes: if
        // modes 0 and 2 are allowed, the one after 0 is stored as 2.
        Data.selectedMode = Data.gameModes.IndexOf(modes[(at + 1) % modes.Count]);
        Refresh();
    }

    public void NextPlayers() { playersIndex = Next(playersIndex, Mode.maxPlayers.Count); Refresh(); }
    public void NextTime() { timeIndex = Next(timeIndex, Mode.timeLimits.Count); Refresh(); }
    public void NextGoal() { goalIndex = Next(goalIndex, Mode.GameGoalsOptions.Count); Refresh(); }
    public void NextPing() { pingIndex = Next(pingIndex, Pings.Length); Refresh(); }
    public void ToggleFriendlyFire() { friendlyFire = !friendlyFire; Refresh(); }
    public void ToggleTeamSelection() { autoTeamSelection = !autoTeamSelection; Refresh(); }

    /// <summary>Teams are picked automatically when the mode says so, whatever the selector shows.</summary>
    public bool AutoTeamSelection => Mode.AutoTeamSelection || autoTeamSelection;

    /// <summary>
    /// Wraps round: with 3 options, 2 goes to 0. The zero check avoids a remainder by zero.
    /// </summary>
    static int Next(int index, int count) => count == 0 ? 0 : (index + 1) % count;

    void Refresh()
    {
        Data.selectedMap = mapIndex;
        // A new map may have ruled out the stored mode, so the mode is settled before the indexes
        // are clamped to its lists: playersIndex 3 becomes 1 in a mode with two options.
        Data.selectedMode = Math.Max(0, Data.gameModes.IndexOf(Mode));
        var mode = Mode;
        playersIndex = Math.Clamp(playersIndex, 0, Math.Max(0, mode.maxPlayers.Count - 1));
        timeIndex = Math.Clamp(timeIndex, 0, Math.Max(0, mode.timeLimits.Count - 1));
        goalIndex = Math.Clamp(goalIndex, 0, Math.Max(0, mode.GameGoalsOptions.Count - 1));
        pingIndex = Math.Clamp(pingIndex, 0, Pings.Length - 1);
        var info = BuildRoomInfo();
        if (MapText is { } map) map.text = "MAP: " + info.mapName.ToUpperInvariant();
        if (ModeText is { } modeText) modeText.text = "MODE: " + mode.ModeName.ToUpperInvariant();
        if (PlayersText is { } players) players.text = $"{info.maxPlayers} Players";
        // The time is in seconds and the division drops the remainder: 600 shows 10, 90 shows 1.
        if (TimeText is { } time) time.text = $"{info.time / 60} Minute";
        if (GoalText is { } goal) goal.text = $"{info.goal} {mode.GoalName}";
        if (PreviewText is { } preview) preview.text = info.mapName.ToUpperInvariant();
        if (PingText is { } ping) ping.text = $"MAX PING: {info.maxPing} ms";
        if (FriendlyFireText is { } ff) ff.text = info.friendlyFire ? "FRIENDLY FIRE: ON" : "FRIENDLY FIRE: OFF";
        if (TeamSelectionText is { } teams) teams.text = autoTeamSelection ? "TEAMS: AUTOMATIC" : "TEAMS: PLAYERS CHOOSE";
        TeamSelectionSelector?.SetActive(!mode.AutoTeamSelection);
    }

    public TARQRoomInfo BuildRoomInfo()
    {
        var mode = Mode;
        var map = Map;
        // An option that is missing, zero or negative falls back to 8 players or 600 seconds. The
        // ping index is clamped again here because it can still be -1 before SetupSelectors has
        // run.
        return new TARQRoomInfo
        {
            mapName = map.ShowName,
            sceneName = map.RealSceneName,
            maxPlayers = mode.maxPlayers.ElementAtOrDefault(playersIndex) is > 0 and var p ? p : 8,
            maxPing = Pings[Math.Clamp(pingIndex < 0 ? zq_Lobby.Instance?.CurrentMaxPing ?? 0 : pingIndex, 0, Pings.Length - 1)],
            goal = mode.GetGoalValue(goalIndex),
            gameMode = mode.gameMode,
            time = mode.timeLimits.ElementAtOrDefault(timeIndex) is > 0 and var t ? t : 600,
            friendlyFire = friendlyFire,
            autoTeamSelection = AutoTeamSelection,
            roundStyle = RoundStyle.OneMacht,
            privateRoom = Data.IsPrivate ? 1 : 0,
        };
    }
}
