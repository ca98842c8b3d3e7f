/*
 * Turns one raw device sample per frame into the state that Input reads until the next frame.
 * FrameStart drives it: it clears and fills the sample, swaps the key tables, merges gamepad
 * buttons into the held one, then derives axes and touches from what was just filled. Key edges
 * come from comparing held with before, so a second FrameStart in the same frame would lose them.
 * Tracked touches and the smoothed keyboard values carry over between frames. Install makes an
 * instance the current one, and Current hides it while another world is current.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Samples the device once at the start of every frame and keeps what the <see cref="Input"/> facade reads:
/// held keys and their down/up edges (true for the whole frame), the named axes, the mouse and the touches.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    public const float StickDeadZone = 0.19f;
    /// <summary>
    /// Ten pixels of mouse travel in a frame read as 1; the axis is not clamped, so 30 pixels read
    /// as 3.
    /// </summary>
    public const float MouseAxisScale = 0.1f;
    /// <summary>
    /// Units per second: at 60 frames a second a held key moves its axis by 0.05 a frame, reaching
    /// 1 after 20 frames.
    /// </summary>
    const float KeySensitivity = 3f, KeyGravity = 3f;

    static InputSystem? current;

    readonly World world;
    readonly InputSample sample = new();
    /// <summary>
    /// This table and the next trade places each frame, which keeps last frame's keys without
    /// allocating.
    /// </summary>
    bool[] held = new bool[InputSample.KeySlots];
    bool[] before = new bool[InputSample.KeySlots];

    readonly float[] axis = new float[(int)Axis.Count];
    readonly float[] axisRaw = new float[(int)Axis.Count];
    /// <summary>
    /// Keyboard part only; sticks are mixed in afterwards, so they never disturb the easing.
    /// </summary>
    float smoothH, smoothV;

    /// <summary>
    /// Runs parallel to touchRawIds: entry i of both is the same finger, and only the first
    /// touchCount entries count.
    /// </summary>
    readonly Touch[] touchList = new Touch[InputSample.MaxTouches];
    readonly int[] touchRawIds = new int[InputSample.MaxTouches];
    int touchCount;
    /// <summary>
    /// Slot n holds an array of length n, so Touches can return an exact-length array without
    /// allocating.
    /// </summary>
    readonly Touch[][] touchArrays = new Touch[InputSample.MaxTouches + 1][];

    enum Axis { Horizontal, Vertical, MouseX, MouseY, RT, LT, DPV, DPH, Count }

    static readonly Dictionary<string, Axis> axisNames = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = Axis.Horizontal, ["Vertical"] = Axis.Vertical, ["Mouse X"] = Axis.MouseX, ["Mouse Y"] = Axis.MouseY,
        ["RT"] = Axis.RT, ["LT"] = Axis.LT, ["DPV"] = Axis.DPV, ["DPH"] = Axis.DPH,
    };

    public IInputDevice Device { get; set; }

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public bool AnyKey { get; private set; }
    public bool AnyKeyDown { get; private set; }

    InputSystem(World world, IInputDevice device)
    {
        this.world = world;
        Device = device;
        for (int i = 0; i < touchArrays.Length; i++) touchArrays[i] = new Touch[i];
    }

    /// <summary>The input system of the current world, or null when it has none.</summary>
    public static InputSystem? Current => current is { } c && World.HasCurrent && c.world == World.Current ? c : null;

    /// <summary>Adds input from this device to the current world (its first system, so edges are ready before anything runs).</summary>
    public static InputSystem Install(IInputDevice device)
    {
        var s = new InputSystem(World.Current, device);
        World.Current.AddSystem(s);
        // Set after AddSystem, so if that throws, the previous current system stays in place.
        current = s;
        // The cursor state is static and would otherwise carry over from an earlier world.
        Cursor.Reset();
        return s;
    }

    // Frame -----------------------------------------------------------------------------------------------

    public void FrameStart()
    {
        // Reset leaves mousePosition alone, so a device that does not write it keeps the last
        // pointer position.
        sample.Reset();
        Device.Sample(sample);

        (held, before) = (before, held);
        // After the swap this table still holds keys from two frames ago, so all of it is
        // overwritten. Pad buttons must be added after this copy, or it would wipe them.
        Array.Copy(sample.keys, held, held.Length);
        for (int p = 0; p < InputSample.MaxGamepads; p++)
        {
            var pad = sample.pads[p];
            if (!pad.connected) continue;
            for (int b = 0; b < InputSample.GamepadButtons; b++)
            {
                if (!pad.buttons[b]) continue;
                // A pad button sets two slots: one shared by all pads, and one in the pad's own
                // block of 20. Button 3 of pad index 1 sets Joystick1Button0 + 23, which KeyNames
                // calls "joystick 2 button 3". While one pad holds a button, another pad pressing
                // the same one gives no new edge on the shared slot.
                held[(int)KeyCode.JoystickButton0 + b] = true;
                held[(int)KeyCode.Joystick1Button0 + p * 20 + b] = true;
            }
        }
        // Runs after the merge, so gamepad and mouse buttons count as keys here.
        AnyKey = AnyHeld(held, before, out bool anyDown);
        AnyKeyDown = anyDown;

        MousePosition = sample.mousePosition;
        MouseDelta = sample.mouseDelta;
        ScrollDelta = sample.scrollDelta;
        TypedText = sample.typedCount == 0 ? "" : new string(sample.typed, 0, sample.typedCount);

        UpdateAxes();
        UpdateTouches();
    }

    /// <summary>
    /// Whether any key is held, and whether any held one was not held before: a few vector compares over the key
    /// table instead of a branch per slot (a frame holds two or three of five hundred).
    /// </summary>
    static bool AnyHeld(bool[] held, bool[] before, out bool anyDown)
    {
        // A bool takes one byte, so the cast keeps one element per key slot.
        var now = MemoryMarshal.Cast<bool, byte>(held.AsSpan());
        var then = MemoryMarshal.Cast<bool, byte>(before.AsSpan(0, held.Length));
        Vector<byte> seen = default, pressed = default;
        int k = 0;
        for (; k <= now.Length - Vector<byte>.Count; k += Vector<byte>.Count)
        {
            var h = new Vector<byte>(now[k..]);
            seen |= h;
            // Keeps the bytes set now and clear before, which are the keys that just went down.
            pressed |= Vector.AndNot(h, new Vector<byte>(then[k..]));
        }
        bool any = seen != Vector<byte>.Zero, down = pressed != Vector<byte>.Zero;
        // Handles slots left over when the length is not a multiple of the vector width; 512
        // divides evenly by 16, 32 and 64.
        for (; k < now.Length; k++)
        {
            any |= now[k] != 0;
            down |= now[k] != 0 && then[k] == 0;
        }
        anyDown = down;
        return any;
    }

    // Keys ------------------------------------------------------------------------------------------------

    public bool Held(KeyCode key) => (uint)key < InputSample.KeySlots && held[(int)key];
    /// <summary>
    /// The unsigned cast turns a negative code into a huge number, so one compare rejects both ends
    /// of the range; such keys read as false.
    /// </summary>
    public bool Down(KeyCode key) => (uint)key < InputSample.KeySlots && held[(int)key] && !before[(int)key];
    public bool Up(KeyCode key) => (uint)key < InputSample.KeySlots && !held[(int)key] && before[(int)key];

    // Axes ------------------------------------------------------------------------------------------------

    public static bool IsAxisName(string name) => axisNames.ContainsKey(name);

    /// <summary>
    /// Names are case-sensitive. The false result lets the caller tell an unknown name from an axis
    /// at rest, since both give 0.
    /// </summary>
    public bool TryGetAxis(string name, bool raw, out float value)
    {
        if (!axisNames.TryGetValue(name, out var a)) { value = 0f; return false; }
        value = raw ? axisRaw[(int)a] : axis[(int)a];
        return true;
    }

    void UpdateAxes()
    {
        float dt = world.Clock.UnscaledDeltaTime;
        // Opposite keys cancel: D and A together give 0, and the smoothed axis then eases back to
        // rest.
        float keyH = KeyAxis(KeyCode.D, KeyCode.RightArrow) - KeyAxis(KeyCode.A, KeyCode.LeftArrow);
        float keyV = KeyAxis(KeyCode.W, KeyCode.UpArrow) - KeyAxis(KeyCode.S, KeyCode.DownArrow);
        smoothH = Smooth(smoothH, keyH, dt);
        smoothV = Smooth(smoothV, keyV, dt);

        Vector2 left = default, right = default, dpad = default;
        float lt = 0f, rt = 0f;
        foreach (var pad in sample.pads)
        {
            if (!pad.connected) continue;
            // Takes the whole stick from the pad that tilts it furthest, so X and Y never come
            // from different pads.
            left = Strongest(left, DeadZone(pad.leftStick));
            right = Strongest(right, DeadZone(pad.rightStick));
            // The first connected pad with a pressed d-pad wins.
            if (dpad == Vector2.Zero) dpad = new Vector2(MathF.Sign(pad.dpad.X), MathF.Sign(pad.dpad.Y));
            lt = MathF.Max(lt, TriggerAmount(pad.leftTriggerRaw));
            rt = MathF.Max(rt, TriggerAmount(pad.rightTriggerRaw));
        }

        // The larger magnitude wins instead of a sum, so a key at 1 with a stick at 0.6 stays 1,
        // and a key eased to 0.3 yields to a stick at -0.6.
        Set(Axis.Horizontal, Larger(smoothH, left.X), Larger(keyH, left.X));
        Set(Axis.Vertical, Larger(smoothV, left.Y), Larger(keyV, left.Y));
        float mx = sample.mouseDelta.X * MouseAxisScale + right.X;
        float my = sample.mouseDelta.Y * MouseAxisScale + right.Y;
        Set(Axis.MouseX, mx, mx);
        Set(Axis.MouseY, my, my);
        Set(Axis.RT, rt, rt);
        Set(Axis.LT, lt, lt);
        Set(Axis.DPH, dpad.X, dpad.X);
        Set(Axis.DPV, dpad.Y, dpad.Y);
    }

    void Set(Axis a, float smooth, float raw)
    {
        axis[(int)a] = smooth;
        axisRaw[(int)a] = raw;
    }

    float KeyAxis(KeyCode a, KeyCode b) => held[(int)a] || held[(int)b] ? 1f : 0f;

    /// <summary>Keyboard axes ease towards the keys and snap through zero when the direction flips.</summary>
    static float Smooth(float value, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(value, 0f, KeyGravity * dt);
        // At 0.6 with target -1 and a step of 0.05, the result is -0.05 at once instead of 0.55.
        if (MathF.Sign(value) != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        return Mathf.MoveTowards(value, target, KeySensitivity * dt);
    }

    /// <summary>Raw trigger −1..1 to 0..1: exactly 0 at rest and exactly 1 fully pressed.</summary>
    public static float TriggerAmount(float raw)
    {
        // NaN fails every comparison, so it is tested by name and reads as rest. A raw 0 is a half
        // press, 0.5.
        if (float.IsNaN(raw) || raw <= -1f) return 0f;
        if (raw >= 1f) return 1f;
        return (raw + 1f) * 0.5f;
    }

    /// <summary>
    /// Each component is cut by itself and not rescaled: (0.1, 0.9) becomes (0, 0.9), and exactly
    /// 0.19 passes as 0.19.
    /// </summary>
    static Vector2 DeadZone(Vector2 v) => new(MathF.Abs(v.X) < StickDeadZone ? 0f : Math.Clamp(v.X, -1f, 1f), MathF.Abs(v.Y) < StickDeadZone ? 0f : Math.Clamp(v.Y, -1f, 1f));
    static Vector2 Strongest(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;
    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    // Touches ---------------------------------------------------------------------------------------------

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touchList[index] : throw new ArgumentOutOfRangeException(nameof(index), $"there are {touchCount} touches");

    /// <summary>This frame's touches; the array is reused, so copy it to keep it.</summary>
    public Touch[] Touches
    {
        get
        {
            var a = touchArrays[touchCount];
            Array.Copy(touchList, a, touchCount);
            return a;
        }
    }

    /// <summary>
    /// Runs in three steps whose order matters: drop fingers reported as ended last frame, update
    /// or end the rest, then add new ones. A lifted finger thus stays listed for exactly one frame
    /// as Ended.
    /// </summary>
    void UpdateTouches()
    {
        // Fingers that ended last frame are gone now.
        int w = 0;
        for (int i = 0; i < touchCount; i++)
        {
            if (touchList[i].phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            touchList[w] = touchList[i];
            touchRawIds[w] = touchRawIds[i];
            w++;
        }
        touchCount = w;

        for (int i = 0; i < touchCount; i++)
        {
            // Taken by reference, because Touch is a struct and changes to a copy would be lost.
            ref var t = ref touchList[i];
            int found = FindRaw(touchRawIds[i]);
            // The finger is missing from the sample, so it ends at its last known position.
            if (found < 0)
            {
                t.phase = TouchPhase.Ended;
                t.deltaPosition = Vector2.Zero;
                continue;
            }
            var pos = sample.touches[found].Position;
            t.deltaPosition = pos - t.position;
            t.position = pos;
            t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }

        for (int r = 0; r < sample.touchCount; r++)
        {
            var raw = sample.touches[r];
            // Entries added earlier in this loop are tracked too, so a raw id listed twice makes
            // one touch. When the list is full the finger is skipped and tried again next frame if
            // still down.
            if (IsTracked(raw.Id) || touchCount == touchList.Length) continue;
            int id = FreeFingerId();
            touchRawIds[touchCount] = raw.Id;
            touchList[touchCount] = new Touch { fingerId = id, position = raw.Position, phase = TouchPhase.Began, tapCount = 1 };
            touchCount++;
        }
    }

    int FindRaw(int id)
    {
        for (int r = 0; r < sample.touchCount; r++) if (sample.touches[r].Id == id) return r;
        return -1;
    }

    bool IsTracked(int rawId)
    {
        for (int i = 0; i < touchCount; i++) if (touchRawIds[i] == rawId && touchList[i].phase != TouchPhase.Ended) return true;
        return false;
    }

    /// <summary>
    /// Returns the smallest id no listed touch uses. Ended touches are still listed, so their id
    /// becomes free a frame later: with 0 ending and 1 held, a new finger gets 2 now, or 0 next
    /// frame.
    /// </summary>
    int FreeFingerId()
    {
        for (int id = 0; ; id++)
        {
            bool used = false;
            for (int i = 0; i < touchCount; i++) if (touchList[i].fingerId == id) { used = true; break; }
            if (!used) return id;
        }
    }

    public void Shutdown()
    {
        // A system installed later may already be current and must not be cleared by an older one.
        if (current == this) current = null;
    }
}
