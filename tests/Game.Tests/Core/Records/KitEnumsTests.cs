/*
 * Pins the numbers, underlying types and names of the kit's enums. Values pairs members with their
 * expected numbers, and Enum_has_its_stored_number checks one pair per case, so a failure points
 * to a single member. The remaining tests cover what such pairs cannot express: a number that must
 * stay free, enums that must be one byte wide, and the exact texts of the game modes. A member
 * added to an enum is pinned only once a row for it is added to Values.
 */
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Core.Records;

// These numbers are stored and sent; a renumbering would silently corrupt saved and remote data.
public class KitEnumsTests
{
    /// <summary>
    /// Enum is the common base type, so members of different enums fit in one list. Read the
    /// numbers from the rows instead of counting, as several enums have gaps or odd places:
    /// DamageCause skips 2, PlayerFPState jumps from 4 to 9, GunType.None is 99, LobbyJoinMethod
    /// starts at 1, and SeverRegionCode.none sits at 4 between regions. RoomUILayers doubles from 1
    /// to 128, one bit for each layer, so layers can be combined: TopScoreBoard with KillFeed is 1
    /// + 8 = 9.
    /// </summary>
    public static TheoryData<Enum, int> Values => new()
    {
        { Team.None, 0 }, { Team.Team1, 1 }, { Team.Team2, 2 }, { Team.All, 3 },
        { GameMode.TDM, 0 }, { GameMode.FFA, 1 }, { GameMode.CTF, 2 }, { GameMode.SND, 3 }, { GameMode.CP, 4 },
        { GameMode.GR, 5 }, { GameMode.BR, 6 }, { GameMode.ELIM, 7 }, { GameMode.DM, 8 }, { GameMode.KC, 9 },
        { MatchState.Starting, 0 }, { MatchState.Playing, 1 }, { MatchState.Waiting, 2 }, { MatchState.Finishing, 3 },
        { RoundStyle.Rounds, 0 }, { RoundStyle.OneMacht, 1 }, { RoundStyle.RoundsOneMatch, 2 },
        { RoomTimeState.None, 0 }, { RoomTimeState.Started, 1 }, { RoomTimeState.Countdown, 2 }, { RoomTimeState.Waiting, 3 }, { RoomTimeState.StartedAfterCountdown, 4 },
        { RoomUILayers.TopScoreBoard, 1 }, { RoomUILayers.WeaponData, 2 }, { RoomUILayers.PlayerStats, 4 }, { RoomUILayers.KillFeed, 8 },
        { RoomUILayers.Time, 16 }, { RoomUILayers.Loadout, 32 }, { RoomUILayers.Scoreboards, 64 }, { RoomUILayers.Misc, 128 },
        { DamageCause.Player, 0 }, { DamageCause.Bot, 1 }, { DamageCause.Explosion, 3 }, { DamageCause.FallDamage, 4 },
        { DamageCause.Self, 5 }, { DamageCause.Map, 6 }, { DamageCause.Fire, 7 }, { DamageCause.Vehicle, 8 },
        { GunType.Shotgun, 0 }, { GunType.Machinegun, 1 }, { GunType.Sniper, 2 }, { GunType.Pistol, 3 }, { GunType.Burst, 4 },
        { GunType.Grenade, 5 }, { GunType.Knife, 6 }, { GunType.Launcher, 7 }, { GunType.None, 99 },
        { AmmunitionType.Clips, 0 }, { AmmunitionType.Bullets, 1 },
        { PlayerClass.Assault, 0 }, { PlayerClass.Recon, 1 }, { PlayerClass.Support, 2 }, { PlayerClass.Engineer, 3 },
        { PlayerState.Idle, 0 }, { PlayerState.Walking, 1 }, { PlayerState.Running, 2 }, { PlayerState.Crouching, 3 }, { PlayerState.Jumping, 4 },
        { PlayerState.Climbing, 5 }, { PlayerState.Sliding, 6 }, { PlayerState.Dropping, 7 }, { PlayerState.Gliding, 8 }, { PlayerState.InVehicle, 9 }, { PlayerState.Stealth, 10 },
        { PlayerFPState.Idle, 0 }, { PlayerFPState.Firing, 1 }, { PlayerFPState.Reloading, 2 }, { PlayerFPState.Aiming, 3 }, { PlayerFPState.Running, 4 }, { PlayerFPState.FireAiming, 9 },
        { PlayerRunToAimBehave.BlockAim, 0 }, { PlayerRunToAimBehave.StopRunning, 1 }, { PlayerRunToAimBehave.AimWhileRunning, 2 },
        { SeverRegionCode.eu, 0 }, { SeverRegionCode.us, 1 }, { SeverRegionCode.asia, 2 }, { SeverRegionCode.jp, 3 }, { SeverRegionCode.none, 4 },
        { SeverRegionCode.au, 5 }, { SeverRegionCode.usw, 6 }, { SeverRegionCode.sa, 7 }, { SeverRegionCode.cae, 8 }, { SeverRegionCode.kr, 9 },
        { SeverRegionCode.@in, 10 }, { SeverRegionCode.ru, 11 }, { SeverRegionCode.rue, 12 }, { SeverRegionCode.za, 13 },
        { LobbyState.PlayerName, 0 }, { LobbyState.MainMenu, 1 }, { LobbyState.Host, 2 }, { LobbyState.Join, 3 }, { LobbyState.Settings, 4 }, { LobbyState.ChangeServer, 5 }, { LobbyState.Quit, 6 },
        { LobbyJoinMethod.DirectToMap, 1 }, { LobbyJoinMethod.WaitingRoom, 2 },
        { LobbyConnectionState.Disconnected, 0 }, { LobbyConnectionState.Connected, 1 }, { LobbyConnectionState.Connecting, 2 },
        { LobbyConnectionState.Authenticating, 3 }, { LobbyConnectionState.WaitingForUserName, 4 }, { LobbyConnectionState.ChangingRegion, 5 },
        { InputType.Keyboard, 0 }, { InputType.Xbox, 1 }, { InputType.Playstation, 2 }, { InputType.Other, 3 },
        { AIAgentState.Idle, 0 }, { AIAgentState.Patroling, 1 }, { AIAgentState.Following, 2 }, { AIAgentState.Covering, 3 },
        { AIAgentState.Looking, 4 }, { AIAgentState.Searching, 5 }, { AIAgentState.HoldingPosition, 6 },
        { AIAgentBehave.Agressive, 0 }, { AIAgentBehave.Pasive, 1 }, { AIAgentBehave.Protective, 2 },
        { AIAgentCoverArea.ToPoint, 0 }, { AIAgentCoverArea.ToTarget, 1 }, { AIAgentCoverArea.ToRandomPoint, 2 },
        { AITargetOutRangeBehave.SearchNewNearestTarget, 0 }, { AITargetOutRangeBehave.KeepFollowingBasedOnState, 1 },
        { AILookAt.Target, 0 }, { AILookAt.Path, 1 }, { AILookAt.HitDirection, 2 }, { AILookAt.PathToTarget, 3 },
        { AIRemoteCallType.DestroyBot, 0 }, { AIRemoteCallType.SyncTarget, 1 }, { AIRemoteCallType.CrouchState, 2 }, { AIRemoteCallType.Respawn, 3 },
        { BotKillConsideration.SameAsRealPlayers, 0 }, { BotKillConsideration.OnlyAffectMatchScoreboard, 1 }, { BotKillConsideration.DoNotCountAtAll, 2 },
        { KillFeedMessageType.WeaponKillEvent, 0 }, { KillFeedMessageType.TeamHighlightMessage, 1 }, { KillFeedMessageType.Message, 2 },
        { KillFeedWeaponShowMode.WeaponName, 0 }, { KillFeedWeaponShowMode.WeaponIcon, 1 },
        { BotGameState.Playing, 0 }, { BotGameState.Death, 1 }, { BotGameState.Replaced, 2 }, { BotGameState.WaitingNextRound, 3 },
    };

    /// <summary>
    /// Convert.ToInt32 reads the number whatever the underlying type, so byte enums and int enums
    /// share this check. A direct cast of the boxed value to int would throw for the byte ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Enum_has_its_stored_number(Enum member, int expected) => Assert.Equal(expected, Convert.ToInt32(member));

    /// <summary>
    /// DamageDataTests relies on this gap: a received table with cause 2 must be refused there. A
    /// new cause therefore needs another number, or that test would fail and the number would start
    /// to be accepted.
    /// </summary>
    [Fact]
    public void Damage_cause_two_stays_unused() => Assert.False(Enum.IsDefined(typeof(DamageCause), 2));

    /// <summary>
    /// The underlying type is checked apart from the numbers, because a change from byte to int
    /// would leave each number in Values the same. It would still alter the size of the value and
    /// make unboxing it as a byte throw.
    /// </summary>
    [Theory]
    [InlineData(typeof(PlayerState))]
    [InlineData(typeof(PlayerFPState))]
    [InlineData(typeof(InputType))]
    [InlineData(typeof(AIRemoteCallType))]
    [InlineData(typeof(BotGameState))]
    public void Byte_enums_are_bytes(Type enumType) => Assert.Equal(typeof(byte), Enum.GetUnderlyingType(enumType));

    /// <summary>
    /// GetNames orders the names by their number and not by their place in the source, so this pins
    /// text and number together: TDM is 0, FFA is 1 and KC is 9. Renaming a member changes what
    /// ToString gives, and so the text of the room.
    /// </summary>
    [Fact]
    public void Game_mode_names_are_the_room_texts() =>
        Assert.Equal(["TDM", "FFA", "CTF", "SND", "CP", "GR", "BR", "ELIM", "DM", "KC"], Enum.GetNames<GameMode>());
}
