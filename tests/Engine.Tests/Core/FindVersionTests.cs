using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class FindVersionTests
{
    interface IMarker;
    sealed class Marked : Behaviour, IMarker;
    sealed class Unrelated : Behaviour;

    [Fact]
    public void A_miss_stays_valid_until_a_matching_component_can_be_found()
    {
        using var host = EngineHost.ForTests();
        var world = World.Current;
        int before = world.FindVersionOf(typeof(IMarker));

        // Unrelated objects coming and going leave the answer alone.
        var other = new GameObject("Other");
        other.AddComponent<Unrelated>();
        other.SetActive(false);
        other.SetActive(true);
        Assert.Equal(before, world.FindVersionOf(typeof(IMarker)));

        // A component behind the interface on an inactive object, then the object switching on: both count.
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        holder.AddComponent<Marked>();
        int added = world.FindVersionOf(typeof(IMarker));
        Assert.NotEqual(before, added);
        Assert.Null(EngineObject.FindObjectOfType<IMarker>());
        holder.SetActive(true);
        Assert.NotEqual(added, world.FindVersionOf(typeof(IMarker)));
        Assert.NotNull(EngineObject.FindObjectOfType<IMarker>());

        // A copy made from a template counts as well.
        int beforeCopy = world.FindVersionOf(typeof(Marked));
        EngineObject.Instantiate(holder);
        Assert.NotEqual(beforeCopy, world.FindVersionOf(typeof(Marked)));
    }
}
