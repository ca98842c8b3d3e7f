using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Builds the map's car: a 1200 kg body on four wheels, tagged "Metal" like the world's vehicles, with the
/// same hierarchy on every client so that its network view gets the same scene id everywhere. Its shell is the
/// hit box that bullets and explosions find; its health, crash damage and camera rig come with the vehicle.
/// </summary>
public static class zq_CarTemplate
{
    public const string Tag = "Metal";
    public static readonly Vector3 BodySize = new(1.8f, 0.7f, 4.2f);
    static readonly Vector3[] Mounts = [new(-0.85f, -0.15f, 1.35f), new(0.85f, -0.15f, 1.35f), new(-0.85f, -0.15f, -1.35f), new(0.85f, -0.15f, -1.35f)];

    /// <summary>Eyes of a seated player sit this far above the body's centre.</summary>
    const float SeatHeight = 0.62f - 1.62f;
    static readonly Vector3[] SeatPlaces = [new(-0.4f, SeatHeight, -0.1f), new(0.4f, SeatHeight, -0.1f), new(-0.4f, SeatHeight, -1.1f), new(0.4f, SeatHeight, -1.1f)];

    /// <summary>A car with its seats (the driver's included), network view, manager and pose sync.</summary>
    public static zq_VehicleManager BuildVehicle(Transform? parent, string name, Vector3 position, Quaternion rotation, int seats = 4)
    {
        var car = Build(parent, name, position, rotation);
        var go = car.gameObject;
        go.AddComponent<zq_VelorView>();
        go.AddComponent<zq_VehicleTransformView>();
        var passengers = go.AddComponent<zq_VehicleSeats>();
        var manager = go.AddComponent<zq_VehicleManager>();
        manager.vehicle = car;
        var health = go.AddComponent<zq_VehicleHealth>();
        health.vehicleModel = go.transform.Find("Model")?.gameObject;
        health.damageParticle = go.transform.Find("Damage Smoke")?.GetComponent<ParticleEmitter>();
        var crash = go.AddComponent<zq_VehicleCollision>();
        crash.CollisionAudio = CrashClip;
        manager.vehicleScripts.Add(go.GetComponent<zq_CarInput>()!);
        manager.driverSeat = Seat(0, driver: true);
        manager.steerWheel.SteerWheel = go.transform.Find("Model")?.Find("Steering Wheel");
        var triggers = go.AddComponent<zq_VehicleTriggersManager>();
        triggers.vehicleManager = manager;
        // Looking at the car from beside it offers the wheel as well as standing at the driver's door.
        Trigger(go, manager, passengers, triggers, TriggerTarget.Driver, 0).rayDetection = true;
        for (int i = 1; i < Math.Clamp(seats, 1, SeatPlaces.Length); i++)
        {
            passengers.seats.Add(Seat(i, driver: false));
            Trigger(go, manager, passengers, triggers, TriggerTarget.Passenger, i - 1);
        }
        triggers.areaTrigger = Area(go, manager, passengers, triggers);
        return manager;
    }

    static AudioClip? crashClip;
    static AudioClip CrashClip => crashClip ??= AudioSynth.NoiseBurst("Car Crash", 0.5f, 9f, 0.2f, 0.9f);

    static VehicleSeat Seat(int place, bool driver)
    {
        var at = SeatPlaces[place];
        float side = at.X < 0f ? -1f : 1f;
        return new VehicleSeat
        {
            Position = at,
            ExitPoint = new Vector3(side * 2.2f, -0.2f, at.Z),
            IsDriver = driver,
            PlayerCanShoot = !driver,
        };
    }

    /// <summary>Round the car and its seat triggers, with room to spare: coming this near switches them on.</summary>
    static zq_VehicleSeatTrigger Area(GameObject car, zq_VehicleManager manager, zq_VehicleSeats seats, zq_VehicleTriggersManager triggers)
    {
        var go = new GameObject("Vehicle Area") { layer = LayerMask.NameToLayer("Trigger") };
        go.transform.SetParent(car.transform, false);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(8f, 4f, 9f);
        box.isTrigger = true;
        var area = go.AddComponent<zq_VehicleSeatTrigger>();
        area.seatTarget = TriggerTarget.Area;
        area.vehicleManager = manager;
        area.seats = seats;
        area.triggerManager = triggers;
        return area;
    }

    static zq_VehicleSeatTrigger Trigger(GameObject car, zq_VehicleManager manager, zq_VehicleSeats seats, zq_VehicleTriggersManager triggers, TriggerTarget target, int seatID)
    {
        var place = SeatPlaces[target == TriggerTarget.Driver ? 0 : seatID + 1];
        var go = new GameObject(target == TriggerTarget.Driver ? "Driver Trigger" : $"Seat Trigger {seatID}");
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = new Vector3(MathF.Sign(place.X) * 1.6f, 0f, place.Z);
        go.layer = LayerMask.NameToLayer("Trigger");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.4f, 2f, 1f);
        box.isTrigger = true;
        var trigger = go.AddComponent<zq_VehicleSeatTrigger>();
        trigger.seatTarget = target;
        trigger.seatID = seatID;
        trigger.vehicleManager = manager;
        trigger.seats = seats;
        trigger.triggerManager = triggers;
        return trigger;
    }

    public static zq_CarController Build(Transform? parent, string name, Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(name) { tag = Tag, layer = LayerMask.NameToLayer("Vehicle") };
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, rotation);
        // Named as the car, so the camera ray that hits the shell names the car to the driver's trigger.
        var shellObject = new GameObject(name) { tag = Tag, layer = root.layer };
        shellObject.transform.SetParent(root.transform, false);
        var shell = shellObject.AddComponent<BoxCollider>();
        shell.size = BodySize;
        shellObject.AddComponent<zq_VehicleHitBox>();
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1200f;

        var paint = new GameObject("Model");
        paint.transform.SetParent(root.transform, false);
        var hull = paint.AddComponent<MeshRenderer>();
        hull.primitive = PrimitiveType.Box;
        hull.meshScale = BodySize;
        hull.material.color = new Color(0.75f, 0.16f, 0.12f);
        // An open cabin: a roof on four pillars, so that the driver sees out.
        Part(paint, "Roof", new Vector3(0f, 0.95f, -0.5f), new Vector3(1.6f, 0.08f, 1.9f), new Color(0.7f, 0.14f, 0.1f));
        foreach (var x in new[] { -0.76f, 0.76f })
        foreach (var z in new[] { 0.42f, -1.42f })
            Part(paint, "Pillar", new Vector3(x, 0.65f, z), new Vector3(0.08f, 0.6f, 0.08f), new Color(0.15f, 0.15f, 0.15f));
        Part(paint, "Dashboard", new Vector3(0f, 0.42f, 0.55f), new Vector3(1.6f, 0.14f, 0.3f), new Color(0.12f, 0.12f, 0.13f));
        // The wheel turns about its own forward axis; the rim lies across it.
        var wheel = new GameObject("Steering Wheel");
        wheel.transform.SetParent(paint.transform, false);
        wheel.transform.localPosition = new Vector3(SeatPlaces[0].X, 0.58f, 0.3f);
        wheel.transform.localRotation = Quaternion.Euler(-30f, 0f, 0f);
        Part(wheel, "Rim", Vector3.Zero, new Vector3(0.34f, 0.03f, 0.34f), new Color(0.1f, 0.1f, 0.1f), PrimitiveType.Cylinder)
            .transform.localRotation = Quaternion.Euler(90f, 0f, 0f);

        var car = root.AddComponent<zq_CarController>();
        car.m_FullTorqueOverAllWheels = 2500f;
        car.m_ReverseTorque = 800f;
        car.m_BrakeTorque = 4000f;
        car.m_Topspeed = 80f;
        car.m_CentreOfMassOffset = new Vector3(0f, -0.3f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var mount = new GameObject($"Wheel {i}");
            mount.transform.SetParent(root.transform, false);
            mount.transform.localPosition = Mounts[i];
            car.carWheels[i] = mount.AddComponent<WheelCollider>();
            var mesh = new GameObject($"Wheel Mesh {i}");
            // Under the model, so that a wreck hides its wheels too.
            mesh.transform.SetParent(paint.transform, false);
            mesh.transform.localPosition = Mounts[i] - Vector3.UnitY * 0.3f;
            // The cylinder stands on its axis; the tyre lies on its side, turning about the wheel's right axis.
            var tyre = Part(mesh, "Tyre", Vector3.Zero, new Vector3(0.8f, 0.3f, 0.8f), new Color(0.08f, 0.08f, 0.08f), PrimitiveType.Cylinder);
            tyre.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
            car.m_WheelMeshes[i] = mesh.transform;
            car.wheelEffects[i] = WheelEffects(mount, car.carWheels[i]!, mesh.transform);
        }
        // Restart so that the settings above are the ones the car starts from.
        car.m_CurrentTorque = car.m_FullTorqueOverAllWheels * (1f - car.m_TractionControl);
        body.centerOfMass = car.m_CentreOfMassOffset;
        root.AddComponent<zq_CarInput>().enabled = false;
        root.AddComponent<zq_CarAudio>();
        AddSmoke(root);
        AddCameraRig(root);
        return car;
    }

    static AudioClip? squeal;
    static GameObject? skidTrail;

    /// <summary>A wheel's tyre smoke, its skid trail (one template for every car) and its squeal.</summary>
    static zq_CarWheel WheelEffects(GameObject mount, WheelCollider collider, Transform model)
    {
        var wheel = mount.AddComponent<zq_CarWheel>();
        wheel.wheelCollider = collider;
        wheel.wheelModel = model;
        var smoke = Smoke(mount, "Tyre Smoke", new Color(0.85f, 0.85f, 0.85f, 0.6f), lifetime: 1.2f, speed: 0.6f, spread: 40f, size: 0.3f, endSize: 1.1f);
        smoke.loop = false;
        smoke.maxParticles = 60;
        wheel.skidParticles = smoke;
        if (!EngineObject.IsLive(skidTrail)) skidTrail = World.Current.CreateTemplate("Skid Trail", BuildSkidTrail);
        wheel.SkidTrailPrefab = skidTrail;
        var source = mount.AddComponent<AudioSource>();
        source.clip = squeal ??= AudioSynth.Tone("Tyre Squeal", 820f, 0.5f, Waveform.Square, 0.35f, null, 0f);
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        wheel.audioSource = source;
        return wheel;
    }

    static void BuildSkidTrail(GameObject go)
    {
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.22f;
        line.startColor = line.endColor = new Color(0.07f, 0.07f, 0.07f, 0.85f);
        go.AddComponent<zq_SkidTrail>();
    }

    /// <summary>Dark smoke from the bonnet, thickening as the car nears its end.</summary>
    static void AddSmoke(GameObject root)
    {
        var smoke = Smoke(root, "Damage Smoke", new Color(0.18f, 0.18f, 0.18f, 0.85f), lifetime: 2f, speed: 1.6f, spread: 20f, size: 0.35f, endSize: 1.4f);
        smoke.transform.localPosition = new Vector3(0f, 0.5f, 1.4f);
        smoke.emissionRate = 0f;
        smoke.gameObject.SetActive(false);
    }

    /// <summary>Smoke that rises from its place and fades out as it grows; played by whoever owns it.</summary>
    static ParticleEmitter Smoke(GameObject parent, string name, Color color, float lifetime, float speed, float spread, float size, float endSize)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var smoke = go.AddComponent<ParticleEmitter>();
        smoke.playOnAwake = false;
        smoke.lifetime = lifetime;
        smoke.startSpeed = speed;
        smoke.spread = spread;
        smoke.startSize = size;
        smoke.endSize = endSize;
        smoke.startColor = color;
        smoke.endColor = color with { a = 0f };
        return smoke;
    }

    /// <summary>The vehicle camera's anchor behind and above the car, looking at a point over its roof.</summary>
    static void AddCameraRig(GameObject root)
    {
        var rigObject = new GameObject("Camera Rig");
        rigObject.transform.SetParent(root.transform, false);
        var rig = rigObject.AddComponent<zq_VehicleCameraRig>();
        var target = new GameObject("Look At");
        target.transform.SetParent(rigObject.transform, false);
        target.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var anchor = new GameObject("Camera Position");
        anchor.transform.SetParent(rigObject.transform, false);
        anchor.transform.localPosition = new Vector3(0f, 2.4f, -6.5f);
        rig.LookAtTarget = target.transform;
        rig.CameraPosition = anchor.transform;
        rig.SetCameraLookAtTarget();
    }

    static GameObject Part(GameObject parent, string name, Vector3 at, Vector3 size, Color color, PrimitiveType shape = PrimitiveType.Box)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.primitive = shape;
        renderer.meshScale = size;
        renderer.material.color = color;
        return go;
    }
}
