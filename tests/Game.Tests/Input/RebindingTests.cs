/*
 * Exercises the whole course of rebinding: a row starts waiting, the next key or axis is caught, a
 * clash with another action is put to the player, and the result is applied or dropped. Edits go
 * into the working copy of the input map at once, and ApplyChanges is what makes them last beyond
 * the window. The helpers Row, Press and Answer play the player's part and run the frames the
 * window needs to react. While a row waits or a question is open, zq_InputFocus.controlHoldsFocus
 * keeps the game from taking the same keys.
 */
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Input;

/// <summary>The settings' key rows over a small gamepad-style map: Fire on the left mouse, Jump on A with Space as its alternative.</summary>
public sealed class RebindingTests : IDisposable
{
    readonly InputRig rig;
    readonly Canvas canvas;
    zq_InputUI window = null!;

    public RebindingTests()
    {
        rig = new InputRig(InputRig.MapOf(InputType.Keyboard,
            InputRig.Key("Fire", KeyCode.Mouse0),
            InputRig.Key("Jump", KeyCode.JoystickButton0, KeyCode.Space),
            InputRig.Axis("Aim", "LT", asPrimary: true),
            InputRig.Key("Reload", KeyCode.R)));
        zq_GameData.Unload();
        _ = zq_GameData.Instance;
        canvas = UIObject.Create<Canvas>("Canvas");
        Open();
    }

    public void Dispose()
    {
        zq_GameData.Unload();
        rig.Dispose();
    }

    /// <summary>
    /// Builds a window over the current input data and makes it the one that Row and Answer use.
    /// The restart test calls this a second time to see the reloaded map.
    /// </summary>
    void Open()
    {
        var frame = UIObject.Create("Frame", canvas.transform).rectTransform.Stretch();
        var content = UIObject.Create("Content", frame).rectTransform.Stretch();
        window = KeyBindingRows.Build(content, frame, 0);
        rig.Frame();
        rig.Frame();
    }

    /// <summary>
    /// Single also checks the rows: an action with no row, or with two, makes the lookup throw.
    /// </summary>
    zq_InputBindingUI Row(string action) => window.cachedBindings.Single(r => r.CachedData!.KeyName == action);

    static (string, string) Shown(zq_InputBindingUI row) => (row.PrimaryKeyText!.text, row.AltKeyText!.text);

    /// <summary>
    /// The press gets a frame of its own, in which a waiting row can catch the key, and the release
    /// gets another, so that no key is left down for the next step.
    /// </summary>
    void Press(KeyCode key)
    {
        rig.Hold(key);
        rig.Frame();
        rig.Release(key);
        rig.Frame();
    }

    /// <summary>
    /// Requires an open question, so a test that expected a clash and got none fails here and not
    /// at some later comparison.
    /// </summary>
    void Answer(bool yes)
    {
        Assert.True(window.isAsking);
        if (yes) window.confirmationWindow!.Confirm();
        else window.confirmationWindow!.Cancel();
        rig.Frame();
    }

    [Fact]
    public void The_rows_follow_the_map_and_name_keys_as_players_read_them()
    {
        Assert.Equal(["Fire", "Jump", "Aim", "Reload"], window.cachedBindings.Select(r => r.KeyNameText!.text));
        Assert.Equal(("Left Mouse", "None"), Shown(Row("Fire")));
        Assert.Equal(("A", "Space"), Shown(Row("Jump")));
        Assert.Equal(("LT", "None"), Shown(Row("Aim")));
        Assert.Equal("Left Shift", zq_InputBindingUI.KeyDisplayName(KeyCode.LeftShift));
    }

    [Fact]
    public void Space_onto_fire_asks_because_jump_holds_it_and_yes_moves_it()
    {
        // The argument of OnEdit picks the slot: true for the primary, false for the alternative.
        Row("Fire").OnEdit(false);
        Press(KeyCode.Space);
        Assert.Contains("The key <b>Space</b> is already used for <b>Jump</b>", window.confirmMessage);
        Assert.True(zq_InputFocus.controlHoldsFocus);

        Answer(true);

        Assert.Equal(("Left Mouse", "Space"), Shown(Row("Fire")));
        Assert.Equal(("A", "None"), Shown(Row("Jump")));
        // Entry 0 is Fire. The working copy already has the new key although nothing has been
        // applied; the Apply button appears because that change is still pending.
        Assert.Equal(KeyCode.Space, zq_InputData.Instance.mappedInstance!.mapped.ButtonMap[0].AlternativeKey);
        Assert.False(zq_InputFocus.controlHoldsFocus);
        Assert.True(window.ApplyButton!.activeSelf);
    }

    [Fact]
    public void Answering_no_keeps_both_bindings_as_they_were()
    {
        Row("Fire").OnEdit(true);
        Press(KeyCode.Space);
        Answer(false);

        Assert.Equal(("Left Mouse", "None"), Shown(Row("Fire")));
        Assert.Equal(("A", "Space"), Shown(Row("Jump")));
        Assert.False(window.isFetchingKey);
        // A refused change leaves nothing to apply, so the button stays hidden.
        Assert.False(window.ApplyButton!.activeSelf);
    }

    [Fact]
    public void While_the_question_is_open_no_other_edit_starts_and_the_pause_key_is_held_back()
    {
        Row("Fire").OnEdit(true);
        Press(KeyCode.Space);
        Row("Reload").OnEdit(true);
        // T would be a free key for Reload, but its edit did not start: waitingFor is 0, and the
        // question about Space stays open.
        Press(KeyCode.T);
        Assert.Equal(("R", "None"), Shown(Row("Reload")));
        Assert.Equal(0, Row("Reload").waitingFor);
        Assert.True(window.isAsking);
        Assert.True(zq_InputFocus.controlHoldsFocus);
    }

    [Fact]
    public void A_key_of_the_same_action_or_a_free_key_is_taken_without_asking_and_escape_cancels()
    {
        Row("Jump").OnEdit(true);
        Press(KeyCode.Space);
        Assert.False(window.isAsking);
        // Space was Jump's own alternative, so taking it as the primary is no clash, and it then
        // stands in both slots.
        Assert.Equal(("Space", "Space"), Shown(Row("Jump")));

        Row("Reload").OnEdit(false);
        Row("Fire").OnEdit(false); // a second edit while one waits does nothing
        Assert.Equal(0, Row("Fire").waitingFor);
        Press(KeyCode.F);
        Assert.Equal(("R", "F"), Shown(Row("Reload")));

        Row("Reload").OnEdit(true);
        // The slot being edited is blank while it waits. Cancelling has to bring back the old
        // text, which is checked after Escape.
        Assert.Equal("", Row("Reload").PrimaryKeyText!.text);
        rig.Hold(KeyCode.Escape);
        rig.Frame();
        Assert.True(zq_InputFocus.controlHoldsFocus); // the cancelling press is not also the pause key
        rig.Release(KeyCode.Escape);
        rig.Frame();
        Assert.Equal(("R", "F"), Shown(Row("Reload")));
        Assert.False(window.isFetchingKey);
        Assert.False(zq_InputFocus.controlHoldsFocus);
    }

    [Fact]
    public void The_right_trigger_binds_the_axis_and_an_axis_clash_is_found_in_either_slot()
    {
        rig.Device.Connect(0);
        Row("Reload").OnEdit(true);
        rig.Device.SetTrigger(0, right: true, 1f);
        rig.Frame();
        // The trigger goes back to 0 so that the next edit does not find RT still at its value and
        // catch it again.
        rig.Device.SetTrigger(0, right: true, 0f);
        rig.Frame();
        Assert.Equal(("RT", "None"), Shown(Row("Reload")));
        Assert.True(Row("Reload").CachedData!.PrimaryIsAxis);

        // LT is Aim's primary; binding it as Fire's alternative asks, and yes clears it from Aim.
        Row("Fire").OnEdit(false);
        rig.Device.SetTrigger(0, right: false, 1f);
        rig.Frame();
        // Released before the answer, since Answer runs a frame in which a held trigger could be
        // read again.
        rig.Device.SetTrigger(0, right: false, 0f);
        Answer(true);
        Assert.Equal(("Left Mouse", "LT"), Shown(Row("Fire")));
        Assert.Equal(("None", "None"), Shown(Row("Aim")));
        // Aim has lost LT by now, so the holder found here is Fire, through its alternative slot.
        Assert.NotNull(window.isAxisUsed("LT"));
    }

    [Fact]
    public void Applied_bindings_survive_a_restart_and_unapplied_ones_vanish_when_the_window_closes()
    {
        Row("Reload").OnEdit(true);
        Press(KeyCode.F);
        window.ApplyChanges();
        Row("Fire").OnEdit(true);
        Press(KeyCode.G);
        // Confirms that G had reached the working copy, so that the return to Mouse0 after closing
        // is a real rollback.
        Assert.Equal(KeyCode.G, zq_InputData.Instance.mappedInstance!.mapped.ButtonMap[0].PrimaryKey);

        window.gameObject.SetActive(false);
        Assert.Equal(KeyCode.Mouse0, zq_InputData.Instance.mappedInstance!.mapped.ButtonMap[0].PrimaryKey);

        // A restart: the input map is read again from its asset and the stored list.
        var map = zq_InputData.Instance;
        zq_InputData.Unload();
        // The asset put in place has the same defaults as at the start, with Reload on R. F on
        // that row can therefore come only from the stored list.
        DataAssets.Override(zq_InputData.AssetName, InputRig.MapOf(InputType.Keyboard,
            InputRig.Key("Fire", KeyCode.Mouse0),
            InputRig.Key("Jump", KeyCode.JoystickButton0, KeyCode.Space),
            InputRig.Axis("Aim", "LT", asPrimary: true),
            InputRig.Key("Reload", KeyCode.R)));
        // Makes sure the data really was loaded anew; with the old instance the F would prove
        // nothing about storage.
        Assert.NotSame(map, zq_InputData.Instance);
        Open();
        Assert.Equal(("F", "None"), Shown(Row("Reload")));
        Assert.Equal(("Left Mouse", "None"), Shown(Row("Fire")));
    }
}
