/*
 * Exercises the Animator without a window: typed parameters, slots, playback, cross-fades, timed
 * events and cloning. Apart from the check on state lengths, the tests start from Rig, which makes
 * a test host and then a body whose animator runs the two-layer controller from Controller. A test
 * sets or plays something, moves time on through the host where time matters, and reads the state
 * back from the animator.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The first state added to a layer is the one it starts in and falls back to: Move on layer 0,
    /// Empty on layer 1. Tests address the layers by these indices, so their order matters.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float, 0.5f)
         .AddParameter("State", AnimatorControllerParameterType.Int)
         .AddParameter("Grounded", AnimatorControllerParameterType.Bool, 1f)
         .AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        c.AddLayer("Base").AddState("Move", 1f, loop: true, new AnimationEvent(0.5f, "Step")).AddState("Slide", 0.8f);
        c.AddLayer("Upper").AddState("Empty", 1f, loop: true).AddState("Reload", 2f, false, new AnimationEvent(0.25f, "MagOut"));
        return c;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    static (EngineHost Host, Animator Animator) Rig()
    {
        var host = EngineHost.ForTests();
        var a = new GameObject("Body").AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        return (host, a);
    }

    [Fact]
    public void Parameters_keep_their_type_and_defaults_and_a_wrong_type_is_refused_with_one_warning()
    {
        var (host, a) = Rig();
        using var _ = host;
        using var cap = Log.Capture();
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Grounded"));
        a.SetInteger("State", 6);
        // State is an Int, so both float writes are dropped and it stays 6. Two refused writes
        // still log a single warning, which keeps a call made each frame from flooding the log.
        a.SetFloat("State", 2.5f);
        a.SetFloat("State", 3.5f);
        Assert.Equal(6, a.GetInteger("State"));
        Assert.Single(cap.Warnings, w => w.Contains("Float"));
        a.SetTrigger("Jump");
        // Consuming a trigger clears it, so the second call finds nothing.
        Assert.True(a.ConsumeTrigger(Animator.StringToHash("Jump")));
        Assert.False(a.ConsumeTrigger(Animator.StringToHash("Jump")));
    }

    [Fact]
    public void A_slot_reads_and_writes_what_the_hash_does_and_a_missing_or_mistyped_parameter_has_none()
    {
        var (host, a) = Rig();
        using var _ = host;
        int speed = a.ParameterSlot(Animator.StringToHash("Speed"), AnimatorControllerParameterType.Float);
        int state = a.ParameterSlot(Animator.StringToHash("State"), AnimatorControllerParameterType.Int);
        int grounded = a.ParameterSlot(Animator.StringToHash("Grounded"), AnimatorControllerParameterType.Bool);
        // -1 means no usable slot, here first for a wrong type and then for an unknown name.
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash("State"), AnimatorControllerParameterType.Float));
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash("Missing"), AnimatorControllerParameterType.Bool));
        Assert.True(a.GetBoolAt(grounded));
        a.SetFloatAt(speed, 2.5f);
        a.SetIntegerAt(state, 6);
        a.SetBoolAt(grounded, false);
        Assert.Equal((2.5f, 6, false), (a.GetFloat("Speed"), a.GetInteger("State"), a.GetBool("Grounded")));
        Assert.False(a.GetBoolAt(grounded));

        // Another controller lays its parameters out afresh: a slot is asked for again.
        var other = new AnimatorController();
        other.AddParameter("Grounded", AnimatorControllerParameterType.Bool).AddParameter("Speed", AnimatorControllerParameterType.Float);
        a.runtimeAnimatorController = other;
        // Slots count from zero in the order of declaration. Speed comes second in this
        // controller, so its slot is 1, while State is not declared here at all.
        Assert.Equal(1, a.ParameterSlot(Animator.StringToHash("Speed"), AnimatorControllerParameterType.Float));
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash("State"), AnimatorControllerParameterType.Int));
    }

    [Fact]
    public void A_state_of_length_zero_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorState("Broken", 0f));
        // NaN fails every ordered comparison, so a plain "length <= 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorState("Broken", float.NaN));
    }

    [Fact]
    public void Play_cross_fade_and_the_transition_flag_follow_animator_time_scaled_by_speed()
    {
        var (host, a) = Rig();
        using var _ = host;
        host.Frame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Move"));

        // The last argument is normalised time: 0.5 is half of the 0.8 s state, or 0.4 s in. The
        // new state can be read at once, with no frame in between.
        a.Play("Slide", 0, 0.5f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(("Slide", 0.8f, 0.5f), (info.name, info.length, info.normalizedTime));

        a.CrossFade("Move", 0.2f, 0);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Move"));
        // At normal speed the six frames below would cover only half of the 0.2 s fade, so the
        // test fails if speed is not applied to transitions.
        a.speed = 2f;
        host.RunFrames(6, 1.0 / 60); // 0.1 s of frames, 0.2 s of animator time
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Move"));
    }

    [Fact]
    public void Timed_events_fire_once_per_pass_and_a_finished_one_shot_returns_to_the_layer_start()
    {
        var (host, a) = Rig();
        using var _ = host;
        var fired = new List<string>();
        var exits = new List<string>();
        a.animationEvent += (_, state, name) => fired.Add(state.name + ":" + name);
        a.stateExited += (_, layer, state) => exits.Add(layer + ":" + state.name);

        a.Play("Reload", 1, 0f);
        // Reload lasts 2 s, so these 3 s run past its end and leave the upper layer a second in
        // which to return to Empty.
        host.RunSeconds(3.0, 0.02);
        // Counted rather than merely looked for, so an event fired twice in one pass fails too.
        Assert.Equal(1, fired.Count(f => f == "Reload:MagOut"));
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        Assert.Contains("1:Reload", exits);
        // The looping base state stepped every half second of its 1 s cycle: 3 s give 3 steps.
        Assert.Equal(3, fired.Count(f => f == "Move:Step"));
    }

    [Fact]
    public void Play_without_a_time_carries_on_a_running_state_and_an_unknown_state_warns()
    {
        var (host, a) = Rig();
        using var _ = host;
        using var cap = Log.Capture();
        a.Play("Slide", 0, 0.25f);
        // Slide is already running and no time is given, so it keeps its place; a restart would
        // read 0 below.
        a.Play("Slide", 0);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // An unknown name leaves the running state alone and is reported only through the log.
        a.Play("Nope", 0);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Slide"));
        Assert.Contains(cap.Warnings, w => w.Contains("Nope"));
    }

    [Fact]
    public void A_copy_keeps_its_own_parameters_and_state()
    {
        var (host, a) = Rig();
        using var _ = host;
        a.SetFloat("Speed", 3f);
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        // Writes to the copy would show up in the original if the two shared a parameter store or
        // layer state.
        copy.SetFloat("Speed", 7f);
        copy.Play("Slide", 0, 0f);
        Assert.Equal(3f, a.GetFloat("Speed"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Move"));
    }
}
