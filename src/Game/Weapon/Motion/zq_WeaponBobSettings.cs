using Engine;

namespace TARQ.Runtime;

/// <summary>How the weapon bobs while walking, running and standing.</summary>
public sealed class zq_WeaponBobSettings
{
    public float WalkSpeedMultiplier = 1f;
    public float EulerZAmount = 5f, EulerXAmount = 5f;
    public float WalkOscillationAmount = 0.04f;
    public float WalkLerpSpeed = 2f;
    public float RunSpeedMultiplier = 1f;
    public float RunEulerZAmount = 5f, RunEulerXAmount = 5f;
    public float RunOscillationAmount = 0.1f;
    public float RunLerpSpeed = 4f;
    /// <summary>Idle phase step per physics step; 0 switches the whole bob off.</summary>
    public float idleBobbingSpeed = 0.1f;
    public float AimIntensity = 0.01f;
    public float aimRotationIntensity = 0.33f;
    public bool pitchTowardUp = true;
    public AnimationCurve rollCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve pitchCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}
