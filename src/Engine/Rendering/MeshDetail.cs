namespace Engine;

/// <summary>How finely a round primitive is divided: full near the camera, coarser where it covers few pixels.</summary>
public enum MeshDetail { Full, Medium, Low }
