using System.Numerics;

namespace Multiplayer.Wire;

/// <summary>
/// A vector passed as a call argument, event content or property that travels as a compact position (7 bytes, to
/// the centimetre within 327 m of the origin, else whole) instead of a plain vector's 13. It arrives as a
/// <see cref="Vector3"/>, so the receiving method keeps its Vector3 parameter.
/// </summary>
public readonly record struct WirePosition(Vector3 Value);

/// <summary>
/// A vector that travels in half precision (7 bytes, three significant figures: directions, spreads, velocities)
/// instead of a plain vector's 13; it arrives as a <see cref="Vector3"/>.
/// </summary>
public readonly record struct WireHalfVector3(Vector3 Value);
