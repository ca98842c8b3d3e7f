/*
 * Carries references to the built HUD's parts and has no behaviour of its own. The members are
 * required, so an object initializer that leaves one out does not compile: a member added here
 * must also be set where the object is made.
 */
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>What <see cref="HudBuilder"/> made, for the scene that placed it (and tests, tools).</summary>
public sealed class HudBuild
{
    public required Canvas Canvas;
    public required zq_UIReferences Root;
    public required zq_PlayerUIBank PlayerBank;
    public required zq_Crosshair Crosshair;
    public required zq_DamageIndicator DamageIndicator;
    public required zq_AmmoIndicatorUI AmmoIndicator;
    public required zq_EquippedWeaponUI EquippedWeapon;
    public required zq_WeaponLoadoutUI Loadout;
    public required zq_KillFeedUI KillFeedPanel;
    public required zq_RoomNotificationsUI Notifications;
    public required zq_LocalKillNotifier LocalKills;
    public required zq_PickUpUI PickUp;
    public required zq_PlayerScoreboard Scoreboard;
    public required zq_RoundFinishScreen RoundFinish;
    public required zq_GameFinish GameFinish;
    public required zq_KillCamUI KillCam;
    public required zq_MatchInformationDisplay MatchInfo;
    /// <summary>The pre-match countdown's panel (hidden) and its number, for the scene's countdown.</summary>
    public required Engine.GameObject Countdown;
    /// <summary>
    /// Sits inside Countdown and starts empty, so it needs a number before the panel is shown.
    /// </summary>
    public required Text CountdownText;
    public required zq_TeamDeathMatchUI TeamScores;
    public required zq_FreeForAllUI FreeForAllScore;
    public required zq_CaptureOfFlagUI FlagScores;
    /// <summary>
    /// The streak counter is on the same object and is reached through this notifier's Manager
    /// field.
    /// </summary>
    public required zq_KillNotifier KillStreak;
    public required zq_LevelChecker LevelUp;
    public required zq_MiniMap MiniMap;
    public required zq_FrameRate FrameRate;
    public required Text WeaponNameText;
    public required zq_PauseMenu PauseMenu;
    public required zq_KickVotationUI VotePanel;
    public required zq_RoomChat Chat;
}
