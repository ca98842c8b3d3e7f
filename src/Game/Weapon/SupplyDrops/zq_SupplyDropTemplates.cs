/*
 * Builds and keeps the template objects of a supply drop. The properties, Kits and AddDispatcher
 * go through Ensure, which fills the static fields together and fills them again when the current
 * world changes. The Build methods add the components and children of the templates; zq_DropCaller
 * and zq_DropDelivery on the copies then do the work during play. AddDispatcher joins the pieces
 * by giving a dispatcher the delivery and the kit list.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The supply drop's objects, built in code: the thrown marker, the delivery (beam, ring, falling package and
/// countdown) and the kits it brings (0 ammunition, 1 medical). Templates are made once per world.
/// </summary>
public static class zq_SupplyDropTemplates
{
    public const string AmmoKit = "Ammo Kit", MedicalKit = "Medical Kit";

    static World? world;
    static GameObject? marker, delivery, blast, ammo, medical;

    /// <summary>What the landing package does to whoever stands under it: full damage at the point, none 2.5 m away.</summary>
    public const float BlastRadius = 2.5f, BlastDamage = 100f;

    static void Ensure()
    {
        // The static fields outlive a world, so templates from an earlier one must not be handed
        // out. The marker stands for the whole set here: if it is gone, all five are built again.
        if (world == World.Current && marker) return;
        world = World.Current;
        marker = world.CreateTemplate("Drop Caller", BuildMarker);
        // Comes before the delivery, since BuildDelivery stores this field as its landing effect.
        blast = world.CreateTemplate("Landing Blast", BuildBlast);
        delivery = world.CreateTemplate("Drop Delivery", BuildDelivery);
        ammo = world.CreateTemplate(AmmoKit, k => BuildKit(k, new Color(0.25f, 0.4f, 0.2f), medical: false));
        medical = world.CreateTemplate(MedicalKit, k => BuildKit(k, new Color(0.85f, 0.85f, 0.85f), medical: true));
    }

    public static GameObject Marker { get { Ensure(); return marker!; } }
    public static GameObject Delivery { get { Ensure(); return delivery!; } }

    /// <summary>The kits by number, as a class calls them.</summary>
    public static List<DropInfo> Kits()
    {
        Ensure();
        // The list position is the kit number that KitFor returns and the dispatcher indexes by,
        // so swapping the entries would swap what the classes receive.
        return [new DropInfo { Name = AmmoKit, Prefab = ammo }, new DropInfo { Name = MedicalKit, Prefab = medical }];
    }

    /// <summary>A dispatcher with the shipped delivery and kits on that object.</summary>
    public static zq_DropDispacher AddDispatcher(GameObject host)
    {
        // A dispatcher already on the host is reused, so a repeated call replaces its prefab and
        // kit list and leaves DeliveryTime alone.
        var dispatcher = host.GetComponent<zq_DropDispacher>() ?? host.AddComponent<zq_DropDispacher>();
        dispatcher.DropDeliveryPrefab = Delivery;
        dispatcher.AvailableDrops = Kits();
        return dispatcher;
    }

    static void BuildMarker(GameObject go)
    {
        var shape = go.AddComponent<MeshRenderer>();
        shape.primitive = PrimitiveType.Box;
        shape.meshScale = new Vector3(0.12f, 0.2f, 0.12f);
        shape.material.color = new Color(1f, 0.35f, 0.1f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.12f, 0.2f, 0.12f);
        var body = go.AddComponent<Rigidbody>();
        // The throw applies a force of 500 by default, so at mass 1 the acceleration is 500; a
        // heavier marker would not fly as far.
        body.mass = 1f;
        go.AddComponent<zq_DropCaller>();
    }

    static void BuildDelivery(GameObject go)
    {
        var drop = go.AddComponent<zq_DropDelivery>();
        drop.DeliveryEffect = blast;
        var beam = new GameObject("Beam");
        beam.transform.SetParent(go.transform, false);
        // Dispatch finds this renderer by searching the children. Its first point is the ground
        // end, so the beam fades to nothing at the top.
        var line = beam.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.25f;
        line.startColor = new Color(1f, 0.45f, 0.1f, 0.9f);
        line.endColor = new Color(1f, 0.45f, 0.1f, 0f);

        var ring = Primitive.Create(PrimitiveType.Cylinder, "Ring", new Material(new Color(1f, 0.45f, 0.1f, 0.6f)) { lit = false });
        ring.transform.SetParent(go.transform, false);
        // Starts at nothing because Deliver scales the ring up to 3 along with the beam, and turns
        // its spinner on only when that is done.
        ring.transform.localScale = Vector3.Zero;
        ring.AddComponent<zq_Spinner>().enabled = false;
        drop.CircleTransform = ring.transform;

        var package = Primitive.Create(PrimitiveType.Box, "Package", new Material(new Color(0.35f, 0.3f, 0.2f)));
        package.transform.SetParent(go.transform, false);
        package.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        drop.PackageHolder = package.transform;

        var time = new GameObject("Time");
        time.transform.SetParent(go.transform, false);
        time.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        drop.TimeText = time.AddComponent<zq_WorldText>();
    }

    static void BuildBlast(GameObject go)
    {
        var damage = go.AddComponent<zq_ExplosionDamage>();
        damage.explosionType = ExplosionType.Shake;
        damage.explosionRadius = BlastRadius;
        damage.explosionDamage = BlastDamage;
        damage.DisappearIn = 3f;
        var dust = go.AddComponent<ParticleEmitter>();
        dust.loop = false;
        dust.playOnAwake = true;
        dust.startColor = new Color(0.75f, 0.7f, 0.6f, 0.8f);
        dust.endColor = new Color(0.75f, 0.7f, 0.6f, 0f);
        dust.lifetime = 1.2f;
        dust.startSize = 0.4f;
        dust.endSize = 1.6f;
        dust.startSpeed = 2.5f;
        dust.spread = 80f;
        dust.maxParticles = 48;
    }

    static void BuildKit(GameObject go, Color color, bool medical)
    {
        go.layer = LayerMask.NameToLayer("Trigger");
        var volume = go.AddComponent<BoxCollider>();
        volume.size = new Vector3(1.2f, 1.2f, 1.2f);
        // Raised by half its height, the volume spans 0 to 1.2 above the kit's origin, which
        // Deliver puts 0.1 below the called point.
        volume.center = new Vector3(0f, 0.6f, 0f);
        volume.isTrigger = true;
        var crate = Primitive.Create(PrimitiveType.Box, "Visual", new Material(color));
        crate.transform.SetParent(go.transform, false);
        crate.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        crate.transform.localScale = new Vector3(0.8f, 0.5f, 0.5f);
        zq_MapPickup pickup = medical ? go.AddComponent<zq_MedicalKit>() : go.AddComponent<zq_Ammo>();
        // One kit per drop: taken, it is gone for everybody.
        pickup.autoRespawn = false;
    }
}
