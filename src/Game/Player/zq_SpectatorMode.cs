using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Switches the local client between spectating (cursor locked, overlay shown, the room camera flying) and
/// the match menu; leaving either lets the player pick a team or, when the game says so, asks to leave.
/// </summary>
public sealed class zq_SpectatorMode : zq_SpectatorModeBase
{
    public bool leaveSpectatorWithEscape = true;
    /// <summary>The spectator overlay.</summary>
    public GameObject? content;

    protected override void Awake()
    {
        base.Awake();
        if (EnterAsSpectator)
        {
            EnterAsSpectator = false;
            if (zq_GameManager.Instance is { } manager) manager.FirstSpawnDone = true;
            SetActiveSpectatorMode(true);
        }
        else SetActiveUI(false);
    }

    static LeaveSpectatorModeAction OnLeave => zq_GameData.Instance?.onLeaveSpectatorMode ?? LeaveSpectatorModeAction.AllowSelectTeam;

    public override void SetActiveSpectatorMode(bool active)
    {
        LockCursor(active);
        var camera = zq_RoomCameraBase.Instance;
        if (active)
        {
            SetActiveUI(true);
            if (camera != null)
            {
                camera.SetCameraMode(zq_RoomCameraBase.CameraMode.Spectator);
                camera.SetActive(true);
            }
            if (zq_RoomMenu.Instance is { isPaused: true } menu) menu.TogglePause();
            zq_UIReferences.Instance?.ShowMenu(false);
            zq_UIReferences.Instance?.SetActiveChangeTeamButton(false);
            isActive = true;
            return;
        }

        SetActiveUI(false);
        if (OnLeave == LeaveSpectatorModeAction.ReturnToLobby)
        {
            LockCursor(false);
            var confirm = FindObjectOfType<zq_ConfirmationWindow>(includeInactive: true);
            if (confirm is null)
            {
                zq_RoomMenu.Instance?.LeaveRoom(false);
                return;
            }
            // The mode stays on until the player answers: cancelling goes back to spectating.
            confirm.AskConfirmation(zq_GameTexts.LeaveMatchWarning, () => zq_RoomMenu.Instance?.LeaveRoom(false), () => LockCursor(true));
            return;
        }
        camera?.ResetCamera();
        var hud = zq_UIReferences.Instance;
        hud?.SetActiveChangeTeamButton(true);
        if (zq_RoomMenu.Instance is { isPaused: false } pauseMenu) pauseMenu.TogglePause();
        // Not yet in a team: the menu offers the teams to join.
        if (!zq_GameManager.Joined) hud?.SetUpJoinButtons(true);
        isActive = false;
    }

    public override void SetActiveUI(bool active)
    {
        if (content != null) content.SetActive(active);
    }

    public override bool CanSelectTeam() => !isActive || OnLeave == LeaveSpectatorModeAction.AllowSelectTeam;

    int leftWithEscapeFrame = -1;

    public override void OnUpdate()
    {
        if (!isActive || !leaveSpectatorWithEscape || !Input.GetKeyDown(KeyCode.Escape)) return;
        leftWithEscapeFrame = Time.frameCount;
        SetActiveSpectatorMode(false);
    }

    public override bool OwnsPauseKey => (isActive && leaveSpectatorWithEscape) || leftWithEscapeFrame == Time.frameCount;

    static void LockCursor(bool locked) => zq_UtilityHelper.CaptureCursor(locked);
}
