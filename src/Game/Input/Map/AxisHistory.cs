using Engine;

namespace TARQ.InputManager;

/// <summary>
/// The engine answers an axis's value now but not its value a frame ago, and a trigger held down reads the
/// same in every frame. This keeps the named axes' raw values as each frame ends, so a binding can tell the
/// frame an axis reached its value (a press) or left it (a release) from the frames it stayed there.
/// </summary>
static class AxisHistory
{
    static readonly string[] names = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "RT", "LT", "DPV", "DPH"];

    // Two frames are kept: a query made between frames (after one ended) still needs the one before it.
    static readonly float[][] values = [new float[names.Length], new float[names.Length]];
    static readonly int[] frames = [-1, -1];
    static World? tracked;

    /// <summary>Starts recording in the current world (once per world), beginning with this frame's values.</summary>
    public static void Track()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        if (ReferenceEquals(world, tracked)) return;
        tracked = world;
        frames[0] = frames[1] = -1;
        world.FrameEnded += Record;
        Record();
    }

    /// <summary>The axis's raw value in the previous frame; false when it was not recorded (or is no engine axis).</summary>
    public static bool TryPrevious(string axis, out float value)
    {
        value = 0f;
        if (!World.HasCurrent || !ReferenceEquals(World.Current, tracked)) return false;
        int index = IndexOf(axis);
        if (index < 0) return false;
        int wanted = Time.frameCount - 1;
        for (int slot = 0; slot < frames.Length; slot++)
        {
            if (frames[slot] != wanted) continue;
            value = values[slot][index];
            return true;
        }
        return false;
    }

    static void Record()
    {
        if (!World.HasCurrent || !ReferenceEquals(World.Current, tracked)) return;
        int now = Time.frameCount;
        int slot = frames[1] == now ? 1 : frames[0] == now ? 0 : frames[0] <= frames[1] ? 0 : 1;
        var row = values[slot];
        for (int i = 0; i < names.Length; i++) row[i] = Input.GetAxisRaw(names[i]);
        frames[slot] = now;
    }

    static int IndexOf(string axis)
    {
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], axis, StringComparison.Ordinal)) return i;
        return -1;
    }
}
