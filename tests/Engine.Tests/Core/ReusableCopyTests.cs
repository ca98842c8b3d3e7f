/*
 * Covers copies that can live more than once: InstantiateReusable makes one, Destroy and a frame
 * remove it, and Reinstantiate brings the same C# objects back in the state of a fresh copy. The
 * main tests spoil a copy in many ways, revive it and hold it against a new Instantiate of the
 * same template. Others check what carries over between lives, such as handlers and added
 * components, what must not, such as old ObjectRef values, and when a copy is refused. The last
 * one compares animator and particle state frame by frame.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class ReusableCopyTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    [Serializable]
    public class Loadout
    {
        /// <summary>
        /// Reached only through the Soldier's field, so a revived copy must have the contents of
        /// nested objects restored too, not just its own fields.
        /// </summary>
        public List<string> Guns = new() { "rifle" };
        public Transform? Hand;
        public int Ammo = 30;
    }

    public class Soldier : Behaviour
    {
        public Transform? Hand;
        public GameObject? Outside;
        /// <summary>
        /// This and the other fields without NonCloned return to the template's values in a new
        /// life; the marked ones return to their initializers.
        /// </summary>
        public List<Transform> Bones = new();
        public Transform?[] Grips = [];
        public int[] Counters = [1, 2, 3];
        public Loadout loadout = new();
        public float Health = 100f;
        public Action? OnHit;
        [NonCloned] public List<int> Scratch = new();
        [NonCloned] public int[] Slots = [0, 0];
        [NonCloned] public int Handle = -1;
        /// <summary>
        /// Both start as null, but a new life treats them by what they are bound to: a handler on
        /// the component's own method stays, any other is cleared.
        /// </summary>
        [NonCloned] public Action? OwnHandler, OtherHandler;
        // Reset together, by their new values: a reference, a text, a struct, an empty nullable and numbers.
        [NonCloned] public Transform? LastSeen;
        [NonCloned] public string Mood = "calm";
        [NonCloned] public Vector3 Aim = new(1f, 2f, 3f);
        [NonCloned] public int? Target;
        [NonCloned] public float Heat = -0.5f;
        [NonCloned] public bool Alert = true;
        [NonCloned] public DayOfWeek Shift = DayOfWeek.Friday;
        [NonCloned] public ulong Seed = ulong.MaxValue;
        [NonCloned] public byte Small = 3;
        [NonCloned] public short Mid = -300;
        /// <summary>
        /// The template never wakes, so both are 0 there. A life that starts from the template's
        /// values and wakes once reads 1, however many lives came before.
        /// </summary>
        public int Woke, Started;
        protected override void Awake() => Woke++;
        protected override void Start() => Started++;
        public void Hit() => Health -= 10f;
    }

    /// <summary>
    /// Carries no data; tests use its presence and its enabled flag.
    /// </summary>
    public class Extra : Behaviour;

    static GameObject SoldierTemplate(GameObject outside) => World.Current.CreateTemplate("Soldier", root =>
    {
        // The shape is root, Body, Hand, with the hand two levels down, so restoring a copy has to
        // rebuild parents as well as direct children.
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(body.transform, false);
        hand.transform.localPosition = new Vector3(0.3f, 1f, 0f);
        var s = root.AddComponent<Soldier>();
        s.Hand = hand.transform;
        s.Outside = outside;
        s.Bones.Add(body.transform);
        s.Bones.Add(hand.transform);
        // The null in the middle has to survive copying in its place, between a remapped and a
        // kept reference.
        s.Grips = [hand.transform, null, outside.transform];
        s.loadout.Hand = hand.transform;
        s.OnHit = s.Hit;
        // Disabled in the template, so a copy that merely has the component is not enough: the
        // flag has to match as well.
        hand.AddComponent<Extra>().enabled = false;
    });

    // Everything a copy's life may change: fields, lists, the shape of its hierarchy, its components.
    static void LiveALife(GameObject copy)
    {
        var s = copy.GetComponent<Soldier>()!;
        s.Health = 12f;
        s.Bones.Clear();
        // Points an inner slot at the outside object, so a revived copy cannot simply keep the
        // references it finds.
        s.Grips[0] = s.Grips[2];
        s.Counters[0] = 99;
        s.loadout.Guns.Add("pistol");
        s.loadout.Ammo = 0;
        s.Scratch.Add(5);
        s.Slots[1] = 7;
        s.Handle = 3;
        s.LastSeen = s.Hand;
        s.Mood = "angry";
        s.Aim = Vector3.Zero;
        s.Target = 4;
        (s.Heat, s.Alert, s.Shift, s.Seed, s.Small, s.Mid) = (3f, false, DayOfWeek.Monday, 1, 9, 7);
        // The handler lowers Health from 12 to 2, so a later reading of 90 can only come from a
        // Health that was put back to 100.
        s.OnHit!();
        var hand = copy.transform.GetChild(0).GetChild(0);
        hand.SetParent(copy.transform, true); // a ragdoll flattens its bones
        hand.localPosition = new Vector3(4f, 0f, 0f);
        // One component is added and one of the template's is destroyed, so the next life has to
        // drop the first and bring back the second.
        hand.gameObject.AddComponent<Rigidbody>();
        EngineObject.Destroy(hand.GetComponent<Extra>());
        copy.name = "Soldier (die)";
    }

    /// <summary>
    /// Returns a copy that has been used, destroyed and removed, ready for Reinstantiate. Destroy
    /// alone is not enough: the copy becomes available only once a frame has carried out the
    /// removal.
    /// </summary>
    GameObject SpentCopy(GameObject template)
    {
        var copy = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        LiveALife(copy);
        host.Frame();
        EngineObject.Destroy(copy);
        Assert.False(EngineObject.CanReinstantiate(copy)); // destroyed, not yet removed
        host.Frame();
        Assert.True(EngineObject.CanReinstantiate(copy));
        return copy;
    }

    [Fact]
    public void A_reused_copy_starts_as_a_fresh_copy_of_its_template()
    {
        var outside = new GameObject("Outside");
        var template = SoldierTemplate(outside);
        var spent = SpentCopy(template);

        Assert.True(EngineObject.Reinstantiate(spent, new Vector3(5f, 0f, 0f), Quaternion.Identity));
        // Made from the same template at the same place, as the yardstick: both copies go through
        // identical checks, so the expected values are proven for an ordinary copy too.
        var fresh = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // Start waits for a frame, so Started would still be 0 without this one.
        host.Frame();

        foreach (var copy in new[] { spent, fresh })
        {
            Assert.True(copy.IsAlive);
            Assert.Equal("Soldier(Clone)", copy.name);
            var s = copy.GetComponent<Soldier>()!;
            var body = copy.transform.GetChild(0);
            var hand = body.GetChild(0);
            Assert.Equal(1, copy.transform.childCount);
            Assert.Equal("Hand", hand.name);
            Assert.Same(hand, s.Hand);
            Assert.Same(hand, s.loadout.Hand);
            Assert.Equal([body, hand], s.Bones);
            Assert.Equal([hand, null, outside.transform], s.Grips);
            Assert.Same(outside, s.Outside);
            // The root at x = 5 plus the hand's local (0.3, 1, 0) under an unmoved Body gives
            // (5.3, 1, 0).
            Assert.Equal(new Vector3(5.3f, 1f, 0f), hand.position);
            // The copy's own children follow it (the reused one got its hand back from the flattened layout).
            copy.transform.position += new Vector3(0f, 2f, 0f);
            Assert.Equal(new Vector3(5.3f, 3f, 0f), hand.position);
            copy.transform.position -= new Vector3(0f, 2f, 0f);
            Assert.Equal(100f, s.Health);
            Assert.Equal([1, 2, 3], s.Counters);
            Assert.Equal(["rifle"], s.loadout.Guns);
            Assert.Equal(30, s.loadout.Ammo);
            Assert.Empty(s.Scratch);
            Assert.Equal([0, 0], s.Slots);
            Assert.Equal(-1, s.Handle);
            Assert.Equal((null, "calm", new Vector3(1f, 2f, 3f), null), (s.LastSeen, s.Mood, s.Aim, s.Target));
            Assert.Equal((-0.5f, true, DayOfWeek.Friday, ulong.MaxValue, (byte)3, (short)-300), (s.Heat, s.Alert, s.Shift, s.Seed, s.Small, s.Mid));
            // A count left over from the first life would make these 2 for the reused copy.
            Assert.Equal((1, 1), (s.Woke, s.Started));
            Assert.Null(hand.GetComponent<Rigidbody>());
            Assert.False(hand.GetComponent<Extra>()!.enabled);
            s.OnHit!();
            // 100 - 10 = 90 on this copy's own Health, which shows that the handler is bound to
            // this component.
            Assert.Equal(90f, s.Health);
        }
        // Nothing is shared with the template or between the copies.
        var template0 = template.GetComponent<Soldier>()!;
        var reused = spent.GetComponent<Soldier>()!;
        Assert.NotSame(template0.Bones, reused.Bones);
        Assert.NotSame(template0.loadout, reused.loadout);
        Assert.NotSame(fresh.GetComponent<Soldier>()!.Counters, reused.Counters);
        // Handlers ran in the spent life and on both copies; one still bound to the template would
        // have lowered this value.
        Assert.Equal(100f, template0.Health);
    }

    [Fact]
    public void A_handler_made_of_the_components_own_method_is_kept_for_its_next_life_and_any_other_goes()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var copy = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        var s = copy.GetComponent<Soldier>()!;
        // The delegate's target is the component itself, which lives on with the copy, so it can
        // serve again.
        s.OwnHandler = s.Hit;
        var own = s.OwnHandler;
        int calls = 0;
        // This lambda captures a local, so its target is a closure object outside the component,
        // and it must not reach the next life.
        s.OtherHandler = () => calls++;
        host.Frame();
        EngineObject.Destroy(copy);
        host.Frame();

        Assert.True(EngineObject.Reinstantiate(copy, Vector3.Zero, Quaternion.Identity));
        Assert.Same(s, copy.GetComponent<Soldier>());
        // The very same delegate object, not an equal one, so code that creates its handler only
        // when the field is null need not create it again.
        Assert.Same(own, s.OwnHandler);
        Assert.Null(s.OtherHandler);
        s.OwnHandler!();
        Assert.Equal(90f, s.Health);
        // A fresh copy has none.
        Assert.Null(EngineObject.Instantiate(template).GetComponent<Soldier>()!.OwnHandler);
    }

    [Fact]
    public void A_copied_handler_bound_inside_the_copy_is_rebound_once_and_kept_for_every_life()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var copy = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        var s = copy.GetComponent<Soldier>()!;
        // The template's OnHit is bound to the template's Soldier. The copy got a delegate of its
        // own, and this is the object each later life should receive.
        var first = s.OnHit!;
        Assert.Same(s, first.Target);

        // Two rounds, because the delegate must also come back after a life that was itself a
        // revival.
        for (int life = 0; life < 2; life++)
        {
            s.OnHit = null; // whatever the life did to it
            host.Frame();
            EngineObject.Destroy(copy);
            host.Frame();
            Assert.True(EngineObject.Reinstantiate(copy, Vector3.Zero, Quaternion.Identity));
            Assert.Same(first, s.OnHit);
            s.OnHit!();
            // Health is back at 100 at the start of each round, so one hit reads 90 both times and
            // not 80 in the second.
            Assert.Equal(90f, s.Health);
        }
        // Another copy's handler calls that copy, and the template's its own.
        var other = EngineObject.Instantiate(template).GetComponent<Soldier>()!;
        Assert.Same(other, other.OnHit!.Target);
        Assert.Same(template.GetComponent<Soldier>(), template.GetComponent<Soldier>()!.OnHit!.Target);
    }

    [Fact]
    public void Old_references_stay_destroyed_once_the_copy_lives_again()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var copy = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        var soldier = copy.GetComponent<Soldier>()!;
        var hand = soldier.Hand!;
        // The conversion to ObjectRef ties the reference to the present life of the object, for a
        // game object, a component and a transform alike.
        ObjectRef<GameObject> oldRoot = copy;
        ObjectRef<Soldier> oldSoldier = soldier;
        ObjectRef<Transform> oldHand = hand;
        // The instance ID changes with each life, so code that keys on it does not take the
        // revived component for the old one.
        int oldId = soldier.GetInstanceID();
        Assert.True(oldRoot && oldSoldier && oldHand);

        EngineObject.Destroy(copy);
        host.Frame();
        Assert.True(EngineObject.Reinstantiate(copy, Vector3.Zero, Quaternion.Identity));

        // The same C# objects live again: a plain reference cannot tell the lives apart, a kept one can.
        Assert.True(copy && soldier && hand);
        Assert.False(oldRoot);
        Assert.False(oldSoldier);
        Assert.False(oldHand);
        Assert.True(oldSoldier.IsDestroyed && oldHand.IsDestroyed);
        // Target gives null although the C# object is alive again, so an old reference cannot
        // reach into the new life.
        Assert.Null(oldSoldier.Target);
        Assert.NotEqual(oldId, soldier.GetInstanceID());
        ObjectRef<Soldier> newSoldier = soldier;
        Assert.True(newSoldier);
        // Both wrap the same Soldier object, so equality has to take the life into account.
        Assert.NotEqual(oldSoldier, newSoldier);

        // A reference kept across a plain destroy behaves as a plain one does.
        EngineObject.Destroy(copy);
        // No frame has run since Destroy: the reference turns false at once, before the removal.
        Assert.False(newSoldier);
        Assert.False(default(ObjectRef<Soldier>));
        // A default reference is false but not destroyed, so IsDestroyed separates "never set"
        // from "was set and is gone".
        Assert.False(default(ObjectRef<Soldier>).IsDestroyed);
    }

    [Fact]
    public void A_part_the_template_gained_after_the_copy_was_made_is_copied_anew_in_every_life()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var spent = SpentCopy(template);
        GameObject? gained = null;
        // Only the build callback of this call matters: the radio is made there, as template parts
        // are, and then hung under the existing template instead of the new root.
        World.Current.CreateTemplate("unused", _ =>
        {
            gained = new GameObject("Radio");
            gained.transform.SetParent(template.transform, false);
            gained.AddComponent<Extra>();
        });
        // Outside now refers to something inside the template, so a copy has to point it at its
        // own radio. The spent copy was made when the field still led elsewhere.
        template.GetComponent<Soldier>()!.Outside = gained;

        var lives = new List<GameObject>();
        for (int life = 0; life < 2; life++)
        {
            Assert.True(EngineObject.Reinstantiate(spent, Vector3.Zero, Quaternion.Identity));
            var radio = spent.transform.Find("Radio")!.gameObject;
            // The copy had no radio in its first life, so one must be created for it, and not
            // borrowed from the template.
            Assert.NotSame(gained, radio);
            Assert.Same(radio, spent.GetComponent<Soldier>()!.Outside);
            // The copy's own parts are still its own, as in its first life.
            Assert.Same(spent.transform.GetChild(0).GetChild(0), spent.GetComponent<Soldier>()!.Hand);
            lives.Add(radio);
            EngineObject.Destroy(spent);
            host.Frame();
        }
        // The radio is not one of the parts the copy was first made with, so each life gets a new
        // object and the previous one is not brought back.
        Assert.NotSame(lives[0], lives[1]);
    }

    [Fact]
    public void A_component_the_last_life_added_is_added_again_as_a_new_one()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var copy = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        var hand = copy.GetComponent<Soldier>()!.Hand!;
        var body = hand.gameObject.AddComponent<Rigidbody>();
        // Values away from the defaults, so that leftovers show when the component is added again.
        body.mass = 7f;
        body.isKinematic = true;
        ObjectRef<Rigidbody> oldBody = body;
        EngineObject.Destroy(copy);
        host.Frame();
        Assert.True(EngineObject.Reinstantiate(copy, Vector3.Zero, Quaternion.Identity));
        // The template has no Rigidbody, so the new life starts without one. It returns only when
        // the code asks for it.
        Assert.Null(hand.GetComponent<Rigidbody>());

        var again = hand.gameObject.AddComponent<Rigidbody>();
        // AddComponent hands back the C# object from the last life, but reset: mass reads 1 and
        // not 7, and the old ObjectRef stays false. Callers must therefore treat it as new.
        Assert.Same(body, again);
        Assert.False(oldBody);
        Assert.True(again.IsAlive);
        Assert.Equal(1f, again.mass);
        Assert.False(again.isKinematic);
        Assert.Same(hand.gameObject, again.gameObject);
    }

    [Fact]
    public void Only_removed_reusable_copies_whose_parts_are_all_gone_are_taken()
    {
        var template = SoldierTemplate(new GameObject("Outside"));
        var plain = EngineObject.Instantiate(template);
        EngineObject.Destroy(plain);
        host.Frame();
        // Removed just like a reusable copy, but made by plain Instantiate, so it is refused.
        Assert.False(EngineObject.Reinstantiate(plain, Vector3.Zero, Quaternion.Identity));

        var living = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        // Reusable, but still alive: reviving it now would reset an object in use.
        Assert.False(EngineObject.Reinstantiate(living, Vector3.Zero, Quaternion.Identity));

        // A part that fell off the copy (a body left lying) keeps the copy out until it is gone too.
        var body = living.transform.GetChild(0);
        // Detached, Body is no longer destroyed with the root. It is still one of the copy's
        // parts, and a new life would have to pull it away from where it lies.
        body.SetParent(null, true);
        EngineObject.Destroy(living);
        host.Frame();
        Assert.False(EngineObject.CanReinstantiate(living));
        Assert.True(body.gameObject.IsAlive);
        EngineObject.Destroy(body.gameObject);
        host.Frame();
        Assert.True(EngineObject.Reinstantiate(living, Vector3.Zero, Quaternion.Identity));
        // The same Body object returns to its old place under the root, although it was unparented
        // and destroyed separately.
        Assert.Same(body, living.transform.GetChild(0));
        Assert.True(body.gameObject.IsAlive);
    }

    static GameObject GunnerTemplate() => World.Current.CreateTemplate("Gunner", root =>
    {
        var c = new AnimatorController();
        // The last argument is the starting value: Speed begins at 0.5, and 1 for a Bool reads as
        // true, as the expected text in the test below shows.
        c.AddParameter("Speed", AnimatorControllerParameterType.Float, 0.5f)
         .AddParameter("Grounded", AnimatorControllerParameterType.Bool, 1f);
        c.AddLayer("Base").AddState("Move", 1f, loop: true).AddState("Slide", 0.8f);
        // The second layer starts at weight 0.25 in its first state, Empty, so a revived copy has
        // to restore a weight other than 0 or 1.
        c.AddLayer("Upper", 0.25f).AddState("Empty", 1f, loop: true).AddState("Reload", 2f);
        root.AddComponent<Animator>().runtimeAnimatorController = c;
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(root.transform, false);
        var flash = muzzle.AddComponent<ParticleEmitter>();
        flash.loop = false;
        // Particles come only from explicit Emit calls, so the number alive depends on the test
        // alone.
        flash.playOnAwake = false;
        flash.spread = 0f; // straight ahead: the two copies' particles can be compared
        flash.maxParticles = 64;
        flash.lifetime = 0.5f;
        flash.startSpeed = 2f;
    });

    // What an animator and an emitter show: states, times, fades, weights, parameters and live particles.
    static string Look(GameObject copy)
    {
        // State is turned into text so that one comparison covers all of it and a failure shows
        // where the two copies differ. Rounding keeps tiny float differences out.
        var a = copy.GetComponent<Animator>()!;
        var e = copy.GetComponentInChildren<ParticleEmitter>()!;
        var parts = new List<string>();
        for (int l = 0; l < a.layerCount; l++)
            parts.Add($"{a.GetCurrentAnimatorStateInfo(l).name}@{a.GetCurrentAnimatorStateInfo(l).normalizedTime:F4}"
                + $"->{a.GetNextAnimatorStateInfo(l).name} w{a.GetLayerWeight(l):F2}");
        parts.Add($"speed {a.GetFloat("Speed"):F2} grounded {a.GetBool("Grounded")}");
        parts.Add($"{e.particleCount} live");
        // Positions are taken relative to the copy's root, so the text does not depend on where
        // the copy stands.
        foreach (var p in e.Live) parts.Add($"{p.position - copy.transform.position:F3}/{p.age:F3}");
        return string.Join("; ", parts);
    }

    static void Drive(GameObject copy, float speed, string upper, int burst)
    {
        var a = copy.GetComponent<Animator>()!;
        a.SetFloat("Speed", speed);
        a.SetBool("Grounded", false);
        // Fades layer 1 to the named state over 0.3, longer than the few frames run after it, so
        // the next step starts with the fade unfinished.
        a.CrossFade(upper, 0.3f, 1);
        a.SetLayerWeight(1, 0.9f);
        copy.GetComponentInChildren<ParticleEmitter>()!.Emit(burst);
    }

    [Fact]
    public void A_reused_copys_animator_and_particles_start_and_run_as_a_fresh_copys()
    {
        var template = GunnerTemplate();
        var spent = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        host.Frame();
        // A life that leaves every layer, parameter and the particle pool changed, then dies mid-fade.
        Drive(spent, 3f, "Reload", 60);
        // Starts the other base state halfway through, so the base layer differs from its
        // beginning in both state and time.
        spent.GetComponent<Animator>()!.Play("Slide", 0, 0.5f);
        for (int i = 0; i < 5; i++) host.Frame();
        // 60 particles are still within their 0.5 s lifetime after five frames, so 10 more go past
        // the limit of 64 and the pool is full at death.
        spent.GetComponentInChildren<ParticleEmitter>()!.Emit(10);
        EngineObject.Destroy(spent);
        host.Frame();

        Assert.True(EngineObject.Reinstantiate(spent, new Vector3(2f, 0f, 0f), Quaternion.Identity));
        var fresh = EngineObject.Instantiate(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        host.Frame();
        // Written out in full because comparing the two copies alone would miss a mistake they
        // share. One frame of 1/60 s in a state of length 1 gives 0.0167.
        Assert.Equal("Move@0.0167-> w1.00; Empty@0.0167-> w0.25; speed 0.50 grounded True; 0 live", Look(fresh));
        Assert.Equal(Look(fresh), Look(spent));

        // The same life again on both: every step reads the same.
        foreach (var (speed, upper, burst) in new[] { (1f, "Reload", 20), (2f, "Empty", 30), (0f, "Reload", 40) })
        {
            Drive(spent, speed, upper, burst);
            Drive(fresh, speed, upper, burst);
            // Checked after each frame and not only at the end, so a difference shows up in the
            // frame where it begins.
            for (int i = 0; i < 3; i++)
            {
                host.Frame();
                Assert.Equal(Look(fresh), Look(spent));
            }
        }
        // The bursts add up to 20 + 30 + 40 = 90 within nine frames, too short for any to expire,
        // so the count stops at the limit of 64.
        Assert.Equal(64, spent.GetComponentInChildren<ParticleEmitter>()!.particleCount);
    }
}
