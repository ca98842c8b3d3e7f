/*
 * Gathers the wording shown to players in one place, as plain constants with no lookup or language
 * switch. A caller either shows a text as it is or fills its numbered placeholders with
 * string.Format, so the count and order of placeholders are a contract with every caller: a
 * placeholder without an argument throws, while a surplus argument is silently dropped. Constants
 * are also copied into the assemblies that use them, which must be rebuilt to pick up new wording.
 * The two lists are static read-only fields instead, since a constant cannot hold a list.
 */
namespace TARQ.Runtime;

/// <summary>The game's fixed user texts (English). Texts with "{n}" are format strings; markup is the UI's rich text.</summary>
public static class zq_GameTexts
{
    public const string Players = "Players";
    public const string TDM = "Team Death Match";
    public const string FFA = "Free For All";
    /// <summary>
    /// The same words appear again in CaptureTheFlag, a separate constant; edit both if they are to
    /// stay alike.
    /// </summary>
    public const string CTF = "Capture The Flag";
    public const string SND = "Search And Destroy";
    public const string CP = "Cover Point";
    public const string GR = "Gun Race";
    public const string LSM = "Last Man Standing";
    public const string ELIM = "Elimination";
    public const string KC = "Kill Confirmed";
    public const string PickUpMedicalKit = "Pick up medical kit";
    public const string PickUpAmmoKit = "Pick up ammo kit";
    /// <summary>
    /// The arguments are not in reading order: the coloured name is argument 0 and the key is
    /// argument 1. Formatting with "Rifle" and "F" reads "Press F for pick up Rifle".
    /// </summary>
    public const string PickUpWeapon = "Press {1} for pick up <color=#70ABFF>{0}</color>";
    public const string PickUpWeaponEquipped = "<color=#70ABFF>{0}</color> is already equipped.";
    public const string Touch = "Touch";
    public const string OutOfAmmo = "Out of ammo";
    public const string Reload = "Reload";
    public const string LowAmmo = "Low Ammo";
    public const string OpenDoor = "Open door";
    public const string CloseDoor = "Close door";
    public const string JumpOffLadder = "Jump off of ladder";
    public const string TryAgain = "Try again";
    public const string Ok = "Ok";
    // "STAR" is the shipped wording; kept as players know it.
    public const string PlayerStart = "PLAYER STAR:\n<size=8><color=black>{0}</color></size>";
    public const string Killed = "Killed";
    public const string HeadShot = "HeadShot!";
    public const string JoinedInMatch = "Joined in the match";
    public const string LeftOfMatch = "Left of match";
    public const string CommittedSuicide = "Has committed suicide";
    public const string DeathByFall = "Death by Fall";
    public const string KilledEnemy = "Enemy killed";
    public const string HeatShotBonus = "HeadShot Bonus";
    /// <summary>
    /// Ends in a space so that more text can be joined straight on; trimming it would run the words
    /// together.
    /// </summary>
    public const string JoinIn = "Join in ";
    /// <summary>
    /// Needs three arguments: "Ann", 3 and 10 give "Ann | 3/10" in small black type under the
    /// heading.
    /// </summary>
    public const string GRPlayerWinning = "PLAYER WINNING:\n<size=10><color=black>{0} | {1}/{2}</color></size>";
    /// <summary>
    /// A single character outside ASCII, so the source must stay in a Unicode encoding and the
    /// label's font needs this glyph.
    /// </summary>
    public const string NoLimit = "∞";
    public const string Spectating = "Spectating";
    public const string KillingInAction = "KILLED IN ACTION";
    /// <summary>
    /// The size tag closes before the "s" and the color tag after it: the number is drawn large,
    /// its unit at normal size, and both are red. Keep the tags nested in this order.
    /// </summary>
    public const string KillZoneMessage = "Return to the battlefield in\n<color=red><size=25>{0}</size>s</color>";
    public const string ServerMesagge = "[Server]";
    /// <summary>
    /// Repeats the ServerMesagge prefix as literal text, so a change there does not reach this
    /// line. The two keys are literal too and do not follow a rebinding.
    /// </summary>
    public const string OpenChatStart = "[Server]: Press 'T' or 'Y' for open chat box";
    public const string NoOneWonName = "NO ONE";
    /// <summary>
    /// The text names no unit, so the argument has to bring one if it is wanted: "10s" rather than
    /// 10.
    /// </summary>
    public const string AFKWarning = "You are AFK, you will be kicked in: {0}";
    /// <summary>
    /// Has no placeholder and no closing space, as does FinalRounds; a countdown has to be shown
    /// beside it or joined on with its own space.
    /// </summary>
    public const string FinalOneMatch = "Return to Lobby in";
    public const string FinalRounds = "Next Round in";
    public const string FinalWinner = "Won this round!";
    public const string NoRoomsCreated = "THERE ARE NOT ROOMS CREATED YET, CREATE ONE TO PLAY.";
    public const string Spectators = "<b>{0}</b> SPECTATORS";
    /// <summary>
    /// One bold pair spans both placeholders, so 2 and 8 show "2 OF 8" all in bold.
    /// </summary>
    public const string WaitingPlayers = "WAITING FOR PLAYERS <b>{0} OF {1}</b>";
    public const string RespawnIn = "RESPAWN IN: {0}";
    public const string LoadingLocalContent = "LOADING LOCAL GAME CONTENT...";
    public const string ConnectingToGameServer = "CONNECTING TO THE SERVER...";
    /// <summary>
    /// Makes three lines; the size tag covers only the first, and the cause follows at the label's
    /// own size.
    /// </summary>
    public const string DisconnectCause = "<size=25><b>OPPS!</b></size>\nCOULD NOT CONNECT TO THE SERVER.\nCAUSE: {0}";
    public const string StartingOfflineRoom = "STARTING OFFLINE ROOM...";
    public const string StartingMatch = "STARTING MATCH...";
    public const string QuitGameConfirmation = "<b>Quit game?</b>\n\nAre you sure you want to quit the game?";
    public const string WaitingTeamBalance = "Waiting for balance team players";
    public const string AnotherSessionOpen = "Your account has connected from another game session.";
    public const string FinishingUp = "FINISHING UP...";
    public const string VerifyingSession = "VERIFYING SESSION...";
    public const string ChangeRegionAsk = "Change server region?";
    public const string LeaveMatchWarning = "ARE YOU SURE TO LEAVE THE MATCH?";
    public const string CaptureTheFlag = "Capture The Flag";
    public const string ObtainedFlag = "Obtained at the {0} flag";
    public const string CoverPointTime = "TAKING POINT IN: <b>{0}</b>";
    public const string FireTypeAuto = "AUTO";
    public const string FireTypeSemi = "SEMI";
    public const string FireTypeSingle = "SINGLE";
    /// <summary>
    /// The position is the option's index: 0, 1 and 2 from left to right, so new entries belong at
    /// the end. SetOptions on zq_SingleSettingsBinding takes a List, so this has to be copied into
    /// one before it can be passed there.
    /// </summary>
    public static readonly IReadOnlyList<string> AntiStropicOptions = ["Disable", "Enable", "Force Enable"];
    /// <summary>
    /// Here and in the next three texts the caption is bold and the count plain, the reverse of
    /// Spectators.
    /// </summary>
    public const string RoomsCreated = "<b>ROOMS CREATED:</b> {0}";
    public const string PlayersOnline = "<b>PLAYERS ONLINE:</b> {0}";
    public const string PlayersPlaying = "<b>PLAYERS PLAYING:</b> {0}";
    public const string PlayersInLobby = "<b>PLAYERS IN LOBBY:</b> {0}";
    public const string KickConfirmation = "{0} HAS BEEN KICKED!";
    public const string KickFailed = "{0} HAS NOT BEEN KICKED!";
    public const string VoteBy = "VOTE BY: {0}";
    /// <summary>
    /// The single quotes are ordinary characters to string.Format and show around the name.
    /// </summary>
    public const string KickQuestion = "KICK '{0}'?";
    public const string YouVote = "YOU VOTE {0}";
    public const string LeaveRoomConfirmation = "Are you sure you want to leave the room?";
    public const string EnterAsSpectator = "Are you sure to enter as spectator?";
    public const string Kills = "Kills";
    public const string Deaths = "Deaths";
    public const string Score = "Score";
    public const string TimePlayed = "Time Played";
    /// <summary>
    /// The plus sign is fixed text, so pass a bare number: 50 gives "Win Match: +50".
    /// </summary>
    public const string WinMatch = "Win Match: +{0}";
    public const string TotalScore = "Total Score";

    /// <summary>Names the bot manager draws bot names from.</summary>
    public static readonly IReadOnlyList<string> RandomNames =
    [
        "James", "Mary", "Robert", "Linda", "Michael", "Sarah", "David", "Karen", "Daniel", "Nancy",
        "Paul", "Laura", "Mark", "Emily", "Steven", "Anna", "Kevin", "Julia", "Brian", "Helen",
        "George", "Rachel", "Edward", "Olivia", "Jason", "Sophia", "Ryan", "Grace", "Jacob", "Chloe",
        "Gary", "Megan", "Eric", "Hannah", "Frank", "Alice", "Scott", "Zoe", "Henry", "Lucy",
        "Adam", "Ella", "Peter", "Ruby", "Oscar", "Nina", "Hugo", "Iris", "Leo", "Maya",
        "Ivan", "Vera", "Omar", "Lena", "Victor", "Tara", "Felix", "Smith", "Johnson", "Brown",
        "Miller", "Wilson", "Moore", "Taylor", "Anderson", "Thomas", "Jackson", "White", "Harris", "Martin",
        "Thompson", "Garcia", "Martinez", "Clark", "Lewis", "Walker", "Hall", "Allen", "Young", "King",
        "Wright", "Lopez", "Hill", "Green", "Adams", "Baker", "Nelson", "Carter", "Mitchell", "Perez",
        "Roberts", "Turner", "Phillips", "Campbell", "Parker", "Evans", "Edwards", "Collins", "Stewart", "Morris",
        "Rogers", "Reed", "Cook", "Morgan", "Bell", "Murphy", "Bailey", "Cooper", "Richardson", "Cox",
        "Howard", "Ward", "Torres", "Peterson",
    ];
}
