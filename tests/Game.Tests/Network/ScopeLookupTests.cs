using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

/// <summary>What a network's look-up by type answers, and when a kept answer is asked again.</summary>
public sealed class ScopeLookupTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    interface IScopeMarker;

    sealed class ScopeMarker : Behaviour, IScopeMarker;

    sealed class OtherMarker : Behaviour;

    static zq_VelorNetwork LocalNetwork(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var network = root.AddComponent<zq_VelorNetwork>();
        network.keepAcrossScenes = false;
        root.SetActive(true);
        return network;
    }

    static T Under<T>(zq_VelorNetwork network) where T : Component, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.transform.SetParent(network.transform, false);
        return child.AddComponent<T>();
    }

    [Fact]
    public void Each_network_and_each_type_keeps_an_answer_of_its_own()
    {
        var a = LocalNetwork("A");
        var b = LocalNetwork("B");
        var markerA = Under<ScopeMarker>(a);
        var markerB = Under<ScopeMarker>(b);

        // Asked again and again, in turns, the answers never cross between networks or types.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(markerA, a.FindInScope<ScopeMarker>());
            Assert.Same(markerB, b.FindInScope<ScopeMarker>());
            Assert.Same(markerA, a.FindInScope<IScopeMarker>());
            Assert.Same(markerB, b.FindInScope<IScopeMarker>());
            Assert.Null(a.FindInScope<OtherMarker>());
        }
    }

    [Fact]
    public void A_kept_answer_gives_way_when_it_goes_and_none_gives_way_when_one_comes()
    {
        var network = LocalNetwork("A");
        Assert.Null(network.FindInScope<OtherMarker>());
        var first = Under<ScopeMarker>(network);
        Assert.Same(first, network.FindInScope<ScopeMarker>());

        // Destroyed (at once, though removed at the end of the frame) or switched off: no longer the answer.
        EngineObject.Destroy(first.gameObject);
        Assert.Null(network.FindInScope<ScopeMarker>());
        host.Frame();
        var second = Under<ScopeMarker>(network);
        Assert.Same(second, network.FindInScope<ScopeMarker>());
        second.gameObject.SetActive(false);
        Assert.Null(network.FindInScope<ScopeMarker>());

        // "None" was kept for the other type; one turning up is found.
        var other = Under<OtherMarker>(network);
        Assert.Same(other, network.FindInScope<OtherMarker>());
    }
}
