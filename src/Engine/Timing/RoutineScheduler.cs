/*
 * Starts, resumes and stops coroutines for one world. Start runs a routine at once up to its first
 * wait; after that the Resume passes walk the shared active list, ask Ready whether each wait is
 * over, and let Step run the iterators until SetWait records the next wait. Stopping only clears
 * IsRunning, and Compact removes the stopped entries after a frame or fixed-step pass. The clock
 * must move on before ResumeFrame for frame and time waits to end.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs routines. Each routine is a stack of iterators (a yielded iterator runs nested); a step runs until the
/// innermost iterator yields a wait. No routine resumes in the frame it yielded, except for end-of-frame waits.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Coroutine> active = new();
    bool dirty;

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => active.Count(r => r.IsRunning);

    internal Coroutine Start(Behaviour? owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Coroutine(owner, routine, name);
        if (owner != null && (!owner.IsAlive || owner.Owner is not { activeInHierarchy: true }))
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so code in that step can already stop it by owner or name.
        // The step may also finish it, so the returned routine can have IsRunning false.
        active.Add(r);
        Step(r);
        return r;
    }

    internal Coroutine StartByName(Behaviour owner, string methodName)
    {
        var m = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Coroutine '{methodName}' couldn't be started: no such routine on {owner.GetType().Name}");
            // This one never enters active. The caller still gets a non-null routine, and another
            // routine that yields it goes on the next frame because IsRunning is false.
            var dead = new Coroutine(owner, Array.Empty<object>().GetEnumerator(), methodName) { IsRunning = false };
            return dead;
        }
        return Start(owner, (IEnumerator)m.Invoke(owner, null)!, methodName);
    }

    internal void Stop(Coroutine? r)
    {
        if (r is null || !r.IsRunning) return;
        // The entry stays in the list, so loops over active, the foreach ones included, can call
        // this midway without breaking their enumeration.
        r.IsRunning = false;
        dirty = true;
    }

    internal void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return;
        // Root is the iterator given to Start, so passing one that runs nested inside a routine
        // doesn't match that routine.
        foreach (var r in active) if (r.Owner == owner && r.Root == routine) Stop(r);
    }

    internal void Stop(Behaviour owner, string methodName)
    {
        foreach (var r in active) if (r.Owner == owner && r.MethodName == methodName) Stop(r);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].Owner == owner) Stop(active[i]);
    }

    /// <summary>Stops the routines of every behaviour on this object (it was deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Owner?.Owner == go) Stop(active[i]);
    }

    internal void ResumeFrame() => Resume(endOfFrame: false, fixedStep: false);
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true, fixedStep: false);
    internal void ResumeAfterFixedStep() => Resume(endOfFrame: false, fixedStep: true);

    void Resume(bool endOfFrame, bool fixedStep)
    {
        // Routines started during this pass are appended and looked at too; their own waits keep them put.
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsRunning) continue;
            if (Ready(r, endOfFrame, fixedStep)) Step(r);
        }
        if (dirty && !endOfFrame) Compact();
    }

    bool Ready(Coroutine r, bool endOfFrame, bool fixedStep)
    {
        var clock = world.Clock;
        // These two waits skip the frame check below and answer only to their own pass: an
        // end-of-frame wait yielded during Update of frame 10 can end in frame 10, and a
        // fixed-step wait can end more than once in a frame that runs several steps.
        if (r.Wait == Coroutine.WaitKind.EndOfFrame) return endOfFrame;
        if (r.Wait == Coroutine.WaitKind.FixedStep) return fixedStep;
        if (endOfFrame || fixedStep) return false;
        if (clock.FrameCount < r.ResumeNotBeforeFrame) return false;
        switch (r.Wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            // The tolerance absorbs rounding in summed deltas: a wait due at 2.5 ends when the
            // clock reads 2.49999995.
            case Coroutine.WaitKind.GameTime: return clock.Time + 1e-7 >= r.WaitUntilTime;
            case Coroutine.WaitKind.RealTime: return clock.RealtimeSinceStartup + 1e-7 >= r.WaitUntilTime;
            case Coroutine.WaitKind.Predicate: return !KeepWaiting(r);
            case Coroutine.WaitKind.Async: return ((IAsyncWait)r.WaitTarget!).isDone;
            // True for faulted and cancelled tasks as well; the exception isn't rethrown here, so
            // the routine has to look at the task itself.
            case Coroutine.WaitKind.Task: return ((Task)r.WaitTarget!).IsCompleted;
            case Coroutine.WaitKind.Routine: return !((Coroutine)r.WaitTarget!).IsRunning;
            default: return true;
        }
    }

    bool KeepWaiting(Coroutine r)
    {
        try { return ((CustomYieldInstruction)r.WaitTarget!).keepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, $"routine {r.MethodName} wait condition");
            Stop(r);
            // This makes Ready answer true, but Step then does nothing because its loop tests
            // IsRunning first.
            return false;
        }
    }

    void Step(Coroutine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the iterators waiting
                // outside it don't get to catch it.
                Log.Exception(e, $"routine {r.MethodName} of {r.Owner?.GetType().Name}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                // The outer iterator goes on in the same frame: if a nested one ends in frame 8,
                // the code after its yield runs in frame 8.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested iterator).</summary>
    bool SetWait(Coroutine r, object? y)
    {
        var clock = world.Clock;
        // In frame 10 this gives 11, so even a wait of zero seconds lasts until the next frame.
        r.ResumeNotBeforeFrame = clock.FrameCount + 1;
        r.WaitTarget = y;
        switch (y)
        {
            case null:
                r.Wait = Coroutine.WaitKind.NextFrame; return true;
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            case WaitForSeconds w:
                r.Wait = Coroutine.WaitKind.GameTime; r.WaitUntilTime = clock.Time + w.Seconds; return true;
            case WaitForSecondsRealtime w:
                r.Wait = Coroutine.WaitKind.RealTime; r.WaitUntilTime = clock.RealtimeSinceStartup + w.Seconds; return true;
            case WaitForEndOfFrame:
                r.Wait = Coroutine.WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate:
                r.Wait = Coroutine.WaitKind.FixedStep; return true;
            case CustomYieldInstruction:
                // A condition that already holds still costs a frame, as every other wait does.
                r.Wait = Coroutine.WaitKind.Predicate; return true;
            case IAsyncWait:
                r.Wait = Coroutine.WaitKind.Async; return true;
            case Task:
                r.Wait = Coroutine.WaitKind.Task; return true;
            case Coroutine:
                r.Wait = Coroutine.WaitKind.Routine; return true;
            // Any other yielded value, such as a number, waits one frame like null.
            default:
                r.Wait = Coroutine.WaitKind.NextFrame; return true;
        }
    }

    void Compact()
    {
        active.RemoveAll(r => !r.IsRunning);
        dirty = false;
    }
}
