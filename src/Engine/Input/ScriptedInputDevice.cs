/*
 * Keeps a lasting picture of keys, pads, fingers and mouse that a test changes directly or through
 * scheduled actions. Each Sample call first runs the actions that are due, then copies the picture
 * into the cleared sample. Keys, pad state and fingers persist until changed, while mouse
 * movement, scroll and typed text are handed over once.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// An input device driven by the test: hold and release keys, move the mouse, tilt sticks, squeeze
/// triggers, put fingers down. Actions can be scheduled for a given frame number; they run when that
/// frame samples its input, so the state they set is what the frame sees.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    readonly HashSet<KeyCode> held = new();
    /// <summary>
    /// Sorted by frame, so Sample can stop at the first entry that is not due.
    /// </summary>
    readonly SortedDictionary<int, List<Action<ScriptedInputDevice>>> schedule = new();
    readonly GamepadSample[] pads = [new(), new(), new(), new()];
    readonly List<RawTouch> fingers = new();
    readonly Queue<char> typed = new();
    Vector2 mouse;
    Vector2 pendingDelta;
    Vector2 pendingScroll;

    /// <summary>Runs <paramref name="action"/> when frame <paramref name="frame"/> samples its input.</summary>
    public ScriptedInputDevice At(int frame, Action<ScriptedInputDevice> action)
    {
        // Actions for one frame share a list and run in the order they were added. A frame already
        // past runs at the next sample.
        if (!schedule.TryGetValue(frame, out var list)) schedule[frame] = list = new();
        list.Add(action);
        return this;
    }

    public ScriptedInputDevice PressAt(int frame, KeyCode key) => At(frame, d => d.Press(key));
    public ScriptedInputDevice ReleaseAt(int frame, KeyCode key) => At(frame, d => d.Release(key));

    public void Press(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    /// <summary>
    /// Affects only keys set by Press; pad buttons and fingers stay down.
    /// </summary>
    public void ReleaseAll() => held.Clear();

    public Vector2 MousePosition => mouse;
    /// <summary>
    /// The delta must be taken before the position changes. Moves between two samples add up: (100,
    /// 100) to (130, 90) adds (30, -10).
    /// </summary>
    public void MouseTo(Vector2 position) { pendingDelta += position - mouse; mouse = position; }
    public void MoveMouse(Vector2 delta) { pendingDelta += delta; mouse += delta; }
    public void Scroll(Vector2 delta) => pendingScroll += delta;

    /// <summary>
    /// Pad marks the gamepad connected first, and the assignment then applies the wanted value. Any
    /// later setter on that pad connects it again.
    /// </summary>
    public void Connect(int pad, bool connected = true) => Pad(pad).connected = connected;
    public void SetButton(int pad, int button, bool down)
    {
        if ((uint)button >= InputSample.GamepadButtons) throw new ArgumentOutOfRangeException(nameof(button));
        Pad(pad).buttons[button] = down;
    }
    public void SetLeftStick(int pad, Vector2 v) => Pad(pad).leftStick = v;
    public void SetRightStick(int pad, Vector2 v) => Pad(pad).rightStick = v;
    public void SetDpad(int pad, Vector2 v) => Pad(pad).dpad = v;

    /// <summary>A trigger pressed by <paramref name="amount"/> (0 rest .. 1 full), sent the way pads report it (−1..1).</summary>
    public void SetTrigger(int pad, bool right, float amount) => SetTriggerRaw(pad, right, Mathf.Clamp01(amount) * 2f - 1f);

    /// <summary>
    /// Passes the value unclamped, so tests can send NaN or values beyond -1..1.
    /// </summary>
    public void SetTriggerRaw(int pad, bool right, float raw)
    {
        var p = Pad(pad);
        if (right) p.rightTriggerRaw = raw; else p.leftTriggerRaw = raw;
    }

    public void TouchDown(int id, Vector2 position)
    {
        // Keeps one entry per id. Lifting and pressing the same id between two samples looks like
        // a move to InputSystem, not a new touch.
        TouchUp(id);
        fingers.Add(new RawTouch(id, position));
    }

    public void TouchMove(int id, Vector2 position)
    {
        // An id that is not down is ignored.
        int i = fingers.FindIndex(f => f.Id == id);
        if (i >= 0) fingers[i] = new RawTouch(id, position);
    }

    public void TouchUp(int id) => fingers.RemoveAll(f => f.Id == id);

    /// <summary>
    /// The next sample empties the queue, but it stores at most 64 characters and drops the rest.
    /// </summary>
    public void Type(string text)
    {
        foreach (var c in text) typed.Enqueue(c);
    }

    GamepadSample Pad(int pad)
    {
        if ((uint)pad >= InputSample.MaxGamepads) throw new ArgumentOutOfRangeException(nameof(pad), "gamepads are 0..3");
        var p = pads[pad];
        p.connected = true;
        return p;
    }

    public void Sample(InputSample s)
    {
        int frame = World.HasCurrent ? World.Current.Clock.FrameCount : 0;
        while (schedule.Count > 0)
        {
            var first = schedule.First();
            if (first.Key > frame) break;
            // Removed before running, so an action may call At for this same frame: that makes a
            // new list, which this loop picks up in the same sample.
            schedule.Remove(first.Key);
            foreach (var a in first.Value) a(this);
        }

        foreach (var k in held) s.SetKey(k, true);
        s.mousePosition = mouse;
        s.mouseDelta = pendingDelta;
        s.scrollDelta = pendingScroll;
        // Cleared once delivered, or the same movement would repeat every frame.
        pendingDelta = pendingScroll = Vector2.Zero;
        for (int i = 0; i < pads.Length; i++)
        {
            var src = pads[i];
            var dst = s.pads[i];
            dst.connected = src.connected;
            // Copies values, so the sample's reset next frame does not touch the buttons held
            // here.
            src.buttons.CopyTo(dst.buttons, 0);
            dst.leftStick = src.leftStick;
            dst.rightStick = src.rightStick;
            dst.leftTriggerRaw = src.leftTriggerRaw;
            dst.rightTriggerRaw = src.rightTriggerRaw;
            dst.dpad = src.dpad;
        }
        // Fingers beyond the sample's ten slots are left out.
        foreach (var f in fingers) s.AddTouch(f.Id, f.Position);
        while (typed.Count > 0) s.AddTyped(typed.Dequeue());
    }
}
