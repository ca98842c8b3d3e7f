/*
 * Tests how a view delivers a named remote call to the components on its object. The nested
 * components each carry a `Hit` handler, or none, and write what they receive into the shared
 * `Calls` list, so one comparison checks both who was reached and in what order. Some handlers
 * call again, or add and destroy components, while a call is still being delivered.
 */
using Engine;
using Multiplayer.Views;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class ViewRpcTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Static so that the nested components can reach it. It outlives a single test, so a test must
    /// clear it before reading it.
    /// </summary>
    public static readonly List<string> Calls = new();

    public sealed class Health : Behaviour
    {
        public zq_VelorView? View;

        /// <summary>
        /// The call info is not part of the argument array: `[1]` fills `damage` and the view
        /// supplies `info`. `Sound.Hit` leaves that parameter out and is still called.
        /// </summary>
        [NetworkRpc]
        void Hit(int damage, RpcInfo info)
        {
            // Called again from inside itself with other arguments and info; its own stay as they came.
            if (damage == 10 && View != null) View.TryInvokeRpc("Hit", [11], new RpcInfo(null, 7, 0, View.View));
            Calls.Add($"health {damage} from {info.SenderActorNumber}");
        }
    }

    public sealed class Sound : Behaviour
    {
        public zq_VelorView? View;

        [NetworkRpc]
        void Hit(int damage)
        {
            Calls.Add($"sound {damage}");
            // A call made from inside a call: the outer one must still reach every component after this.
            if (damage == 1) View!.TryInvokeRpc("Hit", [2], default);
        }
    }

    public sealed class Quiet : Behaviour;

    public sealed class Joiner : Behaviour
    {
        [NetworkRpc]
        void Hit(int damage)
        {
            Calls.Add($"joiner {damage}");
            if (damage != 20) return;
            gameObject.AddComponent<Health>();
            EngineObject.Destroy(gameObject.GetComponent<Sound>());
        }
    }

    [Theory]
    [InlineData("FireSync")]
    [InlineData("RpcAIFire")]
    [InlineData("SyncDamage")]
    [InlineData("RpcDoDamage")]
    public void The_calls_of_every_shot_and_hit_name_their_method_by_code(string method)
    {
        // Loaded here as in the game: the game's own call targets.
        Assert.NotNull(typeof(zq_PlayerNetwork).Assembly);
        // Looks the name up as a code and the code up as a name, so a method without a code, or
        // two names sharing one, fails here.
        Assert.True(RpcMethodCodes.TryGetCode(method, out int code));
        Assert.Equal(method, RpcMethodCodes.NameOf(code));
    }

    [Fact]
    public void A_call_reaches_every_component_with_the_method_even_when_a_handler_calls_again()
    {
        Calls.Clear();
        var go = new GameObject("Bot");
        var view = go.AddComponent<zq_VelorView>();
        go.AddComponent<Quiet>();
        go.AddComponent<Sound>().View = view;
        go.AddComponent<Health>();

        Assert.True(view.TryInvokeRpc("Hit", [1], new RpcInfo(null, 3, 0, view.View)));
        // "sound 1" makes the nested call, which runs through all components with default info,
        // hence "health 2 from 0". Only then does the outer call go on to health, with its own
        // sender 3.
        Assert.Equal(["sound 1", "sound 2", "health 2 from 0", "health 1 from 3"], Calls);

        // Components come and go between calls.
        Calls.Clear();
        EngineObject.Destroy(go.GetComponent<Sound>());
        go.AddComponent<Health>();
        Assert.True(view.TryInvokeRpc("Hit", [5], default));
        Assert.Equal(["health 5 from 0", "health 5 from 0"], Calls);
        // False means that no component has the method.
        Assert.False(view.TryInvokeRpc("Missing", [], default));

        Calls.Clear();
        var health = go.GetComponent<Health>()!;
        health.View = view;
        Assert.True(view.TryInvokeRpc("Hit", [10], new RpcInfo(null, 4, 0, view.View)));
        // Only the first health has a view, so it alone calls again. Both healths record 11 from
        // sender 7 before the first writes its own 10, still from sender 4.
        Assert.Equal(["health 11 from 7", "health 11 from 7", "health 10 from 4", "health 10 from 4"], Calls);

        using var log = Log.Capture();
        // A wrong argument type is still answered with true, because the method was found; the
        // mismatch shows up as a warning.
        Assert.True(view.TryInvokeRpc("Hit", ["five"], default));
        Assert.Contains(log.Warnings, w => w.Contains("argument 0 should be Int32"));
    }

    [Fact]
    public void Components_added_or_destroyed_inside_a_call_count_from_the_next_call_and_at_once()
    {
        Calls.Clear();
        var go = new GameObject("Bot");
        var view = go.AddComponent<zq_VelorView>();
        go.AddComponent<Joiner>();
        go.AddComponent<Sound>().View = view;

        // The destroyed sound is skipped at once; the health added in the call is not reached by it.
        Assert.True(view.TryInvokeRpc("Hit", [20], default));
        Assert.Equal(["joiner 20"], Calls);

        Calls.Clear();
        Assert.True(view.TryInvokeRpc("Hit", [21], default));
        Assert.Equal(["joiner 21", "health 21 from 0"], Calls);
    }
}
