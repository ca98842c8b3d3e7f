using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Shapes for colliders without a rigid body whose bounds, as the simulation's tree holds them, reach a margin
// further than the shape. A collider that moves a little (an animated hit box, a character controller) then
// stays inside the box the tree already has, and the tree is only touched when it leaves it. Contacts and
// queries still test the exact shape; only the coarse pass sees the margin.
internal static class LooseShapes
{
    /// <summary>How far the held bounds reach past the shape, metres: five or six frames of a running character's bones.</summary>
    public const float Margin = 0.4f;

    public static void Widen(ref JBoundingBox box)
    {
        box.Min -= new JVector(Margin);
        box.Max += new JVector(Margin);
    }
}

internal sealed class LooseBoxShape(float sizeX, float sizeY, float sizeZ) : BoxShape(sizeX, sizeY, sizeZ)
{
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box);
    }
}

internal sealed class LooseSphereShape(float radius) : SphereShape(radius)
{
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box);
    }
}

internal sealed class LooseCapsuleShape(float radius, float length) : CapsuleShape(radius, length)
{
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        LooseShapes.Widen(ref box);
    }
}
