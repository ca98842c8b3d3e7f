using System.Numerics;

namespace Engine;

/// <summary>One query hit: where, which way the surface faces, how far along the cast, and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>The hit triangle of a mesh collider, else -1.</summary>
    public int triangleIndex;

    public readonly GameObject gameObject => collider.gameObject;
    public readonly Transform transform => collider.transform;
    /// <summary>The top of the hit object's hierarchy (the player, the vehicle, the map).</summary>
    public readonly Transform root => collider.transform.root;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
