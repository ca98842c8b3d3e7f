using System.Numerics;

namespace TARQ.Runtime;

/// <summary>A weapon dropped to the ground: which one, from where, which way, its ammunition [reserve, magazine].</summary>
public readonly record struct ThrowData(int GunID, Vector3 Origin, Vector3 Direction, int[] Data, bool AutoDestroy);
