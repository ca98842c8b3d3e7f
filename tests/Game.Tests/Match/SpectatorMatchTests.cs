using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Match;

/// <summary>A match entered as a spectator: the room camera flies, nobody spawns, and Escape lets the player join.</summary>
public sealed class SpectatorMatchTests
{
    [Fact]
    public void A_spectator_flies_the_room_camera_without_spawning_until_escape_offers_the_teams()
    {
        zq_SpectatorModeBase.EnterAsSpectator = true;
        using var match = new OfflineMatch("arena");
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        match.Host.RunFrames(2);

        var spectator = (zq_SpectatorMode)zq_SpectatorModeBase.Instance!;
        var camera = zq_RoomCameraBase.Instance!;
        Assert.False(zq_SpectatorModeBase.EnterAsSpectator); // the next match is played unless asked again
        Assert.True(spectator.isActive);
        Assert.True(spectator.content!.activeInHierarchy);
        Assert.Equal(zq_RoomCameraBase.CameraMode.Spectator, camera.GetCameraMode());
        Assert.True(camera.gameObject.activeInHierarchy);

        match.Host.RunSeconds(zq_RoomSettings.AutoTeamDelay + 2);
        Assert.Null(OfflineMatch.LocalPlayer); // no automatic team for a spectator

        device.Press(KeyCode.Escape);
        match.Host.RunFrames(2);
        Assert.False(spectator.isActive);
        Assert.False(spectator.content.activeInHierarchy);
        Assert.Equal(zq_RoomCameraBase.CameraMode.MapPreview, camera.GetCameraMode());
        Assert.True(zq_RoomMenu.Instance!.isPaused);

        var hud = OfflineMatch.Hud<zq_UIReferences>();
        hud.JoinTeam(zq_RoomSettings.Instance!.ChooseTeam());
        match.Host.RunUntil(() => OfflineMatch.LocalPlayer is not null);
    }
}
