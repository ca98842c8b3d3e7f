namespace Engine;

/// <summary>
/// The built-in shapes, all centred on their object: a 1 m box; a sphere of diameter 1; a capsule and a
/// cylinder of radius 0.5 and height 2 along Y; a 1 m quad in XY facing −Z; a 10 m plane in XZ facing up;
/// a ramp filling the unit box whose slope rises from the front-bottom edge (−Z) to the back-top edge (+Z).
/// </summary>
public enum PrimitiveType { Box, Sphere, Capsule, Cylinder, Quad, Plane, Ramp }
