using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>The look contract: body yaw and camera pitch targets with limits, tilt and a vertical offset.</summary>
public abstract class MouseLookBase
{
    /// <summary>Yaw limits in degrees (min, max); a range through 0 has min above max.</summary>
    public abstract Vector2 HorizontalLimits { get; set; }
    /// <summary>Pitch limits in degrees (min, max).</summary>
    public abstract Vector2 VerticalLimits { get; set; }

    public abstract void Init(Transform character, Transform camera);
    public abstract void UpdateLook(Transform? character, Transform? camera, zq_FirstPersonControllerBase.ILadder? ladder);
    public abstract void LookAt(Transform reference, bool extrapolate);
    public abstract void SetTiltAngle(float angle);
    public abstract void ClampHorizontalRotation(float min, float max);
    public abstract void UnClampHorizontal();
    public abstract void SetVerticalOffset(float value);
    public abstract void CombineVerticalOffset();

    /// <summary>Sets the lower pitch limit when <paramref name="minimun"/>, else the upper one; the other stays.</summary>
    public void SetVerticalClamp(bool minimun, float value)
    {
        var limits = VerticalLimits;
        VerticalLimits = minimun ? new Vector2(value, limits.Y) : new Vector2(limits.X, value);
    }
}
