namespace TARQ.Runtime;

/// <summary>What a thrown projectile leaves behind: an explosion, a fire area, or smoke.</summary>
public enum ProjectileType { Grenade = 0, Molotov = 1, Smoke = 2 }
