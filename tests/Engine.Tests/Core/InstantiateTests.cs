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
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(root.transform, false);
            muzzle.transform.localPosition = new Vector3(0, 0, 1);
            var l = root.AddComponent<Linker>();
            l.Muzzle = muzzle.transform;
            l.External = outside;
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
        Assert.Equal(new Vector3(5, 0, 1), cl.Muzzle!.position);
        Assert.Same(outside, cl.External);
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
        src.Scratch.Add(8);
        src.Handle = 42;
        var copy = EngineObject.Instantiate(src.gameObject).GetComponent<Cache>()!;
        Assert.Equal([7], copy.Scratch);
        Assert.NotSame(src.Scratch, copy.Scratch);
        Assert.Equal(-1, copy.Handle);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_pose_unless_asked()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var src = new GameObject("Box");
        src.transform.position = new Vector3(1, 2, 3);

        var local = EngineObject.Instantiate(src, parent.transform);
        Assert.Equal(new Vector3(11, 2, 3), local.transform.position);
        var world = EngineObject.Instantiate(src, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), world.transform.position);
    }

    [Fact]
    public void Inactive_copy_wakes_when_first_activated()
    {
        var src = new GameObject("Pooled");
        src.SetActive(false);
        src.AddComponent<Linker>();
        var copy = EngineObject.Instantiate(src);
        Assert.Equal(0, copy.GetComponent<Linker>()!.Woke);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.Woke);
    }
}
