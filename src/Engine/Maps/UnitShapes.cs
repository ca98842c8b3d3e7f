using System.Numerics;

namespace Engine;

/// <summary>Collision meshes that match the ramp and cylinder primitives, to be scaled by their object.</summary>
internal static class UnitShapes
{
    // The wedge filling the unit box, rising from the front-bottom edge (−Z) to the back-top edge (+Z).
    public static readonly Vector3[] RampVertices =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f),
        new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];

    public static readonly int[] RampTriangles =
    [
        0, 1, 2, 0, 2, 3, // bottom
        3, 2, 5, 3, 5, 4, // back
        0, 4, 5, 0, 5, 1, // slope
        0, 3, 4,          // left
        1, 5, 2,          // right
    ];

    const int Sides = 16;

    // A 16-sided prism of diameter 1 and height 2 along Y, like the cylinder primitive.
    public static readonly Vector3[] CylinderVertices = BuildCylinderVertices();
    public static readonly int[] CylinderTriangles = BuildCylinderTriangles();

    static Vector3[] BuildCylinderVertices()
    {
        var v = new Vector3[2 * Sides + 2];
        for (int i = 0; i < Sides; i++)
        {
            float a = i * 2f * MathF.PI / Sides;
            v[i] = new Vector3(0.5f * MathF.Cos(a), -1f, 0.5f * MathF.Sin(a));
            v[Sides + i] = new Vector3(0.5f * MathF.Cos(a), 1f, 0.5f * MathF.Sin(a));
        }
        v[2 * Sides] = new Vector3(0f, -1f, 0f);
        v[2 * Sides + 1] = new Vector3(0f, 1f, 0f);
        return v;
    }

    static int[] BuildCylinderTriangles()
    {
        var t = new List<int>();
        int bottom = 2 * Sides, top = 2 * Sides + 1;
        for (int i = 0; i < Sides; i++)
        {
            int j = (i + 1) % Sides;
            t.AddRange([i, Sides + i, j]);
            t.AddRange([j, Sides + i, Sides + j]);
            t.AddRange([top, Sides + j, Sides + i]);
            t.AddRange([bottom, i, j]);
        }
        return t.ToArray();
    }
}
