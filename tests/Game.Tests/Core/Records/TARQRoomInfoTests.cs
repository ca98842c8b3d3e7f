/*
 * Checks TARQRoomInfo.TryRead on a plain dictionary of room properties, with the room's name and
 * player limit passed beside it. A complete set fills the result. A required key that is absent,
 * or a value of the wrong type or outside its enum, makes the whole read fail with a warning that
 * names the key.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

public class TARQRoomInfoTests
{
    // What the offline room writes: "rPsw" as empty text and no "rHeg".
    static Dictionary<string, object?> OfflineRoom() => new()
    {
        ["rTr"] = 600, ["rGm"] = "TDM", ["rLn"] = "Arena", ["rGpr"] = (int)RoundStyle.OneMacht, ["rAt"] = true,
        ["rCsn"] = "Arena", ["rG"] = 50, ["rFf"] = false, ["rMp"] = 1000, ["rPsw"] = "",
    };

    [Fact]
    public void Offline_room_is_read()
    {
        Assert.True(TARQRoomInfo.TryRead("Offline Room", 8, OfflineRoom(), out var info));

        Assert.Equal(("Offline Room", 8, 600, GameMode.TDM, "Arena", "Arena", RoundStyle.OneMacht), (info.roomName, info.maxPlayers, info.time, info.gameMode, info.sceneName, info.mapName, info.roundStyle));
        // "rHeg" is absent from this room and reads as 0, so that key is optional; a mistyped one
        // is still refused.
        Assert.Equal((true, false, 50, 1000, 0, 0), (info.autoTeamSelection, info.friendlyFire, info.goal, info.maxPing, info.privateRoom, info.hasEnteredGame));
    }

    [Fact]
    public void Lobby_room_reads_its_private_flag_and_state()
    {
        var props = OfflineRoom();
        props["rPsw"] = 1;
        props["rHeg"] = 2;

        Assert.True(TARQRoomInfo.TryRead("R", 4, props, out var info));
        Assert.Equal((1, 2), (info.privateRoom, info.hasEnteredGame));
    }

    /// <summary>
    /// Text is not converted to a number, so "600" fails for "rTr". The mode is read by name only,
    /// so "1" fails as well, and 9 has the right type for "rGpr" but is no defined RoundStyle.
    /// </summary>
    [Theory]
    [InlineData("rGm", null)]
    [InlineData("rGm", "Deathmatch")]
    [InlineData("rGm", "1")]
    [InlineData("rTr", "600")]
    [InlineData("rAt", 1)]
    [InlineData("rGpr", 9)]
    [InlineData("rPsw", "secret")]
    [InlineData("rHeg", "yes")]
    public void Missing_or_mistyped_key_is_refused(string key, object? value)
    {
        using var host = EngineHost.ForTests();
        using var log = Log.Capture();
        var props = OfflineRoom();
        // A null in the table means the key is taken out, not stored with a null value.
        if (value is null) props.Remove(key); else props[key] = value;

        Assert.False(TARQRoomInfo.TryRead("R", 4, props, out _));
        Assert.Contains(log.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
    }
}
