using System.Numerics;

namespace Engine;

/// <summary>
/// A wheel hung under the nearest rigid body above it: a ray down the body's up axis finds the ground, a
/// spring and damper hold the body up, and the tyre pushes along and across its heading within the friction
/// of its load. Its object marks where the suspension is fixed; the wheel hangs up to
/// <see cref="suspensionDistance"/> below it. Speeds are metres per second throughout.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    public float radius = 0.4f;
    public float mass = 20f;
    public float suspensionDistance = 0.3f;
    public float spring = 35000f;
    public float damper = 4500f;
    /// <summary>Share of the load the tyre can push with, along and across its heading.</summary>
    public float forwardFriction = 1f;
    public float sidewaysFriction = 1f;
    public int layerMask = Physics.DefaultRaycastLayers;

    float motor, brake;
    /// <summary>Newton metres driving the wheel; a non-finite value is taken as none.</summary>
    public float motorTorque { get => motor; set => motor = float.IsFinite(value) ? value : 0f; }
    /// <summary>Newton metres holding the wheel; any size (even infinite) only ever stops it, never turns it back.</summary>
    public float brakeTorque { get => brake; set => brake = float.IsNaN(value) ? 0f : MathF.Max(0f, value); }
    float steer;
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle { get => steer; set => steer = float.IsFinite(value) ? value : 0f; }

    public bool isGrounded { get; private set; }
    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm => angularVelocity * 60f / (2f * MathF.PI);

    [NonCloned] Rigidbody? body;
    float angularVelocity, spinAngle, compression, lastCompression;
    WheelHit hit;

    public Rigidbody? attachedRigidbody => body ??= GetComponentInParent<Rigidbody>();

    /// <summary>The ground contact of the last step, false in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return isGrounded;
    }

    /// <summary>The wheel's centre and its steered, spinning orientation, for the visible wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var up = t.up;
        position = t.position - up * (suspensionDistance - compression);
        rotation = t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Mathf.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var rb = attachedRigidbody;
        var t = transform;
        var up = t.up;
        var origin = t.position;
        float reach = suspensionDistance + radius;
        float inertia = MathF.Max(0.5f * mass * radius * radius, 1e-4f);

        // A parked car sleeps on its springs: while nothing drives it, the ground under it and the load on each
        // wheel stay as they were, and a ray and a push each step would only wake it. Anything that moves it
        // (a driver, a blow, a body falling on it) wakes it first.
        if (rb != null && !rb.isKinematic && rb.StaysAsleep && motor == 0f && isGrounded)
        {
            angularVelocity = 0f;
            lastCompression = compression;
            return;
        }

        angularVelocity += motor / inertia * dt;
        lastCompression = compression;

        var root = rb != null ? rb.transform : t;
        if (rb == null || !Physics.Raycast(origin, -up, out var ground, reach, layerMask, QueryTriggerInteraction.Ignore, root))
        {
            isGrounded = false;
            compression = 0f;
            hit = default;
            StopByBrake(inertia, dt);
            spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
            return;
        }

        isGrounded = true;
        compression = Math.Clamp(reach - ground.distance, 0f, suspensionDistance);
        float compressionSpeed = (compression - lastCompression) / dt;
        float load = MathF.Max(0f, spring * compression + damper * compressionSpeed);
        if (rb.isKinematic)
        {
            // Moved by hand (a copy of a car driven elsewhere): the wheel follows the ground but pushes nothing.
            hit = new WheelHit { point = ground.point, normal = ground.normal, force = load, collider = ground.collider };
            spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
            return;
        }
        rb.AddForceAtPosition(up * load, ground.point);

        var normal = ground.normal;
        var heading = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, steer * Mathf.Deg2Rad));
        var forward = Vector3.ProjectOnPlane(heading, normal);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : t.forward;
        var sideways = Vector3.Normalize(Vector3.Cross(normal, forward));

        var pointVelocity = rb.GetPointVelocity(ground.point);
        float along = Vector3.Dot(pointVelocity, forward);
        float across = Vector3.Dot(pointVelocity, sideways);

        // The tyre asks for what would stop its slip this step and gets at most what friction of its load allows.
        // Each wheel takes its load's share of the body as it gives way at the contact: the wheels all push at
        // once, and a push below the centre also rolls or pitches the body, so asking with the mass alone
        // overshoots and the car rocks from side to side forever instead of coming to rest.
        float weight = rb.mass * MathF.Max(Physics.gravity.Length(), 1e-3f);
        float portion = weight > 0f ? MathF.Min(load / weight, 1f) : 0f;
        float shareAlong = portion / MathF.Max(rb.InverseMassAt(ground.point, forward), 1e-9f);
        float shareAcross = portion / MathF.Max(rb.InverseMassAt(ground.point, sideways), 1e-9f);
        float limit = load;
        // A brake that can hold the tyre's pull keeps the wheel still: the tyre grips the ground outright
        // (static friction) instead of first spinning the wheel up for the brake to take away again.
        bool held = brake > 0f && (!float.IsFinite(brake / inertia * dt) || brake / inertia * dt >= MathF.Abs(angularVelocity));
        float slip = (held ? 0f : angularVelocity * radius) - along;
        float effective = shareAlong > 1e-6f ? (held ? shareAlong : 1f / (1f / shareAlong + radius * radius / inertia)) : 0f;
        float pushAlong = slip * effective / dt;
        if (held && MathF.Abs(pushAlong) * radius > brake)
        {
            // The pull is more than the brake holds: the wheel turns with it after all.
            held = false;
            slip = angularVelocity * radius - along;
            effective = 1f / (1f / shareAlong + radius * radius / inertia);
            pushAlong = slip * effective / dt;
        }
        float pushAcross = -across * shareAcross / dt * 0.5f;
        pushAlong = Math.Clamp(pushAlong, -limit * forwardFriction, limit * forwardFriction);
        pushAcross = Math.Clamp(pushAcross, -limit * sidewaysFriction, limit * sidewaysFriction);
        float total = MathF.Sqrt(pushAlong * pushAlong + pushAcross * pushAcross);
        float circle = limit * MathF.Max(forwardFriction, sidewaysFriction);
        if (total > circle && total > 0f)
        {
            pushAlong *= circle / total;
            pushAcross *= circle / total;
        }

        rb.AddForceAtPosition(forward * pushAlong + sideways * pushAcross, ground.point);
        if (held) angularVelocity = 0f;
        else
        {
            angularVelocity -= pushAlong * radius / inertia * dt;
            StopByBrake(inertia, dt);
        }
        spinAngle = WrapAngle(spinAngle + angularVelocity * dt);

        hit = new WheelHit
        {
            point = ground.point,
            normal = normal,
            forwardDir = forward,
            sidewaysDir = sideways,
            force = load,
            forwardSlip = angularVelocity * radius - along,
            sidewaysSlip = across,
            collider = ground.collider,
        };
    }

    // A brake only takes spin away; it never winds the wheel backwards, however large its torque.
    void StopByBrake(float inertia, float dt)
    {
        if (brake <= 0f) return;
        float most = brake / inertia * dt;
        if (!float.IsFinite(most) || most >= MathF.Abs(angularVelocity)) angularVelocity = 0f;
        else angularVelocity -= MathF.Sign(angularVelocity) * most;
    }

    static float WrapAngle(float a) => a % (2f * MathF.PI);
}
