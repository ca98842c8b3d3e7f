/*
 * Steps a test engine host's clock by hand and reads a particle effect's emission rate and a
 * material's texture offset between steps. The constructor puts a zq_UpdateManager into the host
 * before a test adds its own components, and Dispose drops the host again. Effect builds an
 * emitter with a fader on it and returns before a frame has run, so the test decides when the fade
 * begins. The scrolling test builds its renderer itself and compares the material in use with the
 * one it handed over.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>The fading particle effect and the scrolling texture, on a stepped clock.</summary>
public sealed class CosmeticHelperTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public CosmeticHelperTests()
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
    }

    public void Dispose() => host.Dispose();

    static zq_ParticleFader Effect(bool fadeIn, bool destroyAfter)
    {
        var go = new GameObject("effect");
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.emissionRate = 12f;
        emitter.lifetime = 1f;
        var fader = go.AddComponent<zq_ParticleFader>();
        // Set after AddComponent but before the first host.Frame, so the first frame already works
        // with these values.
        fader.StartFadeEmit = fadeIn;
        fader.DestroyAfterTime = destroyAfter;
        fader.DestroyTime = 3f;
        return fader;
    }

    [Fact]
    public void An_effect_fades_in_to_its_emission_then_fades_out_lets_its_particles_live_out_and_goes()
    {
        var fader = Effect(fadeIn: true, destroyAfter: true);
        var emitter = fader.GetComponent<ParticleEmitter>()!;
        host.Frame();
        Assert.True(emitter.emissionRate < 0.5f);

        // At a fade speed of 7 a second, one second brings the rate to about 7. Another would make
        // it 14, so reading exactly 12 shows that the fade stops at the emitter's own rate.
        host.RunSeconds(1);
        Assert.InRange(emitter.emissionRate, 6.5f, 7.5f);
        host.RunSeconds(1);
        Assert.Equal(12f, emitter.emissionRate); // held there, not beyond

        // At 3 s the fade out starts: 12 particles a second lost at 7 a second, then a second for the last ones.
        host.RunSeconds(1 + 12f / zq_ParticleFader.FadeSpeed - 0.1);
        // About 4.6 s have run: 2 s, 1 s and 12 / 7 = 1.71 s, less 0.1 s. The fade out is just
        // short of its end, and the next 0.2 s carries it over.
        Assert.True(fader.gameObject.IsAlive);
        host.RunSeconds(0.2);
        Assert.True(emitter.emissionRate <= 0f);
        Assert.True(fader.gameObject.IsAlive, "gone before its last particles lived out");
        // Longer than the emitter's particle lifetime of 1 s, counted from the end of the fade.
        host.RunSeconds(1.1);
        Assert.False(fader.gameObject.IsAlive);
    }

    [Fact]
    public void A_fade_out_that_keeps_the_object_runs_the_callback_and_stops_a_fade_in()
    {
        var fader = Effect(fadeIn: true, destroyAfter: false);
        var emitter = fader.GetComponent<ParticleEmitter>()!;
        // Half a second of fading in gives a rate of about 3.5. Two seconds are ample to fade that
        // out, and a fade in still at work would have lifted the rate off zero again.
        host.RunSeconds(0.5);
        bool done = false;

        fader.DoFadeOut(false, () => done = true);
        host.RunSeconds(2);

        Assert.True(done);
        Assert.Equal(0f, emitter.emissionRate);
        Assert.True(fader.gameObject.IsAlive);
    }

    [Fact]
    public void A_texture_scrolls_by_its_speeds_per_second_and_the_second_layer_only_when_asked()
    {
        var go = new GameObject("floor");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material(Color.white);
        renderer.sharedMaterial = shared;
        var scroll = go.AddComponent<zq_MaterialOffset>();
        scroll.XOffset = 0.1f;
        scroll.YOffset = -0.2f;
        scroll.SecondXOffset = 1f;
        host.Frame();

        host.RunSeconds(2);

        var offset = renderer.sharedMaterial.mainTextureOffset;
        // Two seconds at 0.1 a second make 0.2; the tolerance takes in the extra frame run before
        // them.
        Assert.Equal(0.2f, offset.X, 0.02f);
        Assert.Equal(0.6f, offset.Y, 0.02f); // -0.4 wrapped: the texture repeats
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset); // the renderer's own copy moved, not the shared one
        // SecondXOffset has a speed of 1, but the second layer was not switched on, so its offset
        // must not move.
        Assert.Equal(0f, scroll.SecondX);
    }
}
