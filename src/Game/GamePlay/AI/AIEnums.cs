namespace TARQ.Runtime.AI;

// Bot enums that only the bots use (the shared ones live with the kit's records). Numbers are stored in data.

public enum AIWeaponAccuracy { Vod = 0, Casual = 1, Novice = 2 }

public enum FireReason { Normal = 0, OnMove = 1, Forced = 2 }
