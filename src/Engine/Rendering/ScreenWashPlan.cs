namespace Engine;

/// <summary>
/// The screen washes of one frame, found in its 2D lists before anything is drawn: everything drawn to the
/// screen before a wash is drawn washed (<see cref="Current"/>), and the wash's own command is passed over.
/// Up to <see cref="MaxWashes"/> are taken; any after those are drawn as they are, over what is already washed.
/// Reused every frame.
/// </summary>
public sealed class ScreenWashPlan
{
    public const int MaxWashes = 4;

    readonly DrawList2D?[] lists = new DrawList2D?[MaxWashes];
    readonly int[] commands = new int[MaxWashes];
    readonly ScreenWash[] washes = new ScreenWash[MaxWashes];
    // remaining[i]: washes i and after, the first of them lowest.
    readonly ScreenWash[] remaining = new ScreenWash[MaxWashes + 1];
    int count, next;

    public ScreenWashPlan() => remaining[0] = ScreenWash.None;

    public int Count => count;

    /// <summary>What is drawn to the screen now gets this: the washes not yet reached.</summary>
    public ScreenWash Current => remaining[next];

    /// <summary>No washes: a frame whose lists were never planned draws as it is.</summary>
    public void Reset()
    {
        Array.Clear(lists);
        count = next = 0;
        remaining[0] = ScreenWash.None;
    }

    /// <summary>Finds the washes of the lists, in the order they are drawn, for a screen of this size.</summary>
    public void Plan(IReadOnlyList<DrawList2D> screenLists, float width, float height)
    {
        Reset();
        for (int l = 0; l < screenLists.Count && count < MaxWashes; l++)
        {
            var list = screenLists[l];
            var cmds = list.Commands;
            int clipDepth = 0;
            for (int i = 0; i < cmds.Length && count < MaxWashes; i++)
            {
                ref readonly var c = ref cmds[i];
                if (c.kind == DrawCommandKind.PushClip) clipDepth++;
                else if (c.kind == DrawCommandKind.PopClip) clipDepth = Math.Max(0, clipDepth - 1);
                else if (clipDepth == 0 && ScreenWash.Covers(c, width, height))
                {
                    lists[count] = list;
                    commands[count] = i;
                    washes[count++] = ScreenWash.Of(c.color);
                }
            }
        }
        remaining[count] = ScreenWash.None;
        for (int i = count - 1; i >= 0; i--) remaining[i] = washes[i].Then(remaining[i + 1]);
    }

    /// <summary>Whether the command is the next planned wash; passing it takes it off <see cref="Current"/>.</summary>
    public bool Pass(DrawList2D list, int index)
    {
        if (next >= count || !ReferenceEquals(lists[next], list) || commands[next] != index) return false;
        next++;
        return true;
    }
}
