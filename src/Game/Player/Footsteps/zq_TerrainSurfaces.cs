using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>One painted layer of a terrain and the step surface it stands for.</summary>
[Serializable]
public sealed class TerrainSurface
{
    public string Tag = zq_Footstep.GenericTag;
    public Texture2D? MainTexture;
    public string terrainLayer = "";
}

/// <summary>
/// A terrain's paint: a grid of layer weights laid over the ground from the object's position, <see cref="size"/>
/// metres wide (x) and deep (z). A map's painted ground box carries one (see MapMarkerBehaviours).
/// </summary>
public sealed class TerrainPaint
{
    public Vector2 size = new(100f, 100f);
    /// <summary>The paint's first corner (x, z) from the object's position: a box's paint starts at its −X −Z corner.</summary>
    public Vector2 corner = Vector2.Zero;
    public int alphamapWidth;
    public int alphamapHeight;
    public int layers;
    /// <summary>Weights by cell and layer: [(z × width + x) × layers + layer].</summary>
    public float[] weights = [];

    public float Weight(int x, int z, int layer) => weights[(z * alphamapWidth + x) * layers + layer];
}

/// <summary>Tells the step surface of a painted ground: the tag of the layer that dominates the cell underfoot.</summary>
public sealed class zq_TerrainSurfaces : Behaviour
{
    public List<TerrainSurface> terrainSurfaces = new();
    public List<string> terrainLayers = new();
    public TerrainPaint? terrain;

    public string GetSurfaceTag(Vector3 position)
    {
        int index = DominantLayer(position);
        return index >= 0 && index < terrainSurfaces.Count ? terrainSurfaces[index].Tag : "";
    }

    /// <summary>The layer with the largest weight in the cell under the point (the first on ties, 0 when all are 0 or off the map).</summary>
    public int DominantLayer(Vector3 position)
    {
        if (terrain is not { alphamapWidth: > 0, alphamapHeight: > 0, layers: > 0 } paint || paint.weights.Length < paint.alphamapWidth * paint.alphamapHeight * paint.layers)
            return 0;
        var origin = transform.position;
        int x = (int)((position.X - origin.X - paint.corner.X) / paint.size.X * paint.alphamapWidth);
        int z = (int)((position.Z - origin.Z - paint.corner.Y) / paint.size.Y * paint.alphamapHeight);
        if (x < 0 || z < 0 || x >= paint.alphamapWidth || z >= paint.alphamapHeight) return 0;
        int best = 0;
        float bestWeight = paint.Weight(x, z, 0);
        for (int layer = 1; layer < paint.layers; layer++)
        {
            float w = paint.Weight(x, z, layer);
            if (w > bestWeight) { best = layer; bestWeight = w; }
        }
        return best;
    }

    /// <summary>Gives every painted layer not yet listed a plain surface, so a new layer steps like plain ground.</summary>
    public void FillMissingSurfaces()
    {
        foreach (var layer in terrainLayers)
            if (!terrainSurfaces.Exists(s => s.terrainLayer == layer))
                terrainSurfaces.Add(new TerrainSurface { terrainLayer = layer });
    }
}
