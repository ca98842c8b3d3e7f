/*
 * Move is the heart of the class and runs once per physics step, called by zq_CarInput for the
 * local driver or through SetVehicleInput. It stores the inputs, steers, drives and brakes, then
 * works out revs, gear, wheel slip and the torque left for the next step. With remote true it
 * skips the steering helper, speed cap, motor torque, gears and downforce, and leaves the motion
 * to the velocity it was given. OnFixedUpdate only moves the visible wheels. Revs, AccelInput and
 * CurrentSpeed are read by zq_CarAudio.
 */
using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Turns steering, throttle, foot brake and hand brake into torques on four wheel colliders: smoothed steering
/// with a steering helper, a speed cap, front, rear or four-wheel drive, braking and reversing, automatic gears
/// and revs, downforce and traction control. Wheels 0 and 1 steer; 2 and 3 take the hand brake.
/// </summary>
public class zq_CarController : zq_Vehicle
{
    /// <summary>
    /// Each gear covers an equal fifth of the top speed, and m_GearNum runs from 0 to 4.
    /// </summary>
    public const int NoOfGears = 5;
    const float MetresPerSecondToMph = 2.2369363f;
    const float MetresPerSecondToKph = 3.6f;

    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public Transform?[] m_WheelMeshes = new Transform?[4];
    /// <summary>
    /// Must hold exactly four entries: indexes 0 to 3 are read directly, and WheelSkidding has four
    /// places. An entry may be null, and is then skipped.
    /// </summary>
    public WheelCollider?[] carWheels = new WheelCollider?[4];
    public Vector3 m_CentreOfMassOffset;
    public float m_MaximumSteerAngle = 30f;
    /// <summary>
    /// Share of the body's turn that is passed on to its velocity: 0 leaves the velocity alone, 1
    /// turns it fully with the car.
    /// </summary>
    public float m_SteerHelper = 0.5f;
    public float steerResponsiveness = 6f;
    public float m_TractionControl = 0.1f;
    public float m_FullTorqueOverAllWheels = 1f;
    public float m_ReverseTorque = 500f;
    public float m_MaxHandbrakeTorque;
    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;
    /// <summary>
    /// Measured in the unit of m_SpeedType, not in metres per second.
    /// </summary>
    public float m_Topspeed = 200f;
    public float breakResponsiveness = 0.6f;
    public float m_RevRangeBoundary = 1f;
    public float m_SlipLimit = 15f;
    public float m_BrakeTorque = 20000f;

    public float CarVelocity;
    public float m_SteerAngle;
    public float smootSteer;
    public int m_GearNum;
    public float m_GearFactor;
    public float m_OldRotation;
    public float m_CurrentTorque;
    public bool Skidding;
    public float BrakeInput;
    public float VelocityMagnitude;
    public Vector3 Velocity;
    public float Revs;
    public float AccelInput;
    public float m_brakeInput, m_steerin, m_accel, m_handbrake;
    public float FactorForce = 1f;
    public Vector3 FactorDirection;
    public bool isFactorOn;

    /// <summary>The wheels whose slip passed the limit on the last step.</summary>
    public readonly bool[] WheelSkidding = new bool[4];
    /// <summary>Each wheel's smoke, trail and squeal, in the order of <see cref="carWheels"/>.</summary>
    public zq_CarWheel?[] wheelEffects = new zq_CarWheel?[4];

    Rigidbody? body;
    bool started;

    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    /// <summary>Speed in the unit of <see cref="m_Topspeed"/>.</summary>
    public float CurrentSpeed => (Body?.velocity.Length() ?? 0f) * SpeedFactor;
    public float MaxSpeed => m_Topspeed;

    float SpeedFactor => m_SpeedType == SpeedType.MPH ? MetresPerSecondToMph : MetresPerSecondToKph;

    protected override void Awake()
    {
        base.Awake();
        EnsureStarted();
    }

    /// <summary>
    /// Called from both Awake and Move, so the set-up is done before the first driving step
    /// whichever comes first; the flag keeps it from resetting the torque later.
    /// </summary>
    void EnsureStarted()
    {
        if (started) return;
        started = true;
        if (Body != null) Body.centerOfMass = m_CentreOfMassOffset;
        m_MaxHandbrakeTorque = float.MaxValue;
        // Torque starts a little below full and AdjustTorque raises it while the wheels grip: 2500
        // with a control of 0.1 starts at 2250.
        m_CurrentTorque = m_FullTorqueOverAllWheels * (1f - m_TractionControl);
    }

    public override void OnFixedUpdate() => UpdateWheelMeshes();

    /// <summary>One physics step of driving.</summary>
    public void Move(float steering, float accel, float footbrake, float handbrake, bool remote)
    {
        EnsureStarted();
        var rb = Body;
        if (rb == null) return;
        // The raw values are kept for GetVehicleInput; the clamped ones below do the driving.
        m_steerin = steering;
        m_accel = accel;
        m_brakeInput = footbrake;
        m_handbrake = handbrake;
        AccelInput = Math.Clamp(accel, 0f, 1f);
        // Foot brake input is negative when pressed, so one axis can serve both pedals: -0.4 gives
        // a throttle of 0 and a brake of 0.4, while a positive value counts as no brake.
        BrakeInput = -Math.Clamp(footbrake, -1f, 0f);
        // The limit of 1 also keeps the product with m_MaxHandbrakeTorque, which is
        // float.MaxValue, from overflowing to infinity.
        handbrake = Math.Clamp(handbrake, 0f, 1f);

        Velocity = rb.velocity;
        VelocityMagnitude = Velocity.Length();

        m_SteerAngle = Math.Clamp(steering, -1f, 1f) * m_MaximumSteerAngle;
        // Closes a share of the gap on each step: with 0.02 s steps and a response of 6 that is 12
        // percent, so full lock at 30 degrees goes 0, 3.6, 6.77.
        smootSteer = Mathf.Lerp(smootSteer, m_SteerAngle, Time.deltaTime * steerResponsiveness);
        SetSteer(0, smootSteer);
        SetSteer(1, smootSteer);

        rb.drag = handbrake >= 1f || BrakeInput >= 1f ? breakResponsiveness : 0f;

        if (!remote)
        {
            SteerHelper(rb);
            CapSpeed(rb);
            ApplyDrive(AccelInput, BrakeInput);
        }

        // Must follow ApplyDrive, which clears and rewrites brakeTorque on all wheels and would
        // otherwise undo the hand brake.
        if (handbrake > 0f)
        {
            float torque = handbrake * m_MaxHandbrakeTorque;
            if (carWheels[2] is { } w2) w2.brakeTorque = torque;
            if (carWheels[3] is { } w3) w3.brakeTorque = torque;
        }

        // Runs before GearChanging, so a gear change reaches the revs on the next step.
        CalculateRevs();
        if (!remote)
        {
            GearChanging();
            // Grows with speed and pushes along the car's own down axis: at 20 m/s a factor of 100
            // gives a force of 2000.
            rb.AddForce(-transform.up * (m_Downforce * rb.velocity.Length()));
        }
        CheckForWheelSpin();
        TractionControl();
    }

    void SetSteer(int index, float angle)
    {
        if (carWheels[index] is { } w) w.steerAngle = angle;
    }

    /// <summary>
    /// Turns the velocity with the body to reduce sideways sliding, but only while all four wheels
    /// exist and touch the ground.
    /// </summary>
    void SteerHelper(Rigidbody rb)
    {
        foreach (var w in carWheels)
            if (w == null || !w.GetGroundHit(out var hit) || hit.normal == Vector3.Zero) return;

        float yaw = transform.eulerAngles.Y;
        // Skips large jumps, such as the wrap from 359 to 1 degree or a turn made in the air,
        // which would swing the velocity round. A turn from 10 to 14 degrees at 0.5 rotates it by
        // 2.
        if (MathF.Abs(m_OldRotation - yaw) < 10f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw - m_OldRotation) * m_SteerHelper * Mathf.Deg2Rad);
            rb.velocity = Vector3.Transform(rb.velocity, turn);
        }
        m_OldRotation = yaw;
    }

    void CapSpeed(Rigidbody rb)
    {
        var v = rb.velocity;
        float speed = v.Length();
        CarVelocity = speed * SpeedFactor;
        // Keeps the direction and scales the length back to the cap, converted to metres per
        // second: 80 mph is about 35.8.
        if (CarVelocity > m_Topspeed && speed > 0f) v = v / speed * (m_Topspeed / SpeedFactor);
        // Added after the cap, so the push can carry the car past top speed until the next step
        // trims it.
        if (isFactorOn) v += FactorDirection * FactorForce;
        rb.velocity = v;
    }

    void ApplyDrive(float accel, float footbrake)
    {
        // Brakes are set fresh each step: a hand brake let go must not keep holding the rear wheels.
        foreach (var w in carWheels) if (w != null) w.brakeTorque = 0f;

        // m_CurrentTorque is the total for the car, shared by the driven wheels: 2250 at full
        // throttle is 562.5 on each of four, or 1125 on each of two.
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                foreach (var w in carWheels) if (w != null) w.motorTorque = accel * (m_CurrentTorque / 4f);
                break;
            case CarDriveType.FrontWheelDrive:
                SetMotor(0, accel * (m_CurrentTorque / 2f));
                SetMotor(1, accel * (m_CurrentTorque / 2f));
                break;
            case CarDriveType.RearWheelDrive:
                SetMotor(2, accel * (m_CurrentTorque / 2f));
                SetMotor(3, accel * (m_CurrentTorque / 2f));
                break;
        }

        // The same pedal brakes or reverses. Above 5 speed units and within 50 degrees of straight
        // ahead it brakes; when slow, stopped or moving backwards it drives in reverse.
        bool rollingForward = CurrentSpeed > 5f && Vector3.Angle(transform.forward, Body!.velocity) < 50f;
        foreach (var w in carWheels)
        {
            if (w == null) continue;
            if (rollingForward) w.brakeTorque = m_BrakeTorque * footbrake;
            else if (footbrake > 0f)
            {
                w.brakeTorque = 0f;
                // Replaces the throttle torque set above, and acts on all wheels whatever the
                // drive type.
                w.motorTorque = -m_ReverseTorque * footbrake;
            }
        }
    }

    void SetMotor(int index, float torque)
    {
        if (carWheels[index] is { } w) w.motorTorque = torque;
    }

    /// <summary>
    /// Moves one gear at most per step. Gear 1 spans 0.2 to 0.4 of top speed, so a share of 0.45
    /// shifts up to gear 2 and one of 0.15 down to gear 0.
    /// </summary>
    void GearChanging()
    {
        float share = MathF.Abs(CurrentSpeed / m_Topspeed);
        float upGearLimit = (1f / NoOfGears) * (m_GearNum + 1);
        float downGearLimit = (1f / NoOfGears) * m_GearNum;
        if (m_GearNum > 0 && share < downGearLimit) m_GearNum--;
        if (share > upGearLimit && m_GearNum < NoOfGears - 1) m_GearNum++;
    }

    static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    /// <summary>
    /// Places the speed within the current gear, then maps that to a rev range whose floor rises
    /// with the gear. At half of top speed in gear 2 the target is (0.5 - 0.4) / 0.2 = 0.5; with a
    /// boundary of 1 the range is 0.64 to 1, so Revs settles at 0.82.
    /// </summary>
    void CalculateRevs()
    {
        float share = MathF.Abs(CurrentSpeed / m_Topspeed);
        float gearSpan = 1f / NoOfGears;
        float target = Mathf.Clamp01((share - m_GearNum * gearSpan) / gearSpan);
        m_GearFactor = Mathf.Lerp(m_GearFactor, target, Time.deltaTime * 5f);
        float gearShare = m_GearNum / (float)NoOfGears;
        float low = m_RevRangeBoundary * CurveFactor(gearShare);
        float high = gearShare + m_RevRangeBoundary * (1f - gearShare);
        Revs = low + (high - low) * m_GearFactor;
    }

    void CheckForWheelSpin()
    {
        Skidding = false;
        for (int i = 0; i < carWheels.Length; i++)
        {
            var w = carWheels[i];
            bool spinning = w != null && w.GetGroundHit(out var hit)
                            && (MathF.Abs(hit.forwardSlip) >= m_SlipLimit || MathF.Abs(hit.sidewaysSlip) >= m_SlipLimit);
            // Recorded before the effect check below, so a wheel without effects still reports its
            // slip.
            WheelSkidding[i] = spinning;
            Skidding |= spinning;
            if (i >= wheelEffects.Length || wheelEffects[i] is not { } effect || !effect) continue;
            if (spinning)
            {
                effect.EmitTyreSmoke();
                // Starts a squeal only when no other wheel has one playing, so several sliding
                // wheels do not pile up their sound.
                if (!AnyWheelPlayingAudio()) effect.PlayAudio();
            }
            else
            {
                effect.StopAudio();
                effect.EndSkidTrail();
            }
        }
    }

    bool AnyWheelPlayingAudio()
    {
        foreach (var effect in wheelEffects)
            if (effect is { PlayingAudio: true } && effect) return true;
        return false;
    }

    void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (int i = 0; i < 4; i++) AdjustTorque(i);
                break;
            case CarDriveType.RearWheelDrive:
                AdjustTorque(2);
                AdjustTorque(3);
                break;
            case CarDriveType.FrontWheelDrive:
                AdjustTorque(0);
                AdjustTorque(1);
                break;
        }
    }

    // Cuts torque while a driven wheel spins, gives it back while it grips; never below nothing.
    void AdjustTorque(int index)
    {
        // A wheel in the air has no slip to judge, so it leaves the torque as it is.
        if (carWheels[index] is not { } w || !w.GetGroundHit(out var hit)) return;
        // Applied once per driven wheel: a control of 0.1 changes the shared torque by 1 for each
        // wheel, up to 4 per step in four-wheel drive.
        float step = 10f * m_TractionControl;
        if (hit.forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque = MathF.Max(0f, m_CurrentTorque - step);
        else m_CurrentTorque = MathF.Min(m_CurrentTorque + step, m_FullTorqueOverAllWheels);
    }

    /// <summary>
    /// Copies each collider's world pose, with its steering, spin and suspension travel, to the
    /// visible wheel; stops at the shorter array.
    /// </summary>
    void UpdateWheelMeshes()
    {
        for (int i = 0; i < carWheels.Length && i < m_WheelMeshes.Length; i++)
        {
            if (carWheels[i] is not { } w || m_WheelMeshes[i] is not { } mesh) continue;
            w.GetWorldPose(out var p, out var r);
            mesh.SetPositionAndRotation(p, r);
        }
    }

    public override void GetVehicleInput(out float acceleration, out float steering, out Vector3 velocity)
    {
        acceleration = m_accel;
        steering = m_steerin;
        velocity = Body?.velocity ?? Vector3.Zero;
    }

    public override void SetVehicleInput(float acceleration, float steering, Vector3 velocity)
    {
        // A NaN or infinite velocity is dropped and the body keeps its own, since such a value
        // would spread through the speed and force sums.
        if (Body != null && IsFinite(velocity)) Body.velocity = velocity;
        Move(steering, acceleration, 0f, 0f, true);
    }

    public override void SetVehicleInput(float acceleration, float steering, bool isRemote) =>
        Move(steering, acceleration, 0f, 0f, isRemote);

    public override void OnEnterVehicle()
    {
        foreach (var w in carWheels)
        {
            if (w == null) continue;
            // Releases the rear wheels, which OnExitVehicle left locked by the hand brake.
            w.brakeTorque = 0f;
            w.motorTorque = -m_ReverseTorque;
        }
    }

    /// <summary>Leaving the car pulls the hand brake.</summary>
    public override void OnExitVehicle() => Move(0f, 0f, 1f, 1f, false);

    /// <summary>An extra push added to the velocity while on.</summary>
    public void ApplyFactor(bool apply, Vector3 direction, float force)
    {
        // CapSpeed adds direction times this force on each non-remote Move until it is switched
        // off: a force of 10 along a unit direction adds 1 m/s per step.
        isFactorOn = apply;
        FactorDirection = direction;
        FactorForce = force * 0.1f;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
