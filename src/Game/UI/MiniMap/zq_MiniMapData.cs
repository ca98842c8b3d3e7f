using Engine;

namespace TARQ.Runtime.UI;

/// <summary>How the minimap draws players and bots (data asset "MiniMapData").</summary>
public sealed class zq_MiniMapData
{
    public const string AssetName = "MiniMapData";

    /// <summary>Enemies show on the map only for a moment after each shot.</summary>
    public bool showEnemysWhenFire = true;
    /// <summary>Seconds an enemy stays on the map after it fired.</summary>
    public float enemyShownSeconds = 1.5f;
    public string TeamMateIcon = "teammate";
    public Color TeammateIconColor = new(0.3f, 0.7f, 1f, 1f);
    public string EnemyIcon = "enemy";
    public Color EnemyIconColor = new(1f, 0.25f, 0.2f, 1f);

    static zq_MiniMapData? instance;

    public static zq_MiniMapData Instance => instance ??= DataAssets.Load<zq_MiniMapData>(AssetName);

    public static void Unload() => instance = null;
}

public enum MiniMapIconType { General = 0, Player = 1, Bot = 2 }

/// <summary>Whether the map is a live render of the level or its picture on a plane.</summary>
public enum RenderType { RealTime = 0, Picture = 1 }

/// <summary>How an item's icon draws the eye: it pulses, fades in and out, or stays still.</summary>
public enum ItemEffect { Pulsing = 0, Fade = 1, None = 2 }
