using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A spawn point with some room around it: a dome (anywhere within <see cref="SpawnSpace"/> on the ground
/// plane, a hair above the point) or a cube (within the point's own scale). It stays occupied for 5 s after use.
/// </summary>
public sealed class zq_SpawnPoint : zq_SpawnPointBase
{
    public const float OccupiedSeconds = 5f;
    /// <summary>A dome spawn sits this much above its point so a body never starts inside the floor.</summary>
    public const float DomeLift = 0.01f;

    public Shape shape = Shape.Dome;
    public float SpawnSpace = 3f;
    /// <summary>Kept as a setting; the spawn position is never snapped to the ground.</summary>
    public float groundSnapLimit = 1.5f;
    public bool randomRotation;

    protected override void OnEnable() => isOccupied = false;

    public override void GetSpawnPosition(out Vector3 position, out Quaternion rotation)
    {
        var origin = transform.position;
        if (shape == Shape.Dome)
        {
            var offset = GameRandom.insideUnitSphere * SpawnSpace;
            position = new Vector3(origin.X + offset.X, origin.Y + DomeLift, origin.Z + offset.Z);
        }
        else
        {
            var scale = transform.localScale;
            float x = GameRandom.Range(-0.45f, 0.45f) * scale.X;
            float z = GameRandom.Range(-0.45f, 0.45f) * scale.Z;
            position = origin + transform.right * x + transform.forward * z;
        }
        rotation = randomRotation ? Quaternion.Euler(0f, GameRandom.Range(0, 360), 0f) : transform.rotation;
        isOccupied = true;
        CancelInvoke(nameof(Free));
        Invoke(nameof(Free), OccupiedSeconds);
    }

    void Free() => isOccupied = false;
}
