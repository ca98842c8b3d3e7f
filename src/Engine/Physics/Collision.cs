using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision-enter report tells one side: the other collider, the total impulse the solver applied to
/// this side in the step the contact began, the first contact point and its normal (pointing towards this side).
/// </summary>
public readonly struct Collision
{
    public Collider collider { get; }
    public Vector3 impulse { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    /// <summary>Velocity of the other side relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; }
    public int contactCount { get; }

    public Collision(Collider collider, Vector3 impulse, Vector3 point, Vector3 normal, Vector3 relativeVelocity, int contactCount)
    {
        this.collider = collider;
        this.impulse = impulse;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
        this.contactCount = contactCount;
    }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
