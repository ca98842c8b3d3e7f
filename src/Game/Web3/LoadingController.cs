using System.Numerics;
using Engine;

/// <summary>The wallet screens' loading spinner: turns its wheel 10,000 degrees backwards a minute, without end.</summary>
public sealed class LoadingController : Behaviour
{
    public const float Degrees = -10_000f;
    public const float Seconds = 60f;

    public Transform? wheel;

    float elapsed;

    protected override void Start() => elapsed = 0f;

    protected override void Update()
    {
        if (wheel is null) return;
        elapsed = (elapsed + Time.deltaTime) % Seconds;
        wheel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees * (elapsed / Seconds) * MathF.PI / 180f);
    }
}
