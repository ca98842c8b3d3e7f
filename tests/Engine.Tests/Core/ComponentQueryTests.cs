/*
 * Checks which components the object queries return and in what order, using labelled markers on
 * small hierarchies. xUnit builds a new instance of the class for each test case, so each case
 * makes its objects in a test host of its own, which is disposed afterwards.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class ComponentQueryTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    public class Mark : Behaviour { public string Label = ""; }

    static Mark Add(GameObject go, string label)
    {
        var m = go.AddComponent<Mark>();
        m.Label = label;
        return m;
    }

    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        if (!active) go.SetActive(false);
        return go;
    }

    [Theory]
    [InlineData(false, "root1 root2 a a1 c")]
    [InlineData(true, "root1 root2 a a1 b b1 c")]
    public void Children_are_searched_self_first_then_depth_first(bool includeInactive, string expected)
    {
        var root = new GameObject("Root");
        Add(root, "root1");
        Add(root, "root2");
        var a = Child(root, "A");
        Add(a, "a");
        Add(Child(a, "A1"), "a1");
        var b = Child(root, "B", active: false);
        Add(b, "b");
        // B1 is itself active, yet the first case expects no "b1": an inactive parent takes its
        // whole subtree out of the search.
        Add(Child(b, "B1"), "b1");
        var c = Child(root, "C");
        Add(c, "c");
        var gone = Add(c, "gone");
        // No frame runs before the query, so a destroyed component has to drop out at once.
        EngineObject.Destroy(gone);

        var found = root.GetComponentsInChildren<Mark>(includeInactive);
        Assert.Equal(expected, string.Join(" ", found.Select(m => m.Label)));
        // The list starts with a stale entry, so equality with the returned result also proves
        // that this overload replaces the contents instead of appending.
        var list = new List<Mark> { gone };
        root.GetComponentsInChildren(list, includeInactive);
        Assert.Equal(found, list);
    }

    [Fact]
    public void Components_of_one_object_come_in_order_without_destroyed_ones()
    {
        var go = new GameObject("Go");
        var first = Add(go, "1");
        var second = Add(go, "2");
        var third = Add(go, "3");
        EngineObject.Destroy(second);

        Assert.Equal([first, third], go.GetComponents<Mark>());
        Assert.Equal([go.transform], go.GetComponents<Transform>());
        Assert.Empty(go.GetComponents<Camera>());
        Assert.Empty(new GameObject("Empty").GetComponentsInChildren<Mark>());
    }
}
