using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Collision shapes handed back when their collider leaves the simulation or its body rebuilds them, and
/// handed out again resized. Bodies come and go with every life of a bot (hit boxes) and every death
/// (ragdoll bones), and each would otherwise bring new shapes.
/// </summary>
internal sealed class ShapePool
{
    const float MinSize = 1e-4f;

    readonly Dictionary<Type, Stack<RigidBodyShape>> free = new();
    // Offset shapes keep the shape they wrap, so they are kept by the type of that shape.
    readonly Dictionary<Type, Stack<TransformedShape>> freeOffset = new();

    /// <summary>The collider's shape; <paramref name="loose"/> for one without a rigid body (see <see cref="LooseShapes"/>).</summary>
    public RigidBodyShape Take(Collider c, bool loose)
    {
        var size = Size.Of(c);
        if (free.TryGetValue(TypeOf(c.Kind, loose), out var stack) && stack.TryPop(out var shape))
        {
            Resize(shape, size);
            return shape;
        }
        return New(c.Kind, loose, size);
    }

    /// <summary>The collider's shape moved and turned within its body's frame.</summary>
    public TransformedShape TakeOffset(Collider c, in JVector translation, in JMatrix rotation)
    {
        var size = Size.Of(c);
        if (freeOffset.TryGetValue(TypeOf(c.Kind, loose: false), out var stack) && stack.TryPop(out var offset))
        {
            Resize(offset.OriginalShape, size);
            offset.Transformation = rotation;
            offset.Translation = translation;
            return offset;
        }
        return new TransformedShape(New(c.Kind, loose: false, size), translation, rotation);
    }

    /// <summary>Takes back a shape no body holds any more. Mesh pieces are not kept.</summary>
    public void Give(RigidBodyShape shape)
    {
        if (shape.RigidBody != null) return;
        switch (shape)
        {
            case TriangleShape:
                return;
            case TransformedShape offset:
                Stack(freeOffset, offset.OriginalShape.GetType()).Push(offset);
                return;
            default:
                Stack(free, shape.GetType()).Push(shape);
                return;
        }
    }

    /// <summary>Sizes a shape that stays on its body to the collider (a kept one taken again).</summary>
    public void Refit(RigidBodyShape shape, Collider c) => Resize(shape, Size.Of(c));

    /// <summary>The type of shape a collider of this kind without a rigid body gets.</summary>
    public static Type LooseTypeOf(ShapeKind kind) => TypeOf(kind, loose: true);

    static Stack<T> Stack<T>(Dictionary<Type, Stack<T>> by, Type type)
    {
        if (!by.TryGetValue(type, out var stack)) by[type] = stack = new Stack<T>();
        return stack;
    }

    readonly record struct Size(float X, float Y, float Z, float Radius, float Length)
    {
        public static Size Of(Collider c) => new(
            MathF.Max(c.worldHalf.X * 2f, MinSize), MathF.Max(c.worldHalf.Y * 2f, MinSize), MathF.Max(c.worldHalf.Z * 2f, MinSize),
            MathF.Max(c.worldRadius, MinSize), MathF.Max(c.worldHalfLength * 2f, MinSize));
    }

    static RigidBodyShape New(ShapeKind kind, bool loose, Size s) => (kind, loose) switch
    {
        (ShapeKind.Box, false) => new BoxShape(s.X, s.Y, s.Z),
        (ShapeKind.Box, true) => new LooseBoxShape(s.X, s.Y, s.Z),
        (ShapeKind.Sphere, false) => new SphereShape(s.Radius),
        (ShapeKind.Sphere, true) => new LooseSphereShape(s.Radius),
        (_, false) => new CapsuleShape(s.Radius, s.Length),
        _ => new LooseCapsuleShape(s.Radius, s.Length),
    };

    static Type TypeOf(ShapeKind kind, bool loose) => (kind, loose) switch
    {
        (ShapeKind.Box, false) => typeof(BoxShape),
        (ShapeKind.Box, true) => typeof(LooseBoxShape),
        (ShapeKind.Sphere, false) => typeof(SphereShape),
        (ShapeKind.Sphere, true) => typeof(LooseSphereShape),
        (_, false) => typeof(CapsuleShape),
        _ => typeof(LooseCapsuleShape),
    };

    static void Resize(RigidBodyShape shape, Size s)
    {
        switch (shape)
        {
            case BoxShape box: box.Size = new JVector(s.X, s.Y, s.Z); break;
            case SphereShape sphere: sphere.Radius = s.Radius; break;
            case CapsuleShape capsule:
                capsule.Radius = s.Radius;
                capsule.Length = s.Length;
                break;
        }
    }
}
