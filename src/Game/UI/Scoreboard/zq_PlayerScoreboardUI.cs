/*
 * Displays one player or bot and decides when its row has to go. Init binds the row to one of the
 * two, and Refresh later rewrites the texts or, when the binding no longer holds, calls RemoveSelf
 * and returns false. RemoveSelf goes through the scoreboard so that its lists and keys lose the
 * row as well. A player's row keeps its Player object, while a bot's row looks its record up by
 * name at each update.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>One row: name (with the account's role), kills, deaths, score, level icon; the master's kick button.</summary>
public sealed class zq_PlayerScoreboardUI : zq_PlayerScoreboardUIBase
{
    public Text? NameText;
    public Text? KillsText;
    public Text? DeathsText;
    public Text? ScoreText;
    public GameObject? KickButton;
    public Image? LevelIcon;
    public GameObject? localHighlight;
    public bool isInitializated;
    /// <summary>
    /// For a player, the team at Init, against which Refresh detects a change; for a bot, the team
    /// of the latest record.
    /// </summary>
    public Team InitTeam;

    protected override void OnEnable()
    {
        base.OnEnable();
        // An initialised row left with neither player nor bot has nothing to show; a copy not yet
        // initialised is spared.
        if (isInitializated && RealPlayer is null && Bot is null) Destroy(gameObject);
    }

    public override void Init(Player? player, TARQBotProperties? bot)
    {
        Bot = bot;
        isBotBinding = bot is not null;
        isInitializated = true;
        if (isBotBinding)
        {
            UpdateBot();
            return;
        }
        if (player is null) return;
        RealPlayer = player;
        gameObject.name = HudText.Format("{0} [{1}]", player.NickName, player.ActorNumber);
        InitTeam = player.GetPlayerTeam();
        UpdatePlayer();
    }

    void UpdatePlayer()
    {
        var player = RealPlayer!;
        if (NameText)
        {
            NameText!.supportRichText = true;
            NameText.text = NameAndRole(player);
        }
        // Until the player has a kills property only the name is written; counters, highlight,
        // kick button and level icon stay as they were.
        if (!player.CustomProperties.ContainsKey(PropertiesKeys.KillsKey)) return;

        bool isLocal = zq_TARQ.Utility.IsLocalPlayer(player) || (LocalPlayer is { } me && me.ActorNumber == player.ActorNumber);
        localHighlight?.SetActive(isLocal);
        SetNumber(KillsText, Counter(player, PropertiesKeys.KillsKey));
        SetNumber(DeathsText, Counter(player, PropertiesKeys.DeathsKey));
        SetNumber(ScoreText, Counter(player, PropertiesKeys.ScoreKey));
        // Kicking is offered only if the game data allows it, the row is not the local player's,
        // and this client is the master.
        bool canKick = zq_GameData.Instance is { MasterCanKickPlayers: true } && !isLocal && Client is { IsMasterClient: true };
        KickButton?.SetActive(canKick);
        ShowLevel(HudLinks.Levels?.GetPlayerLevelIcon(player));
    }

    /// <summary>"&lt;b&gt;role&lt;/b&gt; nick"; the nick and role are player strings and stay plain.</summary>
    public static string NameAndRole(Player player) =>
        player.CustomProperties.TryGetValue(PropertiesKeys.UserRole, out var role)
            ? HudText.Format("<b>{1}</b> {0}", HudText.Plain(player.NickName), HudText.Plain(role as string ?? ""))
            : HudText.Plain(player.NickName);

    public override bool Refresh()
    {
        if (isBotBinding) return UpdateBot();
        // A player moving from Team1 to Team2 fails the last test: this row goes, and UpdateTables
        // makes another in the new team's table.
        if (RealPlayer is { } player && StillInRoom(player) && player.GetPlayerTeam() == InitTeam)
        {
            UpdatePlayer();
            return true;
        }
        RemoveSelf();
        return false;
    }

    /// <summary>
    /// Without a current room the player counts as present, so rows are not removed merely because
    /// there is no room to check.
    /// </summary>
    bool StillInRoom(Player player) => Client?.CurrentRoom is not { } room || room.Players.ContainsKey(player.ActorNumber);

    public override bool UpdateBot()
    {
        // The record is fetched again by name, as the held one may belong to an older list. An
        // unnamed bot or a missing record ends the row.
        var record = Bot is { Name.Length: > 0 } bot ? FindRecord(bot.Name) : null;
        if (record is null)
        {
            RemoveSelf();
            return false;
        }
        Bot = record;
        gameObject.name = record.Name;
        NameText?.SetPlainText(record.Name);
        localHighlight?.SetActive(false);
        SetNumber(KillsText, record.Kills);
        SetNumber(DeathsText, record.Deaths);
        SetNumber(ScoreText, record.Score);
        InitTeam = record.Team;
        KickButton?.SetActive(false);
        ShowLevel(HudLinks.Levels?.GetLevelIcon(record.Score));
        return true;
    }

    TARQBotProperties? FindRecord(string name)
    {
        var bots = Scoped<IScoreboardBots>();
        if (bots is null) return null;
        foreach (var record in bots.BotsStatistics)
            if (record.Name == name) return record;
        return null;
    }

    void RemoveSelf()
    {
        // The parent search includes inactive objects, since rows can be refreshed while the board
        // is hidden. If no board is found or it does not know the row, the row destroys itself
        // below.
        if ((GetComponentInParent<zq_PlayerScoreboardBase>(true) ?? zq_PlayerScoreboardBase.Instance) is { } board && board.RemoveUIBinding(this)) return;
        Destroy(gameObject);
    }

    /// <summary>
    /// A bot's score comes from the record of the last update, a player's from the live counter; a
    /// row bound to neither scores 0.
    /// </summary>
    public override int GetScore() => isBotBinding ? Bot?.Score ?? 0 : RealPlayer is { } p ? Counter(p, PropertiesKeys.ScoreKey) : 0;

    public override Team GetTeam() => InitTeam;

    /// <summary>The kick button: the master asks the player to leave.</summary>
    public void Kick()
    {
        // Mastership is checked again at the click, because the button's visibility dates from the
        // last refresh.
        if (Client is { IsMasterClient: true } && RealPlayer is { } player) Velor?.KickPlayer(player);
    }

    /// <summary>The row button.</summary>
    public void OnClick() => (GetComponentInParent<zq_PlayerScoreboardBase>(true) ?? zq_PlayerScoreboardBase.Instance)?.OnPlayerClicked(isBotBinding ? null : RealPlayer);

    void ShowLevel(Sprite? icon)
    {
        if (!LevelIcon) return;
        LevelIcon!.sprite = icon;
        // A null icon hides the image object, so no blank image is drawn.
        LevelIcon.gameObject.SetActive(icon is not null);
    }

    // The local player's own counters count its latest writes before the relay echoes them.
    static int Counter(Player player, string key) => LocalPlayerCounters.Get(player, key);

    static void SetNumber(Text? text, int value)
    {
        if (text) text!.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
