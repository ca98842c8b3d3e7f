using System.Collections;

namespace Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour? Owner;
    // Not readonly: the stack is a struct that changes in place.
    internal RoutineStack Stack;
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

/// <summary>
/// A routine and the routines it waits inside, innermost on top. The routine itself is kept in a field; a stack
/// is made only for a routine that nests another, so starting a plain routine allocates nothing for it.
/// </summary>
internal struct RoutineStack
{
    IEnumerator? root;
    Stack<IEnumerator>? nested;

    public readonly int Count => (root is null ? 0 : 1) + (nested?.Count ?? 0);

    public void Push(IEnumerator e)
    {
        if (root is null) root = e;
        else (nested ??= new Stack<IEnumerator>()).Push(e);
    }

    public readonly IEnumerator Peek() =>
        nested is { Count: > 0 } n ? n.Peek() : root ?? throw new InvalidOperationException("The routine stack is empty.");

    public IEnumerator Pop()
    {
        if (nested is { Count: > 0 } n) return n.Pop();
        var e = root ?? throw new InvalidOperationException("The routine stack is empty.");
        root = null;
        return e;
    }
}

internal static class RoutineNames
{
    // One name per iterator type, worked out once: routines of a kind are started over and over.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string?> names = new();

    /// <summary>The method name behind a compiler-made iterator ("&lt;Fade&gt;d__4" gives "Fade").</summary>
    public static string? Of(IEnumerator e) => names.GetOrAdd(e.GetType(), static t =>
    {
        var n = t.Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : null;
    });
}
