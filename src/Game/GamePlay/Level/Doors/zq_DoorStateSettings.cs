using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>How a door swings: its three hinge rotations (local Euler degrees), how long a swing takes, its sounds.</summary>
public sealed class zq_DoorStateSettings
{
    public float TransitionDuration = 1f;
    public Vector3 CloseRotation;
    public Vector3 OpenInsideRotation = new(0f, 90f, 0f);
    public Vector3 OpenOutsideRotation = new(0f, -90f, 0f);
    public AudioClip? OpenSound;
    public AudioClip? CloseSound;
    public AnimationCurve TransitionEasing = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public Vector3 RotationOf(zq_DoorBase.State state) => state switch
    {
        zq_DoorBase.State.OpenToOutside => OpenOutsideRotation,
        zq_DoorBase.State.OpenToInside => OpenInsideRotation,
        _ => CloseRotation,
    };
}
