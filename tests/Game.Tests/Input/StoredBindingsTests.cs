/*
 * Checks how input bindings are saved, loaded, merged with the defaults and reverted, through Data
 * and the SettingsStore behind it. xUnit builds a new instance per test, so the rig is created
 * before a test and disposed after it. Some tests edit the working copy, call SaveMappedInstance
 * and look at the stored text. Others plant text under a key with SettingsStore.SetString and let
 * Data.Initialize read it, so the planting has to come first.
 */
using Engine;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Input.InputRig;

namespace Game.Tests.Input;

public sealed class StoredBindingsTests : IDisposable
{
    readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    const string KeyboardKey = "tarq.input.bindings.0.1.0.0";
    const string XboxKey = "tarq.input.bindings.1.1.0.0";

    [Fact]
    public void Saving_writes_the_working_copy_under_the_device_and_version_key_in_member_order()
    {
        Data.Initialize();
        Data.cachedKeys.Clear();
        var jump = Data.mappedInstance!.mapped.ButtonMap.Single(b => b.KeyName == "Jump");
        // The edit goes to mappedInstance, the working copy, because that is what
        // SaveMappedInstance writes.
        jump.AlternativeKey = KeyCode.Mouse2;
        Data.SaveMappedInstance();

        Assert.Equal(KeyboardKey, Data.MappedBindingKey);
        string stored = SettingsStore.GetString(KeyboardKey);
        Assert.StartsWith("{\"ButtonMap\":[{", stored);
        // Key codes are stored as numbers, here 32 for Space and 325 for Mouse2. The match spans
        // the whole entry, so a changed member order or a renamed member breaks it, as it would
        // break lists players have already stored.
        Assert.Contains(
            "{\"KeyName\":\"Jump\",\"Description\":\"Jump\",\"PrimaryKey\":32,\"AlternativeKey\":325,\"PrimaryAxis\":\"\",\"AlternativeAxis\":\"\"," +
            "\"PrimaryIsAxis\":false,\"AlternativeIsAxis\":false,\"AxisValue\":1}", stored);
        Assert.DoesNotContain("wasPressed", stored);
        Assert.DoesNotContain("lastDownFrame", stored);
        // A save goes to the active device's key, so the Xbox key must still be absent.
        Assert.False(SettingsStore.HasKey(XboxKey));
    }

    [Fact]
    public void Saved_bindings_survive_a_restart_and_each_device_keeps_its_own()
    {
        Data.Initialize();
        Data.mappedInstance!.mapped.ButtonMap.Single(b => b.KeyName == "Jump").PrimaryKey = KeyCode.J;
        // Saved before the device changes, since the key written to follows the active device.
        Data.SaveMappedInstance();
        Data.ChangeMapped(1);
        Assert.Equal(XboxKey, Data.MappedBindingKey);
        Data.mappedInstance!.mapped.ButtonMap.Single(b => b.KeyName == "Fire").PrimaryAxis = "LT";
        Data.SaveMappedInstance();
        SettingsStore.Save();

        // Stands in for a restart: the store is read again and the loaded data and cached assets
        // are dropped, so the answers below can come from nothing but what was saved. Initialize
        // is not called, so GetButtonName has to load on demand.
        SettingsStore.Reload();
        zq_InputData.Unload();
        DataAssets.ClearCache();
        Assert.Equal("J", Data.GetButtonName("Jump"));
        Data.ChangeMapped(1);
        Assert.Equal("LT", Data.GetButtonName("Fire"));
        // Back on the keyboard, Fire is still Mouse0, so the LT edit stayed with the Xbox map.
        Data.ChangeMapped(0);
        Assert.Equal("Mouse0", Data.GetButtonName("Fire"));
    }

    [Fact]
    public void A_new_version_ignores_every_stored_list()
    {
        SettingsStore.SetString(KeyboardKey, Stored(("Jump", KeyCode.J)));
        // Must be set before Initialize. The version is part of the key, so the list stored under
        // 1.0.0 is not found and Jump answers with its default, Space.
        Data.inputVersion = "1.0.1";
        Data.Initialize();

        Assert.Equal("tarq.input.bindings.0.1.0.1", Data.MappedBindingKey);
        Assert.Equal("Space", Data.GetButtonName("Jump"));
    }

    [Fact]
    public void A_stored_list_is_laid_over_the_defaults_by_action_name()
    {
        // An older list: it lacks QuickNade, has a name the game no longer asks for, and rebinds Jump.
        var defaults = Data.Mapped!.mapped.ButtonMap.Select(b => b.KeyName).ToList();
        SettingsStore.SetString(KeyboardKey, Stored(("Jump", KeyCode.J), ("Jetpack", KeyCode.K)));
        using var log = Log.Capture();
        Data.Initialize();

        var working = Data.mappedInstance!.mapped.ButtonMap;
        // Comparing the whole sequence shows three things at once: the default order is kept,
        // Jetpack is dropped and the missing QuickNade is filled in.
        Assert.Equal(defaults, working.Select(b => b.KeyName));
        Assert.Equal("J", Data.GetButtonName("Jump"));
        Assert.Equal("G", Data.GetButtonName("QuickNade"));
        Assert.Empty(log.Warnings);

        // The filled-in action must also respond to its key, not just report a name.
        rig.Hold(KeyCode.G);
        rig.Frame();
        Assert.True(Data.GetButtonDown("QuickNade"));
    }

    /// <summary>
    /// The cases are text that does not parse, a string where a number belongs, valid JSON that
    /// holds no object, and empty text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"ButtonMap\":[{\"KeyName\":\"Jump\",\"PrimaryKey\":\"Space\"}]}")]   // key codes are numbers
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_stored_list_is_reported_once_and_the_defaults_answer(string stored)
    {
        SettingsStore.SetString(KeyboardKey, stored);
        using var log = Log.Capture();
        // Two loads and a revert each give the bad text a chance to be reported again, yet one
        // warning is allowed.
        Data.Initialize();
        Data.Initialize();
        Data.RevertMappedInstance();

        Assert.Single(log.Warnings, w => w.Contains(KeyboardKey, StringComparison.Ordinal));
        Assert.Equal("Space", Data.GetButtonName("Jump"));
        Assert.Equal(stored, SettingsStore.GetString(KeyboardKey));   // left alone until the player saves
    }

    [Fact]
    public void An_empty_or_partial_stored_entry_keeps_the_defaults_of_what_it_leaves_out()
    {
        // Code 324 is Mouse1. The null axis must come out as an empty string, the absent AxisValue
        // stays 1, and the null entry and the nameless one are skipped without disturbing Jump.
        SettingsStore.SetString(KeyboardKey, "{\"ButtonMap\":[{\"KeyName\":\"Fire\",\"PrimaryAxis\":null,\"PrimaryKey\":324},null,{}]}");
        Data.Initialize();
        var fire = Data.mappedInstance!.mapped.ButtonMap.Single(b => b.KeyName == "Fire");
        Assert.Equal(KeyCode.Mouse1, fire.PrimaryKey);
        Assert.Equal("", fire.PrimaryAxis);
        Assert.Equal(1f, fire.AxisValue);
        Assert.Equal("Fire", fire.Description);   // the label is the game's, whatever was stored
        Assert.Equal("Space", Data.GetButtonName("Jump"));
    }

    [Fact]
    public void Revert_discards_unsaved_edits_for_gameplay_too()
    {
        Assert.True(Data.IsCached("Jump"));
        // Edits the cached entry that lookups use rather than the mapped list, so revert has to
        // undo the change there too.
        Data.cachedKeys["Jump"].PrimaryKey = KeyCode.J;
        Data.RevertMappedInstance();

        rig.Hold(KeyCode.Space);
        rig.Frame();
        Assert.True(Data.GetButtonDown("Jump"));
        Assert.Equal("Space", Data.GetButtonName("Jump"));
    }

    [Fact]
    public void Switching_device_changes_the_active_map()
    {
        Assert.Equal(InputType.Keyboard, Data.inputType);
        Data.ChangeMapped(1);
        Assert.Equal(InputType.Xbox, Data.inputType);
        Assert.True(zq_Input.isGamePad);
        Assert.Same(Data.mappedOptions[1], Data.DefaultMapped);

        using var log = Log.Capture();
        // Both indexes lie outside the device maps: each call warns once and leaves the Xbox map
        // active.
        Data.ChangeMapped(7);
        Data.ChangeMapped(-1);
        Assert.Equal(2, log.Warnings.Count());
        Assert.Equal(InputType.Xbox, Data.inputType);
    }

    [Fact]
    public void Without_any_map_every_action_is_unknown_under_the_plain_key()
    {
        // The loaded data is dropped before the empty asset is put in its place, so the next
        // access finds no maps.
        zq_InputData.Unload();
        DataAssets.Override(zq_InputData.AssetName, new zq_InputData());
        using var log = Log.Capture();

        Assert.Equal("tarq.input.bindings", Data.MappedBindingKey);
        Assert.Equal(InputType.Keyboard, Data.inputType);
        Assert.False(Data.GetButton("Fire"));
        Assert.Equal("None", Data.GetButtonName("Fire"));
        // Several lookups fail above, but the missing map is reported once.
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Builds stored text holding a name, a description and a primary key per entry; other members
    /// are left out on purpose. The cast to int matters, because an enum would print its name:
    /// ("Jump", KeyCode.Space) gives "PrimaryKey":32.
    /// </summary>
    static string Stored(params (string Name, KeyCode Key)[] entries) =>
        "{\"ButtonMap\":[" + string.Join(",", entries.Select(e => $"{{\"KeyName\":\"{e.Name}\",\"Description\":\"{e.Name}\",\"PrimaryKey\":{(int)e.Key}}}")) + "]}";
}
