using Engine;

namespace TARQ.Runtime;

/// <summary>How much the camera sways, rolls and dips.</summary>
[Serializable]
public sealed class zq_CameraMotionSettings
{
    public const string AssetName = "CameraMotionSettings";

    public float smooth = 4f;
    /// <summary>Largest roll from look input, degrees.</summary>
    public float tiltAngle = 6f;
    /// <summary>Roll from strafing, degrees; 0 or less turns it off.</summary>
    public float sideMoveEffector = 3f;
    public float aimMultiplier = 0.5f;
    public float breatheAmplitude = 0.5f;
    public float breathePeriod = 1f;
    public float downMotionDuration = 1f;
    public float DownAmount = 8f;
    /// <summary>The landing dip over normalised time: down and back up.</summary>
    public AnimationCurve downPitchMovement = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
}
