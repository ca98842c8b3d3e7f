/*
 * Plays the end of a match with a real client in a room and scripted mouse input, from a locked
 * cursor through the summary to leaving by its lobby button. The click travels through the event
 * system and input module added to the HUD's root, so cursor state, hit testing and the button's
 * listener are exercised together.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The match summary is worked with the mouse that was captured for the match.</summary>
public sealed class SummaryCursorTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly ScriptedInputDevice device = new();

    public void Dispose()
    {
        // The lock state is static, so it is put back for whichever test runs next.
        Cursor.lockState = CursorLockMode.None;
        fx.Dispose();
    }

    /// <summary>
    /// Press and release fall in different frames, after the pointer has had two frames to settle
    /// over the button's centre; the last steps let the click be handled.
    /// </summary>
    void Click(Button button)
    {
        device.MouseTo(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        fx.Step(2);
        device.Press(KeyCode.Mouse0);
        fx.Step();
        device.Release(KeyCode.Mouse0);
        fx.Step(2);
    }

    [Fact]
    public void The_summary_frees_the_captured_mouse_and_a_click_on_its_lobby_button_leaves_the_room_without_capturing_it_again()
    {
        InputSystem.Install(device);
        var clients = fx.StartRoom("FFA", 10, "A");
        var client = clients[0].Client;
        client.LocalPlayer.SetPlayerTeam(Team.All);
        var (_, hud, _) = fx.AddHud(client, root =>
        {
            MatchRigChild(root, "Room Menu").AddComponent<zq_RoomMenu>();
            var events = MatchRigChild(root, "Event System");
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInputModule>();
        });
        fx.Step(2);
        Cursor.lockState = CursorLockMode.Locked; // the match had the mouse

        hud.GameFinish.Show();
        fx.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        var lobby = hud.GameFinish.Content!.transform.Find("Lobby")!.GetComponent<Button>()!;
        // Counting separates a click that never arrived from one that arrived but did not leave
        // the room, and also catches a double click.
        int clicks = 0;
        lobby.onClick.AddListener(() => clicks++);
        Click(lobby);
        // Extra frames give the client time to leave the room, and would also expose a late
        // recapture of the cursor.
        fx.Step(5);
        Assert.Equal(1, clicks);
        Assert.False(client.InRoom);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    static GameObject MatchRigChild(GameObject root, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        return child;
    }
}
