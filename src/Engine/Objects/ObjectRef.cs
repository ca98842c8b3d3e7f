namespace Engine;

/// <summary>
/// A reference to one life of an object. A reused copy (a body that respawns out of its own objects, see
/// <see cref="EngineObject.Reinstantiate"/>) brings the same objects back under the same C# references, so a
/// plain reference kept from the old life would see the new one as alive. This one remembers the incarnation
/// it was taken in and stays destroyed once that life has ended. Keep one wherever a reference may outlive
/// the object it points at (a target, a killer, a followed body).
/// </summary>
public readonly struct ObjectRef<T> : IEquatable<ObjectRef<T>> where T : EngineObject
{
    readonly T? target;
    readonly int incarnation;

    public ObjectRef(T? target)
    {
        this.target = target;
        incarnation = target?.incarnation ?? 0;
    }

    /// <summary>The object while the life this reference saw goes on, else null.</summary>
    public T? Target => target is not null && !target.destroyed && target.incarnation == incarnation ? target : null;

    /// <summary>
    /// The object as that life left it: destroyed objects stay readable (and test false) as through a plain
    /// reference; null once the object lives again. For fields that replace a plain reference unchanged.
    /// </summary>
    public T? Value => target is not null && target.incarnation == incarnation ? target : null;

    /// <summary>Set once, and the life it saw has ended (destroyed, or reused since).</summary>
    public bool IsDestroyed => target is not null && Target is null;

    public bool IsSet => target is not null;

    public static implicit operator ObjectRef<T>(T? target) => new(target);

    /// <summary>True while the object lives the life this reference saw.</summary>
    public static implicit operator bool(ObjectRef<T> r) => r.Target is not null;

    public bool Equals(ObjectRef<T> other) => ReferenceEquals(target, other.target) && incarnation == other.incarnation;
    public override bool Equals(object? obj) => obj is ObjectRef<T> other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target), incarnation);
    public static bool operator ==(ObjectRef<T> a, ObjectRef<T> b) => a.Equals(b);
    public static bool operator !=(ObjectRef<T> a, ObjectRef<T> b) => !a.Equals(b);

    public override string ToString() => Target?.ToString() ?? (target is null ? "none" : $"{target.name} (ended life)");
}
