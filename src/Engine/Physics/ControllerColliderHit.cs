using System.Numerics;

namespace Engine;

/// <summary>One contact of a <see cref="CharacterController"/> during <see cref="CharacterController.Move"/>.</summary>
public readonly struct ControllerColliderHit
{
    public CharacterController controller { get; }
    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 moveDirection { get; }
    public float moveLength { get; }

    public ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Implemented by behaviours on a character controller's object to hear about each contact during a move.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
