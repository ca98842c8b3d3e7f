namespace TARQ.Runtime;

// Choices held by the game data and read by the Parts that act on them.

public enum KillCameraType { OrbitTarget = 0, ObserveDeath = 1 }

public enum LocalKillsShowMode { Queqe = 0, List = 1, Custom = 2 }

public enum AutoChangeOnPickup { Always = 0, OnlyOnEmptySlots = 1, OnlyOnReplacements = 2, Never = 3 }

public enum LeaveSpectatorModeAction { AllowSelectTeam = 0, ReturnToLobby = 1 }

public enum OnRoundStartedSpawn { SpawnAfterSelectTeam = 0, WaitUntilRoundFinish = 1 }

public enum OnPlayerDie { SpawnAfterDelay = 0, SpawnAfterRoundFinish = 1 }

public enum RoundModeAllowed { AllowBoth = 0, RoundModeOnly = 1, SingleRoundOnly = 2, OneRoundOfMultipleRoundsOnly = 3 }

public enum ItemUnlockMethod { UnlockedByDefault = 0, PurchasedOnly = 1, LevelUpOnly = 2, PurchasedOrLevelUp = 3, Hidden = 4 }

/// <summary>The type half of a purchase record's key.</summary>
public enum TARQItemType
{
    Weapon = 0, WeaponCamo = 1, PlayerSkin = 2, PlayerAccesory = 3, Emblem = 4, CallingCard = 5,
    Emote = 6, SeasonPass = 7, LootBox = 8, Bundle = 9, CoinPack = 10, None = 99,
}

public enum ItemLockReason { None = 0, NoPurchased = 1, Level = 2, NoPurchasedAndLevel = 3, Hidden = 4 }

public enum StaffRole { Admin = 0, Moderator = 1 }
