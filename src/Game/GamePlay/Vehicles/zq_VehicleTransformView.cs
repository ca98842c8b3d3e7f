using System.Numerics;
using Engine;
using Multiplayer.Views;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Keeps a vehicle's pose in step: the owner of its view streams the local pose and the movement since the last
/// send; the others push the received pose ahead by the message's age and glide toward it each physics step.
/// </summary>
public sealed class zq_VehicleTransformView : Behaviour, IStreamObserver
{
    /// <summary>Older messages are pushed ahead no further than this, so a stalled link cannot fling the car.</summary>
    public const float MaxExtrapolationAge = 0.5f;

    public bool moveUsingRigidbody = true;
    public float positionSmoothness = 12f;
    public float rotationSmoothness = 16f;
    public bool IsSynchronizing = true;
    public bool firstPackage = true;
    public float deltaPosition, deltaRotation;
    public Vector3 projectedDirection;
    public Vector3 networkPosition;
    public Vector3 cachedPosition;
    public Quaternion networkRotation = Quaternion.Identity;
    public Vector3 nextPosition;
    public Quaternion nextRotation = Quaternion.Identity;

    [NonCloned] zq_VelorView? view;
    [NonCloned] Rigidbody? body;
    // Whether the last packet this copy handled was one it wrote: a car that has just become ours starts its
    // movement from where it is, not from where it stood when we last owned it.
    bool wroteLast;

    zq_VelorView? View => view ??= GetComponent<zq_VelorView>();
    Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        cachedPosition = transform.localPosition;
        View?.Observe(this);
    }

    protected override void OnEnable() => firstPackage = true;

    /// <summary>The vehicle was put somewhere by hand (a respawn): the next pose is taken at once, and no movement is made of the jump.</summary>
    public void Teleported()
    {
        cachedPosition = transform.localPosition;
        firstPackage = true;
    }

    public void SetSynchronizationActive(bool active)
    {
        IsSynchronizing = active;
        if (!active) firstPackage = true;
    }

    /// <summary>Movement of less than this between two packets (metres) is sent as none.</summary>
    const float ParkedMovement = 0.002f;

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        var t = transform;
        if (stream.IsWriting)
        {
            if (!wroteLast) cachedPosition = t.localPosition;
            wroteLast = true;
            var movement = t.localPosition - cachedPosition;
            cachedPosition = t.localPosition;
            // A parked car's physics still trembles by fractions of a millimetre; written as standing still, its
            // values repeat and its view stops resending them.
            if (movement.LengthSquared() < ParkedMovement * ParkedMovement) movement = Vector3.Zero;
            stream.WritePosition(t.localPosition);
            stream.WriteHalf(movement);
            stream.WriteRotation(t.localRotation);
            return;
        }

        wroteLast = false;
        var position = stream.ReadPosition();
        var moved = stream.ReadHalfVector3();
        var rotation = stream.ReadRotation();
        if (!IsSynchronizing) return;
        if (!Finite(position) || !Finite(moved) || !float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-6f)
        {
            Log.Warning($"Pose of vehicle {name} dropped: a value is not a finite number.");
            return;
        }

        networkPosition = position;
        projectedDirection = moved;
        networkRotation = Quaternion.Normalize(rotation);

        if (firstPackage)
        {
            Place(position, networkRotation);
            deltaPosition = 0f;
            deltaRotation = 0f;
        }
        else
        {
            double now = zq_VelorNetwork.Time;
            float lag = MathF.Min((float)Math.Abs(now - info.SentServerTime), MaxExtrapolationAge);
            networkPosition += projectedDirection * lag;
            deltaPosition = Vector3.Distance(t.localPosition, networkPosition);
            float dot = MathF.Abs(Quaternion.Dot(t.localRotation, networkRotation));
            deltaRotation = dot > 0.999999f ? 0f : Quaternion.Angle(t.localRotation, networkRotation);
        }
        firstPackage = false;
    }

    protected override void FixedUpdate()
    {
        if (View is not { } v || !v.View.IsRegistered) return;
        // Only the owner simulates the car; the other copies are placed, so their physics cannot pull away.
        if (moveUsingRigidbody && Body is { } rb && rb.isKinematic == v.IsMine) rb.isKinematic = !v.IsMine;
        if (v.IsMine || firstPackage || !IsSynchronizing) return;
        float dt = Time.fixedDeltaTime;
        float rate = v.View.Client?.SendRate ?? 20;
        var t = transform;
        nextPosition = Vector3.MoveTowards(t.localPosition, networkPosition, deltaPosition * dt * rate);
        nextRotation = Quaternion.RotateTowards(t.localRotation, networkRotation, deltaRotation * dt * rate);
        var position = Vector3.Lerp(t.localPosition, nextPosition, Mathf.Clamp01(dt * positionSmoothness));
        var rotation = Quaternion.Slerp(t.localRotation, nextRotation, Mathf.Clamp01(dt * rotationSmoothness));
        Place(position, rotation);
    }

    void Place(Vector3 localPosition, Quaternion localRotation)
    {
        var t = transform;
        if (moveUsingRigidbody && Body is { } rb)
        {
            var parent = t.parent;
            rb.MovePosition(parent != null ? parent.TransformPoint(localPosition) : localPosition);
            rb.MoveRotation(parent != null ? parent.rotation * localRotation : localRotation);
        }
        else
        {
            t.localPosition = localPosition;
            t.localRotation = localRotation;
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
