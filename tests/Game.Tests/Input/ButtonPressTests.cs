/*
 * Pins down how the input data answers down, held and up for keys and for axes, on small maps made
 * for the purpose. A test builds its rig with a map, sets the scripted device, runs a frame and
 * then queries, because a change on the device shows in the answers once a frame has sampled it.
 * Other tests cover unmapped names, the working copy that edits go to, and the memory cost of
 * asking.
 */
using System.Numerics;
using Engine;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Input.InputRig;

namespace Game.Tests.Input;

public sealed class ButtonPressTests : IDisposable
{
    /// <summary>
    /// Filled in by the test itself, since the tests need different maps. Dispose therefore allows
    /// for null, in case a test fails before its rig exists.
    /// </summary>
    InputRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void Down_answers_every_caller_in_the_press_frame_and_nobody_while_held()
    {
        rig = new InputRig(MapOf(InputType.Keyboard, Key("Jump", KeyCode.Space)));
        rig.Frame();
        Assert.False(Data.GetButtonDown("Jump"));

        rig.Hold(KeyCode.Space);
        rig.Frame();
        Assert.True(Data.GetButtonDown("Jump"));
        Assert.True(Data.GetButtonDown("Jump"));   // a second caller in the same frame
        Assert.True(Data.GetButton("Jump"));

        // Space is still held in this second frame, so the press is over while the hold goes on.
        rig.Frame();
        Assert.False(Data.GetButtonDown("Jump"));
        Assert.True(Data.GetButton("Jump"));

        rig.Release(KeyCode.Space);
        rig.Frame();
        Assert.True(Data.GetButtonUp("Jump"));
        Assert.False(Data.GetButton("Jump"));
        rig.Frame();
        Assert.False(Data.GetButtonUp("Jump"));
    }

    [Fact]
    public void Alternative_key_counts_like_the_primary()
    {
        rig = new InputRig(MapOf(InputType.Keyboard, Key("Forward", KeyCode.W, KeyCode.UpArrow)));
        rig.Hold(KeyCode.UpArrow);
        rig.Frame();
        Assert.True(Data.GetButton("Forward"));
        Assert.True(Data.GetButtonDown("Forward"));
        rig.Release(KeyCode.UpArrow);
        rig.Frame();
        Assert.True(Data.GetButtonUp("Forward"));
    }

    // Frames 1..5 read RT 0, 1, 1, 0.99, 1: a press when the trigger reaches 1, none while it stays there,
    // and 0.99 is not 1.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_axis_goes_down_when_it_reaches_its_value(bool asPrimary)
    {
        // With asPrimary false the axis sits in the alternative slot and F12 in the primary one.
        // F12 is not pressed here, so the answers come from the axis in both cases.
        rig = new InputRig(MapOf(InputType.Xbox, Axis("Fire", "RT", asPrimary)));
        float[] trigger = [0f, 1f, 1f, 0.99f, 1f];
        var downs = new List<int>();
        var held = new List<int>();
        foreach (float amount in trigger)
        {
            // The trigger is set before the frame runs, so the number Frame returns belongs to the
            // frame that sampled this amount.
            rig.Device.SetTrigger(0, right: true, amount);
            int frame = rig.Frame();
            if (Data.GetButtonDown("Fire")) downs.Add(frame);
            if (Data.GetButton("Fire")) held.Add(frame);
        }
        // Frame 4 reads 0.99, which ends the hold, so the 1 in frame 5 is a new press and not a
        // continuation.
        Assert.Equal([2, 5], downs);
        Assert.Equal([2, 3, 5], held);
    }

    // The engine gives no release for an axis; the binding reports one in the frame the axis leaves its value.
    [Fact]
    public void Axis_goes_up_in_the_frame_it_leaves_its_value()
    {
        rig = new InputRig(MapOf(InputType.Xbox, Axis("Scoreboard", "DPV", asPrimary: true, value: -1f)));
        float[] dpadY = [0f, -1f, -1f, 0f, 0f, -1f, 1f];
        var ups = new List<int>();
        foreach (float y in dpadY)
        {
            rig.Device.SetDpad(0, new Vector2(0f, y));
            int frame = rig.Frame();
            if (Data.GetButtonUp("Scoreboard")) ups.Add(frame);
        }
        // The axis is at -1 in frames 2, 3 and 6. It leaves to 0 in frame 4 and swings to the
        // opposite end, 1, in frame 7; both count as a release.
        Assert.Equal([4, 7], ups);
    }

    [Fact]
    public void Unknown_action_answers_false_and_is_reported_once()
    {
        rig = new InputRig(MapOf(InputType.Keyboard, Key("Jump", KeyCode.Space)));
        using var log = Log.Capture();
        for (int i = 0; i < 5; i++)
        {
            rig.Frame();
            Assert.False(Data.GetButtonDown("Jetpack"));
            Assert.False(Data.GetButton("Jetpack"));
            Assert.False(Data.IsCached("jump"));   // names are case-sensitive
        }
        // Jetpack is asked for ten times and jump five times, yet one warning stands for each
        // name. The order is that of the first request, and IsCached reports a missing name just
        // as the button queries do.
        Assert.Equal(
            ["Key <color=yellow>Jetpack</color> has not been mapped in the InputManager.", "Key <color=yellow>jump</color> has not been mapped in the InputManager."],
            log.Warnings);
    }

    [Fact]
    public void Answers_come_from_the_working_copy_so_an_edit_acts_at_once()
    {
        rig = new InputRig(MapOf(InputType.Keyboard, Key("Jump", KeyCode.Space)));
        rig.Frame();
        Assert.True(Data.IsCached("Jump"));
        // The cache holds the very objects of the working copy in mappedInstance, which is why
        // changing a cached entry is enough to rebind. The map in Mapped has objects of its own
        // and must keep its Space key through the edit.
        Assert.Same(Data.mappedInstance!.mapped.ButtonMap[0], Data.cachedKeys["Jump"]);
        Assert.NotSame(Data.Mapped!.mapped.ButtonMap[0], Data.cachedKeys["Jump"]);

        Data.cachedKeys["Jump"].PrimaryKey = KeyCode.J;
        rig.Hold(KeyCode.J);
        rig.Frame();
        Assert.True(Data.GetButtonDown("Jump"));
        Assert.Equal(KeyCode.Space, Data.Mapped.mapped.ButtonMap[0].PrimaryKey);
    }

    [Fact]
    public void Asking_every_frame_allocates_nothing()
    {
        // The shipped map is used because Ask goes through several named actions, and an unmapped
        // one would be reported, which costs memory.
        rig = new InputRig();
        rig.Frame();
        Ask();   // first use builds the working copy and the cache
        // The counter covers the current thread, so tests running on other threads do not disturb
        // the difference. Reading it before the first Ask would count the one-time building as
        // well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Ask();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Ask()
        {
            zq_GameInput.Fire(GameInputType.Down);
            zq_GameInput.Aim(GameInputType.Hold);
            zq_GameInput.Scoreboard(GameInputType.Up);
            zq_GameInput.WeaponSlot(3, GameInputType.Down);
            zq_GameInput.Run(GameInputType.Hold);
            zq_GameInput.Pause(GameInputType.Down);
            _ = zq_GameInput.Vertical + zq_GameInput.Horizontal + zq_GameInput.MouseX + zq_GameInput.MouseY;
        }
    }
}
