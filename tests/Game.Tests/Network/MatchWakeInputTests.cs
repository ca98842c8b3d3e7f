/*
 * Checks what zq_RoomMenu and zq_OfflineRoom do with the input map while they wake. Both tests
 * unload the input data and set up its state first, because the component acts on it as soon as it
 * is added. The hook and the loaded map are static, so Dispose resets them.
 */
using Engine;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

/// <summary>What the match scene's room objects do with the input map when they wake.</summary>
public sealed class MatchWakeInputTests : IDisposable
{
    public void Dispose()
    {
        zq_Input.GamePadNavigation = null;
        zq_InputData.Unload();
    }

    [Theory]
    [InlineData(0, 0)] // keyboard map
    [InlineData(1, 1)] // gamepad map
    public void The_room_menu_brings_up_gamepad_navigation_on_wake_only_with_a_gamepad_map(int device, int expected)
    {
        using var rig = new MatchRig();
        zq_InputData.Unload();
        zq_InputData.Instance.ChangeMapped(device);
        int asked = 0;
        // The hook has to be in place before AddRig, since the menu calls it on wake.
        zq_Input.GamePadNavigation = () => asked++;
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");

        rig.AddRig(clients[0].Client, root => MatchRig.Child(root, "Room Menu").AddComponent<zq_RoomMenu>());

        Assert.Equal(expected, asked);
    }

    [Fact]
    public void The_offline_room_reads_the_bindings_afresh_before_it_opens()
    {
        using var host = EngineHost.ForTests();
        zq_GameData.Unload();
        DataAssets.Override(zq_GameData.AssetName, new zq_GameData { offlineMode = true });
        zq_InputData.Unload();
        var data = zq_InputData.Instance;
        string stored = zq_Input.GetButtonName("Jump");
        // An edit of the working copy that was never saved: a fresh read drops it.
        data.mappedInstance!.mapped.ButtonMap.Find(b => b.KeyName == "Jump")!.PrimaryKey = KeyCode.K;
        // The name of Jump was already asked for above, so without emptying the cache the old name
        // could hide the edit.
        data.cachedKeys.Clear();
        Assert.Equal("K", zq_Input.GetButtonName("Jump"));

        // The object is active, so adding the component wakes it at once; that is why no frame
        // runs before the assertions.
        new GameObject("Offline Room").AddComponent<zq_OfflineRoom>();

        Assert.Equal(stored, zq_Input.GetButtonName("Jump"));
        Assert.True(zq_VelorNetwork.Instance!.Client.InRoom);
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }
}
