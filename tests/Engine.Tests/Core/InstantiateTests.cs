/*
 * Checks what EngineObject.Instantiate makes of a component's data: references into the copied
 * hierarchy move to the copy, references outside it are kept, lists and nested objects are copied
 * deeply, and NonCloned fields begin at their initializer values. The nested behaviours carry the
 * different kinds of field. Templates and objects live in the current world, so the host field
 * sets one up before a test body runs, and Dispose ends it. The tests then change a copy or run
 * frames and compare it with its source and its siblings.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    public class Linker : Behaviour
    {
        /// <summary>
        /// Muzzle is pointed at a child of the copied root and External at an object outside it, so
        /// the two opposite rules for references are tested by one component.
        /// </summary>
        public Transform? Muzzle;
        public GameObject? External;
        public List<int> Numbers = new() { 1, 2 };
        public int Woke;
        public Action? Callback;
        public int CallbackHits;
        protected override void Awake() => Woke++;
        public void Hit() => CallbackHits++;
    }

    [Fact]
    public void Copy_is_named_woken_and_points_at_its_own_parts()
    {
        var outside = new GameObject("Outside");
        var template = World.Current.CreateTemplate("Gun", root =>
        {
            // Parts made in this callback belong to the template: they are neither woken nor found
            // by name, which the Woke and Find checks below rely on.
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(root.transform, false);
            muzzle.transform.localPosition = new Vector3(0, 0, 1);
            var l = root.AddComponent<Linker>();
            l.Muzzle = muzzle.transform;
            l.External = outside;
            // The delegate's target is the template's own Linker. Copied unchanged, it would count
            // hits on the template.
            l.Callback = l.Hit;
        });
        var tl = template.GetComponent<Linker>()!;
        Assert.Equal(0, tl.Woke);
        Assert.Null(GameObject.Find("Gun"));

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("Gun(Clone)", copy.name);
        Assert.Equal(1, cl.Woke);
        Assert.NotSame(tl.Muzzle, cl.Muzzle);
        Assert.Same(copy.transform.GetChild(0), cl.Muzzle);
        // The root is placed at (5, 0, 0) and the muzzle keeps its local offset (0, 0, 1), which
        // gives (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), cl.Muzzle!.position);
        Assert.Same(outside, cl.External);
        // Growing the copy's list to three entries must leave the template's at two, or both would
        // hold the same list.
        cl.Numbers.Add(3);
        Assert.Equal(2, tl.Numbers.Count);
        cl.Callback!();
        Assert.Equal(1, cl.CallbackHits);
        Assert.Equal(0, tl.CallbackHits);
    }

    public class Cache : Behaviour
    {
        [NonCloned] public List<int> Scratch = new() { 7 };
        [NonCloned] public int Handle = -1;
    }

    [Fact]
    public void Non_cloned_fields_start_as_in_a_new_component()
    {
        var src = new GameObject("Src").AddComponent<Cache>();
        // The source now holds [7, 8] and 42, so a copied value can be told from an initial one:
        // the copy must show [7] and -1.
        src.Scratch.Add(8);
        src.Handle = 42;
        var copy = EngineObject.Instantiate(src.gameObject).GetComponent<Cache>()!;
        Assert.Equal([7], copy.Scratch);
        Assert.NotSame(src.Scratch, copy.Scratch);
        Assert.Equal(-1, copy.Handle);
    }

    [Serializable]
    public class Settings
    {
        /// <summary>
        /// The list and the Anchor reference sit one level below the component, so the copying has
        /// to go into this object and remap there as well.
        /// </summary>
        public List<string> Tags = new() { "a" };
        public Transform? Anchor;
    }

    public class Tally
    {
        public int Hits;
        public string Name = "tally";
    }

    public class Rig : Behaviour
    {
        public List<Transform> Parts = new();
        public List<Vector3> Offsets = new() { Vector3.One };
        public Transform[] Slots = [];
        /// <summary>
        /// Set to the same list object as Parts. The copy must keep that sharing, with both fields
        /// on one new list.
        /// </summary>
        public List<Transform>? SameParts;
        public Settings Config = new();
        public Action? OnHit;
        public int Updates;
        public int Hits;
        [NonCloned] public List<int> Scratch = new() { 7 };
        [NonCloned] public int[] Counts = [1, 2];
        /// <summary>
        /// The field initializer sets Hits to 3 while the class itself leaves it at 0, so a reset
        /// has to give what the component's initializer gives, not a bare new Tally.
        /// </summary>
        [NonCloned] public Tally Stats = new() { Hits = 3 };
        [NonCloned] public List<Transform> Seen = new();
        [NonCloned] public Vector3 Cached = new(1, 2, 3);
        [NonCloned] public string? Label;
        public void Hit() => Hits++;
        protected override void Update() => Updates++;
    }

    static GameObject RigTemplate(GameObject outside) => World.Current.CreateTemplate("Rig", root =>
    {
        var rig = root.AddComponent<Rig>();
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i);
            part.transform.SetParent(root.transform, false);
            rig.Parts.Add(part.transform);
        }
        // One slot lies inside the hierarchy and one outside, so a single array needs both
        // remapped and kept elements.
        rig.Slots = [rig.Parts[2], outside.transform];
        rig.SameParts = rig.Parts;
        rig.Config.Anchor = rig.Parts[1];
        rig.OnHit = rig.Hit;
        // Two entries in one delegate: the whole invocation list has to be rebound, and one call
        // then adds 2 to Hits.
        rig.OnHit += rig.Hit;
        // From here on the NonCloned fields are moved away from their initial values; otherwise a
        // wrongly copied value would look the same as a reset one.
        rig.Scratch.Add(8);
        rig.Counts[0] = 9;
        rig.Stats.Hits = 99;
        rig.Seen.Add(rig.Parts[0]);
        rig.Cached = Vector3.Zero;
        rig.Label = "template";
    });

    [Fact]
    public void Every_copy_of_a_template_gets_its_own_deep_copies_and_fresh_non_cloned_fields()
    {
        // Copies of one template reuse what the cloner learnt from the first, so check several side by side.
        var outside = new GameObject("Outside");
        var template = RigTemplate(outside);
        var t = template.GetComponent<Rig>()!;
        // ToArray makes the three copies once. Left lazy, the query would instantiate new ones on
        // each enumeration.
        var copies = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(template).GetComponent<Rig>()!).ToArray();

        foreach (var c in copies)
        {
            var parts = c.transform;
            Assert.Equal([parts.GetChild(0), parts.GetChild(1), parts.GetChild(2)], c.Parts);
            Assert.NotSame(t.Parts, c.Parts);
            Assert.Same(c.Parts, c.SameParts);
            Assert.Equal([Vector3.One], c.Offsets);
            Assert.NotSame(t.Offsets, c.Offsets);
            Assert.Equal([parts.GetChild(2), outside.transform], c.Slots);
            Assert.NotSame(t.Config, c.Config);
            Assert.NotSame(t.Config.Tags, c.Config.Tags);
            Assert.Same(parts.GetChild(1), c.Config.Anchor);
            Assert.Equal([7], c.Scratch);
            Assert.Equal([1, 2], c.Counts);
            Assert.Equal((3, "tally"), (c.Stats.Hits, c.Stats.Name));
            Assert.Empty(c.Seen);
            Assert.Equal(new Vector3(1, 2, 3), c.Cached);
            Assert.Null(c.Label);
            c.OnHit!();
            Assert.Equal(2, c.Hits);
        }
        // Three copies have called their handlers by now, so a delegate still bound to the
        // template would have raised this count.
        Assert.Equal(0, t.Hits);

        // Changing one copy leaves the template and the other copies alone.
        copies[0].Scratch.Add(9);
        // The changes cover an array element, a nested object and several lists, since each could
        // be shared between copies in its own way.
        copies[0].Counts[1] = 5;
        copies[0].Stats.Hits++;
        copies[0].Seen.Add(copies[0].transform);
        copies[0].Offsets.Add(Vector3.Zero);
        copies[0].Config.Tags.Add("b");
        copies[0].Parts.Clear();
        Assert.All(copies.Skip(1), c =>
        {
            Assert.Equal([7], c.Scratch);
            Assert.Equal([1, 2], c.Counts);
            Assert.Equal(3, c.Stats.Hits);
            Assert.Empty(c.Seen);
            Assert.Single(c.Offsets);
            Assert.Equal(["a"], c.Config.Tags);
            Assert.Equal(3, c.Parts.Count);
        });
        // The template keeps the 8 added while it was built: resetting the field in the copies
        // must not reset it in their source.
        Assert.Equal([7, 8], t.Scratch);
        Assert.Equal(["a"], t.Config.Tags);
        Assert.Equal(3, t.Parts.Count);
        Assert.All(copies.Select(c => c.transform.childCount), n => Assert.Equal(3, n));
        Assert.Equal(3, template.transform.childCount);
    }

    [Fact]
    public void Copies_update_on_their_own()
    {
        var template = RigTemplate(new GameObject("Outside"));
        var a = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        // Copy a runs through 2 + 3 + 1 = 6 frames, b only through the 2 before it is disabled,
        // and c through the last one.
        host.RunFrames(2);
        b.enabled = false;
        host.RunFrames(3);
        var c = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        host.RunFrames(1);

        Assert.Equal(6, a.Updates);
        Assert.Equal(2, b.Updates);
        Assert.Equal(1, c.Updates);
        Assert.Equal(0, template.GetComponent<Rig>()!.Updates);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_pose_unless_asked()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var src = new GameObject("Box");
        src.transform.position = new Vector3(1, 2, 3);

        // Without the flag, (1, 2, 3) is read as a pose local to the parent at x = 10, so the copy
        // lands at x = 11. With it, the world position stays (1, 2, 3).
        var local = EngineObject.Instantiate(src, parent.transform);
        Assert.Equal(new Vector3(11, 2, 3), local.transform.position);
        var world = EngineObject.Instantiate(src, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), world.transform.position);
    }

    [Fact]
    public void Inactive_copy_wakes_when_first_activated()
    {
        var src = new GameObject("Pooled");
        // Switched off before the component is added, so the source never wakes. Woke is a cloned
        // field, and a source count of 1 would carry over into the copy.
        src.SetActive(false);
        src.AddComponent<Linker>();
        var copy = EngineObject.Instantiate(src);
        Assert.Equal(0, copy.GetComponent<Linker>()!.Woke);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.Woke);
    }
}
