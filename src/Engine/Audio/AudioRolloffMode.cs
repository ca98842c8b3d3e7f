namespace Engine;

/// <summary>How a 3D sound fades with distance between the source's min and max distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>min / distance (inverse distance), held at the max-distance level beyond max.</summary>
    Logarithmic,
    /// <summary>Full up to min, falling in a straight line to silence at max.</summary>
    Linear,
}
