using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>One third-person camera pose: a sideways and upward offset, a distance behind, a tilt, and how to ease there.</summary>
[Serializable]
public sealed class zq_TPViewData
{
    public Vector2 ViewPosition;
    public Vector3 ViewRotation;
    public float DistanceFromPlayer = 5f;
    public float TransitionDuration = 0.5f;
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Where the camera sits, in the space of the camera's parent.</summary>
    public Vector3 LocalPosition => new(ViewPosition.X, ViewPosition.Y, -DistanceFromPlayer);

    public Quaternion LocalRotation => Quaternion.Euler(ViewRotation.X, ViewRotation.Y, ViewRotation.Z);
}
