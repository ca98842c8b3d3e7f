/*
 * Drives the chat field through the input layer instead of calling the chat directly. The
 * constructor installs a scripted device and an event system before a room is built, and Dispose
 * resets the static input focus and input data. The test opens the field with a key on one client
 * and looks for the sent line on the other.
 */
using Engine;
using Engine.UI;
using Game.Tests.Network;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

/// <summary>The chat typed for real: the shipped input map, a scripted keyboard and the interface's event system.</summary>
public sealed class ChatTypingTests : IDisposable
{
    readonly RoomRig rig = new();
    readonly ScriptedInputDevice device = new();

    public ChatTypingTests()
    {
        TARQ.InputManager.zq_InputData.Unload();
        InputSystem.Install(device);
        Cursor.lockState = CursorLockMode.Locked;
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }

    public void Dispose()
    {
        zq_InputFocus.Reset();
        TARQ.InputManager.zq_InputData.Unload();
        rig.Dispose();
    }

    /// <summary>
    /// Press and release fall into separate steps of a sixtieth of a second, and the typed text
    /// arrives in the same step as the press.
    /// </summary>
    void Key(KeyCode key, string typed = "")
    {
        device.Press(key);
        if (typed.Length > 0) device.Type(typed);
        rig.Run(1.0 / 60.0);
        device.Release(key);
        rig.Run(1.0 / 60.0);
    }

    [Fact]
    public void T_opens_the_field_without_typing_itself_and_return_sends_the_line()
    {
        var entries = rig.Match.StartRoom(MatchRig.RoomProperties(), "A", "B");
        InputField? field = null;
        var a = RoomRig.Build(entries[0], root =>
        {
            var canvas = UIObject.Create<Canvas>("Canvas", root.transform);
            var image = UIObject.Create<Image>("Input", canvas.transform);
            field = image.gameObject.AddComponent<InputField>();
            field.textComponent = UIObject.Create<Text>("Text", image.transform);
        });
        // The field exists once the build callback has run, so it is attached here. It starts
        // hidden, and the T key has to show it.
        a.Chat.chatInputField = field;
        field!.gameObject.SetActive(false);
        var b = RoomRig.Build(entries[1]);
        rig.Run(0.2);

        Key(KeyCode.T, "t");
        Assert.True(a.Chat.IsTyping);
        Assert.True(zq_InputFocus.isChatting);
        // The key press also delivered the character t; the empty field shows that it was not
        // taken as text.
        Assert.Equal("", field.text);

        device.Type("hello");
        rig.Run(0.05);
        Key(KeyCode.Return);
        rig.Run(0.3);

        Assert.False(a.Chat.IsTyping);
        Assert.False(field.gameObject.activeSelf);
        Assert.Contains("[ALL] [A]:hello", b.Chat.messages);
    }
}
