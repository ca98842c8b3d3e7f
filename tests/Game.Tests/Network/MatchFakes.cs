/*
 * Components that take the place of the HUD, finish screen, kill feed and bot manager, so that
 * match logic can run without any real interface. They answer queries with fixed values and store
 * selected calls in public lists or counters, which tests read after running frames. Members with
 * empty bodies accept a call and leave no trace, so a test cannot tell whether it was made.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;

namespace Game.Tests.Network;

// Stand-ins for the HUD, finish screen, kill feed and bot manager, which later subsystems build.

sealed class FakeHud : Behaviour, IMatchHudLink
{
    public readonly List<string> WaitingTexts = new();
    /// <summary>
    /// Keeps the engine time of the call, not the moment the fade is due: the delay and the lobby
    /// flag are dropped.
    /// </summary>
    public readonly List<(bool FadeIn, float At)> Fades = new();
    public bool ShowsTopScoreBoard => true;
    public ITextDisplay? TimeText => null;
    public void ShowWaitingText(string text) => WaitingTexts.Add(text);
    public void HideWaitingText() { }
    public void FinalFade(bool fadeIn, bool goToLobby, float delay) => Fades.Add((fadeIn, Engine.Time.time));
    public void SetCrosshair(bool visible) { }
    public void SetPlayerHud(bool active) { }
    public void SetAutoTeamState(bool active) { }
    public void ShowTeamMenu() { }
    public void SetMenuVisible(bool visible) { }
    public void ResetForRound() { }
}

/// <summary>
/// One component serves both the finish screen and the summary. The summary has its own counter, so
/// a test can tell the countdown's end from the moment the summary shows.
/// </summary>
sealed class FakeFinishScreen : Behaviour, IRoundFinishScreen, IMatchSummaryLink
{
    public readonly List<int> Countdown = new();
    public readonly List<string> Winners = new();
    public int SummaryShown;
    public void ShowWinner(string name) => Winners.Add(name);
    public void ShowCountdown(int seconds) => Countdown.Add(seconds);
    public void CollectData() { }
    public void Show() => SummaryShown++;
}

/// <summary>
/// Received messages and sent ones are kept apart. A team highlight joins its three parts with
/// bars, so one string is enough to compare.
/// </summary>
sealed class FakeKillFeed : Behaviour, IKillFeedLink
{
    public readonly List<Dictionary<string, object?>> Received = new();
    public readonly List<string> Sent = new();
    // The table is lent for the call only.
    public void OnMessageReceive(Dictionary<string, object?> table) => Received.Add(new Dictionary<string, object?>(table));
    public void SendMessageEvent(string text, bool localOnly) => Sent.Add(text);
    public void SendTeamHighlightMessage(string highlight, string text, Team team) => Sent.Add($"{highlight}|{text}|{team}");
}

sealed class FakeBots : Behaviour, IBotManagerLink
{
    /// <summary>
    /// The default stands for no leading bot. A test assigns a bot with kills here, and
    /// GetBotWithMoreKills hands it out from then on.
    /// </summary>
    public TARQBotProperties Top = new() { Name = "None", Team = Team.None };
    public bool BotsActive => true;
    public int BotCount => 1;
    public TARQBotProperties GetBotWithMoreKills() => Top;
    /// <summary>
    /// The list is empty for every team although BotCount says 1, so logic that counts team members
    /// through it finds no bots.
    /// </summary>
    public IReadOnlyList<TARQPlayer> GetAllBotsInTeam(Team team) => [];
    public readonly List<string> BotKills = new();
    public void StartFirstSpawn() { }
    public void RespawnAllBots(bool forcedRespawn) { }
    public void SetBotKill(string botName) => BotKills.Add(botName);
}
