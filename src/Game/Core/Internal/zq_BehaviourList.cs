using System.Runtime.CompilerServices;

namespace TARQ.Internal;

/// <summary>
/// The components registered for one hook, in registration order. A removal during a pass only clears the
/// slot, and the list closes the gaps once the pass is over, so no neighbour is skipped; a component added
/// during a pass is appended and reached later in the same pass.
/// </summary>
internal sealed class zq_BehaviourList
{
    zq_Behaviour?[] items = new zq_Behaviour?[16];
    int length;
    int passes;
    int holes;

    /// <summary>Live entries.</summary>
    public int Count => length - holes;

    /// <summary>A copy of the live entries in order (for inspection; passes never allocate).</summary>
    public zq_Behaviour[] ToArray()
    {
        var result = new zq_Behaviour[Count];
        int w = 0;
        for (int i = 0; i < length; i++) if (items[i] is { } b) result[w++] = b;
        return result;
    }

    public void Add(zq_Behaviour b)
    {
        if (length == items.Length) Array.Resize(ref items, items.Length * 2);
        items[length++] = b;
    }

    public bool Remove(zq_Behaviour b)
    {
        for (int i = 0; i < length; i++)
        {
            if (!ReferenceEquals(items[i], b)) continue;
            items[i] = null;
            holes++;
            if (passes == 0) Compact();
            return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, length);
        length = 0;
        holes = 0;
    }

    /// <summary>Calls the hook on every live, enabled entry; the length is read afresh at every step.</summary>
    public void Run(int hook)
    {
        passes++;
        try
        {
            // No exception handler inside the loop (each call has its own), so its locals stay in registers.
            for (int i = 0; i < length; i++)
            {
                var b = items[i];
                if (b is null || !b.IsAlive || !b.enabled) continue;
                Call(b, hook);
            }
        }
        finally
        {
            if (--passes == 0 && holes > 0) Compact();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Call(zq_Behaviour b, int hook)
    {
        try
        {
            switch (hook)
            {
                case 0: b.OnUpdate(); break;
                case 1: b.OnFixedUpdate(); break;
                case 2: b.OnLateUpdate(); break;
                default: b.OnSlowUpdate(); break;
            }
        }
        catch (Exception e) { Engine.Log.Exception(e, $"{b.GetType().Name} on {b.name}"); }
    }

    void Compact()
    {
        // Entries before the first gap stay where they are: storing into the array costs a type check each.
        int w = 0;
        for (int r = 0; r < length; r++)
        {
            if (items[r] is not { } b) continue;
            if (w != r) items[w] = b;
            w++;
        }
        Array.Clear(items, w, length - w);
        length = w;
        holes = 0;
    }
}
