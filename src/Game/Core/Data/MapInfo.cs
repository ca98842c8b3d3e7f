namespace TARQ.Runtime;

/// <summary>One playable map.</summary>
public sealed class MapInfo
{
    public string ShowName = "";
    /// <summary>Content reference the scene is loaded by.</summary>
    public string m_Scene = "";
    /// <summary>The scene's own name, stored in rooms.</summary>
    public string RealSceneName = "";
    public string Preview = "";
    public int spawnAreasCount;
    public List<GameMode> NoAllowedGameModes = new();

    /// <summary>The given modes this map can host, in their order.</summary>
    public List<GameModeSettings> GetAllowedGameModes(IEnumerable<GameModeSettings> modes) =>
        modes.Where(m => !NoAllowedGameModes.Contains(m.gameMode)).ToList();
}
