namespace TARQ.Runtime;

// The enums shared by the whole kit. Their numbers are stored in settings and sent over the network,
// so a value is never renumbered; new members take fresh numbers.

public enum Team { None = 0, Team1 = 1, Team2 = 2, All = 3 }

/// <summary>Stored in rooms by name ("TDM", "FFA", ...), so the names are part of the wire format too.</summary>
public enum GameMode { TDM = 0, FFA = 1, CTF = 2, SND = 3, CP = 4, GR = 5, BR = 6, ELIM = 7, DM = 8, KC = 9 }

public enum MatchState { Starting = 0, Playing = 1, Waiting = 2, Finishing = 3 }

public enum RoundStyle { Rounds = 0, OneMacht = 1, RoundsOneMatch = 2 }

public enum RoomTimeState { None = 0, Started = 1, Countdown = 2, Waiting = 3, StartedAfterCountdown = 4 }

/// <summary>HUD parts that can be shown or hidden together.</summary>
[Flags]
public enum RoomUILayers
{
    TopScoreBoard = 1,
    WeaponData = 2,
    PlayerStats = 4,
    KillFeed = 8,
    Time = 16,
    Loadout = 32,
    Scoreboards = 64,
    Misc = 128,
}

/// <summary>2 was retired; it stays unused so old stored values do not change meaning.</summary>
public enum DamageCause { Player = 0, Bot = 1, Explosion = 3, FallDamage = 4, Self = 5, Map = 6, Fire = 7, Vehicle = 8 }

public enum GunType { Shotgun = 0, Machinegun = 1, Sniper = 2, Pistol = 3, Burst = 4, Grenade = 5, Knife = 6, Launcher = 7, None = 99 }

public enum AmmunitionType { Clips = 0, Bullets = 1 }

public enum PlayerClass { Assault = 0, Recon = 1, Support = 2, Engineer = 3 }

public enum PlayerState : byte
{
    Idle = 0, Walking = 1, Running = 2, Crouching = 3, Jumping = 4, Climbing = 5,
    Sliding = 6, Dropping = 7, Gliding = 8, InVehicle = 9, Stealth = 10,
}

public enum PlayerFPState : byte { Idle = 0, Firing = 1, Reloading = 2, Aiming = 3, Running = 4, FireAiming = 9 }

public enum PlayerRunToAimBehave { BlockAim = 0, StopRunning = 1, AimWhileRunning = 2 }

public enum SeverRegionCode
{
    eu = 0, us = 1, asia = 2, jp = 3, none = 4, au = 5, usw = 6, sa = 7,
    cae = 8, kr = 9, @in = 10, ru = 11, rue = 12, za = 13,
}

public enum LobbyState { PlayerName = 0, MainMenu = 1, Host = 2, Join = 3, Settings = 4, ChangeServer = 5, Quit = 6 }

public enum LobbyJoinMethod { DirectToMap = 1, WaitingRoom = 2 }

public enum LobbyConnectionState
{
    Disconnected = 0, Connected = 1, Connecting = 2, Authenticating = 3, WaitingForUserName = 4, ChangingRegion = 5,
}

public enum InputType : byte { Keyboard = 0, Xbox = 1, Playstation = 2, Other = 3 }

public enum AIAgentState
{
    Idle = 0, Patroling = 1, Following = 2, Covering = 3, Looking = 4, Searching = 5, HoldingPosition = 6,
}

public enum AIAgentBehave { Agressive = 0, Pasive = 1, Protective = 2 }

public enum AIAgentCoverArea { ToPoint = 0, ToTarget = 1, ToRandomPoint = 2 }

public enum AITargetOutRangeBehave { SearchNewNearestTarget = 0, KeepFollowingBasedOnState = 1 }

public enum AILookAt { Target = 0, Path = 1, HitDirection = 2, PathToTarget = 3 }

public enum AIRemoteCallType : byte { DestroyBot = 0, SyncTarget = 1, CrouchState = 2, Respawn = 3 }

public enum BotKillConsideration { SameAsRealPlayers = 0, OnlyAffectMatchScoreboard = 1, DoNotCountAtAll = 2 }

public enum KillFeedMessageType { WeaponKillEvent = 0, TeamHighlightMessage = 1, Message = 2 }

public enum KillFeedWeaponShowMode { WeaponName = 0, WeaponIcon = 1 }
