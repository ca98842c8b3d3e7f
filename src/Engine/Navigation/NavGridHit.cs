using System.Numerics;

namespace Engine;

/// <summary>The walkable point a grid query found.</summary>
public struct NavGridHit
{
    /// <summary>The walkable point, on the floor.</summary>
    public Vector3 position;
    /// <summary>How far it lies from the point asked about, metres.</summary>
    public float distance;
    /// <summary>Whether anything was found.</summary>
    public bool hit;
}
