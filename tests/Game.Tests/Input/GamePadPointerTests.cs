/*
 * Tests the on-screen pointer that a gamepad map brings with it: its arrival and removal, its
 * movement by the right stick and its clicks. The constructor sets up an event system with the
 * standard input module and a canvas, connects pad 0, installs the pointer module and then asks
 * for gamepad navigation. Tests therefore start with the pointer already present, and they drive
 * it through the scripted device frame by frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Input;

public sealed class GamePadPointerTests : IDisposable
{
    readonly InputRig rig = new(InputRig.MapOf(InputType.Xbox, InputRig.Key("Jump", KeyCode.JoystickButton0)));
    readonly StandaloneInputModule standard;
    readonly Canvas canvas;

    /// <summary>
    /// Keeps the click count the event system passes with each click, so a test can tell a double
    /// click from two single ones.
    /// </summary>
    sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public readonly List<int> Counts = new();
        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.clickCount);
    }

    public GamePadPointerTests()
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        standard = events.AddComponent<StandaloneInputModule>();
        canvas = UIObject.Create<Canvas>("Canvas");
        rig.Device.Connect(0);
        // Installing comes before the check, because the check is what asks for navigation when
        // the current map is a gamepad's.
        zq_GamePadPointerModule.Install();
        zq_Input.CheckGamePadRequired();
        rig.Frame();
        rig.Frame();
    }

    public void Dispose()
    {
        zq_Input.GamePadNavigation = null;
        rig.Dispose();
    }

    [Fact]
    public void The_gamepad_map_brings_the_pointer_and_its_module_in_place_of_the_standard_one()
    {
        Assert.NotNull(zq_GamePadPointer.Instance);
        Assert.NotNull(zq_GamePadPointerModule.Instance);
        Assert.False(standard.enabled);

        zq_GamePadPointerModule.TearDown();
        rig.Frame();
        Assert.Null(zq_GamePadPointer.Instance);
        Assert.True(standard.enabled);
    }

    [Fact]
    public void The_right_stick_moves_the_pointer_and_it_stays_on_the_canvas()
    {
        var pointer = zq_GamePadPointer.Instance!;
        var start = pointer.rectTransformRef!.anchoredPosition;
        rig.Device.SetRightStick(0, new Vector2(1f, 0f));
        rig.Frame();
        rig.Frame();
        Assert.True(pointer.rectTransformRef.anchoredPosition.X > start.X);

        rig.Device.SetRightStick(0, new Vector2(1f, -1f));
        // Enough frames to push the pointer far past the edge. It must end in the bottom right
        // corner, at the canvas width and at 0, since its position is measured from the bottom
        // left.
        for (int i = 0; i < 5000; i++) rig.Frame();
        var size = canvas.GetComponent<RectTransform>()!.rect.size;
        Assert.Equal(size.X, pointer.rectTransformRef.anchoredPosition.X, 3);
        Assert.Equal(0f, pointer.rectTransformRef.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Two_presses_of_the_first_button_within_half_a_second_count_two_clicks()
    {
        var target = UIObject.Create<Image>("Target", canvas.transform);
        // The image fills the canvas, so the click lands on it wherever the pointer happens to be.
        target.rectTransform.Stretch();
        var counter = target.gameObject.AddComponent<ClickCounter>();
        rig.Frame();
        for (int i = 0; i < 2; i++)
        {
            rig.Device.SetButton(0, 0, true);
            rig.Frame();
            rig.Device.SetButton(0, 0, false);
            rig.Frame();
        }
        // The presses start two frames apart, well inside the half second, so the second click
        // arrives with a count of 2.
        Assert.Equal([1, 2], counter.Counts);
    }
}
