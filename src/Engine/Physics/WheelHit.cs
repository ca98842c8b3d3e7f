using System.Numerics;

namespace Engine;

/// <summary>Where a wheel touches the ground this step, and how much its tyre slides there (metres per second).</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force pushing the body up, in newtons.</summary>
    public float force;
    /// <summary>Tread speed minus ground speed along <see cref="forwardDir"/>: positive spins, negative skids.</summary>
    public float forwardSlip;
    /// <summary>Ground speed across the tyre along <see cref="sidewaysDir"/>.</summary>
    public float sidewaysSlip;
    public Collider collider;
}
