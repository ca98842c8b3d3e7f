namespace TARQ.Runtime;

/// <summary>
/// Normal: started by whatever launched it. Shake: a supply kit's landing (damages only when the game data says so).
/// Level: placed in a map and never started by a launcher, so it makes its own record.
/// </summary>
public enum ExplosionType { Normal = 0, Shake = 1, Level = 2 }
