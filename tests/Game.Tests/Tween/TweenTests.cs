/*
 * Runs the alpha, scale and position tweens frame by frame on a test EngineHost and checks their
 * end values, finish events, looping and reverse runs. Activating an object starts its tween
 * forwards, so objects are created inactive and configured first. SetActiveTween(false) and
 * StartReverseTween(true) play the way back, and the object goes inactive only when that run has
 * ended.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Tween;
using Xunit;

namespace Game.Tests.Tween;

public class TweenTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the object inactive while components, durations, curves and listeners are set;
    /// otherwise the first run could start with default values.
    /// </summary>
    static GameObject Inactive(string name)
    {
        var go = UIObject.Create(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void A_looping_alpha_tween_restarts_without_raising_its_finish_event()
    {
        var go = Inactive("Blink");
        var group = go.AddComponent<CanvasGroup>();
        var tween = go.AddComponent<zq_TweenCurveAlpha>();
        tween.Duration = 0.5f;
        tween.Loop = true;
        int finished = 0;
        tween.OnFinish.AddListener(() => finished++);
        go.SetActive(true);

        // Both start at the opposite extreme, so the first frame replaces them and only alphas
        // really seen are counted.
        float low = 1f, high = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Frame();
            low = MathF.Min(low, group.alpha);
            high = MathF.Max(high, group.alpha);
        }
        Assert.Equal(0, finished);
        // Two and a half seconds: several runs, each starting near 0 and reaching 1.
        Assert.True(low < 0.2f && high > 0.99f, $"alpha stayed within {low}..{high}");

        // Clearing Loop lets the run in progress be the last one. At most 0.5 s of it is left, so
        // one second is enough for its single finish event.
        tween.Loop = false;
        host.RunSeconds(1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Without_a_canvas_group_the_alpha_tween_says_so_and_stays_idle()
    {
        // The capture must be open before activation, because that is when the tween warns.
        using var log = Log.Capture();
        var go = Inactive("Plain");
        go.AddComponent<zq_TweenCurveAlpha>();
        go.SetActive(true);
        Assert.Contains(log.Warnings, w => w.StartsWith("Not canvas"));
        host.RunFrames(3);
    }

    [Fact]
    public void Hiding_through_the_helper_plays_the_reverse_run_and_leaves_the_object_inactive()
    {
        var go = Inactive("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var tween = go.AddComponent<zq_TweenCurveAlpha>();
        tween.Duration = 0.25f;
        int finished = 0;
        tween.OnFinish.AddListener(() => finished++);

        go.SetActiveTween(true);
        host.RunSeconds(0.5);
        Assert.Equal(1, finished);
        Assert.Equal(1f, group.alpha, 3);

        go.SetActiveTween(false);
        // One frame into the reverse run the object must still be active and already fading;
        // switching it off at once would cut the fade.
        host.Frame();
        Assert.True(go.activeSelf);
        Assert.True(group.alpha < 1f);
        host.RunSeconds(0.5);
        Assert.False(go.activeSelf);
        // The reverse run raises the event as well, so the count goes from 1 to 2.
        Assert.Equal(2, finished);

        // Hiding what is hidden does nothing; an object without a tween is just switched.
        go.SetActiveTween(false);
        var plain = new GameObject("Plain");
        plain.SetActiveTween(false);
        Assert.False(plain.activeSelf);
        plain.SetActiveTween(true);
        Assert.True(plain.activeSelf);
    }

    [Fact]
    public void At_time_scale_zero_the_scale_tween_completes_and_the_alpha_tween_does_not()
    {
        // With game time stopped, only a tween that runs on unscaled time can finish. The scale
        // tween does, while the alpha tween follows scaled time and stays at its starting 0.
        Time.timeScale = 0f;
        var scaled = Inactive("Pop");
        var scale = scaled.AddComponent<zq_TweenCurveScale>();
        scale.Duration = 0.5f;
        scale.Multiplier = 2f;
        bool scaleDone = false;
        scale.m_OnFinish.AddListener(() => scaleDone = true);

        var faded = Inactive("Fade");
        var group = faded.AddComponent<CanvasGroup>();
        var alpha = faded.AddComponent<zq_TweenCurveAlpha>();
        alpha.Duration = 0.5f;
        bool alphaDone = false;
        alpha.OnFinish.AddListener(() => alphaDone = true);

        scaled.SetActive(true);
        faded.SetActive(true);
        host.RunSeconds(1);
        Assert.True(scaleDone);
        Assert.Equal(new Vector3(2f, 2f, 2f), scaled.transform.localScale);
        Assert.False(alphaDone);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void The_scale_tween_applies_its_multiplier_on_the_way_back_too()
    {
        var go = Inactive("Pop");
        var scale = go.AddComponent<zq_TweenCurveScale>();
        scale.Duration = 0.2f;
        scale.Multiplier = 3f;
        scale.X = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
        go.SetActive(true);
        // Read before any frame: activation itself applies the curve's first value, 0.5 times the
        // multiplier 3.
        Assert.Equal(1.5f, go.transform.localScale.X, 4);
        host.RunSeconds(0.4);
        Assert.Equal(3f, go.transform.localScale.X, 4);

        scale.StartReverseTween(true);
        float smallest = float.MaxValue;
        // The bound of 30 frames, half a second, is well over the 0.2 s duration and keeps a tween
        // that never ends from hanging the test.
        for (int i = 0; i < 30 && go.activeSelf; i++)
        {
            host.Frame();
            // The lowest value is tracked because a way back without the multiplier would sink to
            // the bare curve value of 0.5.
            smallest = MathF.Min(smallest, go.transform.localScale.X);
        }
        Assert.False(go.activeSelf);
        // Never below where the forward run began (0.5 × 3), and it ends exactly there.
        Assert.True(smallest >= 1.5f - 1e-4f, $"went down to {smallest}");
        Assert.Equal(1.5f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void The_position_tween_moves_to_its_vector_and_back_to_where_it_was_created()
    {
        var go = Inactive("Slide");
        // Set before the component is added, since the tween takes this place as the one to return
        // to.
        go.transform.localPosition = new Vector3(10f, 0f, 0f);
        var move = go.AddComponent<zq_TweenPosition>();
        move.vector = new Vector3(10f, 200f, 0f);
        move.Duration = 0.25f;
        int finished = 0;
        move.onFinish.AddListener(() => finished++);
        go.SetActive(true);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(10f, 200f, 0f), go.transform.localPosition);

        go.SetActiveTween(false);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.transform.localPosition);
        Assert.False(go.activeSelf);
        Assert.Equal(2, finished);

        // From: it jumps to the vector and comes in to its resting place.
        move.tweenTarget = zq_TweenBase.TweenOrigin.From;
        go.SetActive(true);
        // Activation alone has put the object near the vector's Y of 200; no frame has run yet. It
        // then travels to its resting Y of 0.
        Assert.True(go.transform.localPosition.Y > 100f);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.transform.localPosition);
    }

    [Fact]
    public void A_tween_of_no_length_finishes_at_once_instead_of_dividing_by_zero()
    {
        var go = Inactive("Instant");
        var group = go.AddComponent<CanvasGroup>();
        var tween = go.AddComponent<zq_TweenCurveAlpha>();
        // Elapsed time divided by this duration would give NaN or infinity. The exact 1 below
        // shows that the end value is reached regardless.
        tween.Duration = 0f;
        go.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(1f, group.alpha);
    }
}
