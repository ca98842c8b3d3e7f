/*
 * Tests the invitation text that sharing a room code puts on the clipboard. The code is read from
 * the game data singleton, so it is set there before `ShareRoomCode` is called.
 */
using Engine;
using Game.Tests.Accounts;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Platform;

/// <summary>Sharing the private room's code: on the desktop the invitation goes to the clipboard.</summary>
public sealed class ShareTests : IDisposable
{
    readonly AccountRig rig = new();

    public ShareTests()
    {
        PlatformServices.Reset();
        // The clipboard is static, so it is cleared before and after each case.
        Clipboard.Reset();
    }

    public void Dispose()
    {
        rig.Dispose();
        Clipboard.Reset();
    }

    [Theory]
    [InlineData("QX7D2")]
    [InlineData("")]
    public void The_room_code_goes_to_the_clipboard_with_the_store_page_and_the_subject_runs_into_the_name(string code)
    {
        zq_GameData.Instance!.roomCodeToShare = code;
        var share = ShareManager.Ensure();
        share.ShareRoomCode();

        Assert.Equal("Join me inFrontline Arena", share.subject);
        // An empty code is not refused: the same text is copied with nothing after the colon.
        Assert.Equal("My PRIVATE ROOM CODE is: " + code + "\n\nDownload Frontline Arena from: " + share.storePage + "com.lowpolyforge.frontline", Clipboard.Text);
        Assert.EndsWith("/store/apps/details?id=", share.storePage);
    }
}
