using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Shapes for colliders without a rigid body whose bounds, as the simulation's tree holds them, reach a margin
// further than the shape. A collider that moves a little (an animated hit box, a character controller) then
// stays inside the box the tree already has, and the tree is only touched when it leaves it. Contacts and
// queries still test the exact shape; only the coarse pass sees the margin. A static collider takes its margin
// when it first moves (see PhysicsSystem.MoveStatic): the level's own never do.
internal static class LooseShapes
{
    /// <summary>How far the held bounds reach past the shape, metres: five or six frames of a running character's bones.</summary>
    public const float Margin = 0.4f;

    /// <summary>
    /// The margin of a living character's bones: they all move every frame, a running limb faster than the body,
    /// and each time one leaves its held bounds the tree takes it out and puts it back in, which costs far more
    /// than the wider box does to queries.
    /// </summary>
    public const float BoneMargin = 0.8f;

    public static float MarginOf(Collider c) => c.isBone ? BoneMargin : Margin;

    public static void Widen(ref JBoundingBox box, float margin)
    {
        box.Min -= new JVector(margin);
        box.Max += new JVector(margin);
    }
}

/// <summary>A shape whose held bounds reach <see cref="Margin"/> past it.</summary>
internal interface ILooseShape
{
    float Margin { get; set; }
}

internal sealed class LooseBoxShape(float sizeX, float sizeY, float sizeZ) : BoxShape(sizeX, sizeY, sizeZ), ILooseShape
{
    public float Margin { get; set; } = LooseShapes.Margin;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box, Margin);
    }
}

internal sealed class LooseSphereShape(float radius) : SphereShape(radius), ILooseShape
{
    public float Margin { get; set; } = LooseShapes.Margin;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box, Margin);
    }
}

internal sealed class LooseCapsuleShape(float radius, float length) : CapsuleShape(radius, length), ILooseShape
{
    public float Margin { get; set; } = LooseShapes.Margin;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box, Margin);
    }
}
