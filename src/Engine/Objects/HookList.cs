using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The behaviours that get one per-frame callback, in the order they were enabled. Removals only clear the
/// slot and the list is compacted before the next pass, so nothing is skipped while a pass runs; behaviours
/// added during a pass are called later in that same pass.
/// </summary>
internal sealed class HookList(int hook)
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.hookSlots[hook] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        b.hookSlots[hook] = count++;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.hookSlots[hook];
        if (slot < 0) return;
        items[slot] = null;
        b.hookSlots[hook] = -1;
        holes++;
    }

    public void Run()
    {
        if (holes > 0) Compact();
        // No exception handler inside the loop (each call has its own), so its locals stay in registers.
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is not null) Call(b, hook);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Call(Behaviour b, int hook)
    {
        try
        {
            switch (hook)
            {
                case TypeHooks.UpdateHook: b.Update(); break;
                case TypeHooks.FixedHook: b.FixedUpdate(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on {b.name}"); }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            // Entries before the first gap stay where they are: storing into the array costs a type check each.
            if (w != r)
            {
                items[w] = b;
                b.hookSlots[hook] = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
