namespace TARQ.Runtime;

/// <summary>When a thrown projectile goes off: when its fuse runs out, or on its first contact.</summary>
public enum ExplosionMethod { Timer = 0, OnCollision = 1 }
