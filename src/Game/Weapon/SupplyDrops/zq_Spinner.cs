using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>Turns its object about its up axis: the supply drop's ring once the package is on its way.</summary>
public sealed class zq_Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.deltaTime * MathF.PI / 180f);
}
