using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>One hit landed by the local player (the hit-enemy event).</summary>
public record struct TARQHitData(string HitName, int Damage, Vector3 HitPosition, Transform? HitTransform);
