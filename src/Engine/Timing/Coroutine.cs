using System.Collections;

namespace Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour? Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly IEnumerator Root;
    internal readonly string? MethodName;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Predicate, Async, Task, Routine, EndOfFrame, FixedStep }

    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int ResumeNotBeforeFrame;
    internal object? WaitTarget;

    public bool IsRunning { get; internal set; } = true;

    internal Coroutine(Behaviour? owner, IEnumerator root, string? methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName ?? RoutineNames.Of(root);
        Stack.Push(root);
    }
}

internal static class RoutineNames
{
    /// <summary>The method name behind a compiler-made iterator ("&lt;Fade&gt;d__4" gives "Fade").</summary>
    public static string? Of(IEnumerator e)
    {
        var n = e.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : null;
    }
}
