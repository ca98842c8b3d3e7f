using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a map into scene objects: one root holding <see cref="MapInfo"/>, the level solids with their
/// colliders and primitive renderers, spawn areas with their points, cover points and markers (trigger
/// volumes where a marker is an area, a solid box for doors). Every match scene is this builder over
/// different data.
/// </summary>
public static class MapBuilder
{
    /// <summary>Loads and builds the named map; a missing or broken file logs the reason and builds nothing.</summary>
    public static MapInfo? TryBuild(string mapName)
    {
        MapData data;
        try { data = MapFile.Load(mapName); }
        catch (MapFormatException e)
        {
            Log.Error($"Map '{mapName}' not built: {e.Message}");
            return null;
        }
        return Build(data);
    }

    public static MapInfo Build(MapData data)
    {
        var root = new GameObject(string.IsNullOrEmpty(data.displayName) ? data.name : data.displayName);
        var info = root.AddComponent<MapInfo>();
        info.data = data;
        var materials = new Dictionary<(string, string?, float), Material>();

        var geometry = Child(root, "Geometry");
        for (int i = 0; i < data.solids.Count; i++) BuildSolid(geometry, data.solids[i], i, materials);
        // The solids never move: drawn as one mesh per material instead of one draw each.
        StaticBatching.Combine(geometry);

        var spawns = Child(root, "SpawnAreas");
        foreach (var a in data.spawnAreas)
        {
            var go = Child(spawns, string.IsNullOrEmpty(a.name) ? $"Spawn {a.team}" : a.name);
            go.transform.position = a.position;
            var area = go.AddComponent<SpawnArea>();
            area.team = a.team;
            area.shape = a.shape;
            area.size = a.size;
            for (int k = 0; k < a.points.Count; k++)
            {
                var p = Child(go, $"Point {k}");
                p.transform.SetPositionAndRotation(a.points[k].position, Quaternion.Euler(0f, a.points[k].yaw, 0f));
                area.points.Add(p.transform);
            }
            info.spawnAreas.Add(area);
        }

        var cover = Child(root, "CoverPoints");
        for (int i = 0; i < data.coverPoints.Count; i++)
        {
            var c = data.coverPoints[i];
            var go = Child(cover, $"Cover {i}");
            go.transform.SetPositionAndRotation(c.position, Quaternion.Euler(0f, c.yaw, 0f));
            var cp = go.AddComponent<CoverPoint>();
            cp.low = c.low;
            info.coverPoints.Add(cp);
        }

        var markers = Child(root, "Markers");
        foreach (var m in data.markers) info.markers.Add(BuildMarker(markers, m, materials));
        return info;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void BuildSolid(GameObject parent, MapSolid s, int index, Dictionary<(string, string?, float), Material> materials)
    {
        var go = Child(parent, string.IsNullOrEmpty(s.name) ? $"{s.shape} {index}" : s.name);
        go.tag = s.tag;
        go.layer = Math.Max(0, LayerMask.NameToLayer(s.layer));
        go.transform.SetPositionAndRotation(s.position, Quaternion.Euler(s.rotation));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = MaterialFor(s.color, s.texture, s.textureScale, materials);
        switch (s.shape)
        {
            case SolidShape.Box:
                // The unit box and its collider, scaled by the transform.
                go.transform.localScale = s.size;
                renderer.primitive = PrimitiveType.Box;
                go.AddComponent<BoxCollider>();
                break;
            case SolidShape.Ramp:
                go.transform.localScale = s.size;
                renderer.primitive = PrimitiveType.Ramp;
                go.AddComponent<MeshCollider>().SetMesh(UnitShapes.RampVertices, UnitShapes.RampTriangles);
                break;
            case SolidShape.Cylinder:
            {
                // The cylinder primitive is 2 m tall and 1 m across.
                float d = MathF.Max(s.size.X, s.size.Z);
                go.transform.localScale = new Vector3(d, s.size.Y / 2f, d);
                renderer.primitive = PrimitiveType.Cylinder;
                go.AddComponent<MeshCollider>().SetMesh(UnitShapes.CylinderVertices, UnitShapes.CylinderTriangles);
                break;
            }
        }
    }

    static MapMarkerComponent BuildMarker(GameObject parent, MapMarker m, Dictionary<(string, string?, float), Material> materials)
    {
        var go = Child(parent, string.IsNullOrEmpty(m.name) ? m.kind.ToString() : m.name);
        go.transform.SetPositionAndRotation(m.position, Quaternion.Euler(m.rotation));
        var marker = go.AddComponent<MapMarkerComponent>();
        marker.kind = m.kind;
        marker.team = m.team;
        marker.item = m.item;
        marker.value = m.value;
        marker.size = m.size;

        string teamColor = m.team switch { MapTeam.Team1 => "#C0392B", MapTeam.Team2 => "#2E6FD8", _ => "#E0C040" };
        switch (m.kind)
        {
            case MarkerKind.Door:
                go.layer = LayerMask.NameToLayer("Door");
                go.AddComponent<BoxCollider>().size = m.size;
                Visual(go, PrimitiveType.Box, m.size, Vector3.Zero, MaterialFor("#7A5230", null, 1f, materials));
                break;
            case MarkerKind.Ladder:
                go.layer = LayerMask.NameToLayer("Ladder");
                Trigger(go, m.size);
                Visual(go, PrimitiveType.Box, new Vector3(m.size.X, m.size.Y, 0.08f), new Vector3(0f, 0f, m.size.Z / 2f - 0.04f), MaterialFor("#8C6B3E", null, 1f, materials));
                break;
            case MarkerKind.JumpPad:
                go.layer = LayerMask.NameToLayer("Trigger");
                Trigger(go, m.size);
                Visual(go, PrimitiveType.Cylinder, new Vector3(m.size.X, 0.05f, m.size.Z), new Vector3(0f, -m.size.Y / 2f + 0.05f, 0f), MaterialFor("#30D0A0", null, 1f, materials));
                break;
            case MarkerKind.Flag:
                go.layer = LayerMask.NameToLayer("Trigger");
                Trigger(go, m.size);
                Visual(go, PrimitiveType.Cylinder, new Vector3(0.1f, m.size.Y / 2f, 0.1f), Vector3.Zero, MaterialFor(teamColor, null, 1f, materials));
                break;
            case MarkerKind.Pickup:
                go.layer = LayerMask.NameToLayer("Pickup");
                Trigger(go, m.size);
                break;
            case MarkerKind.DamageArea:
            case MarkerKind.KillZone:
                go.layer = LayerMask.NameToLayer("Trigger");
                Trigger(go, m.size);
                break;
            case MarkerKind.Vehicle:
                break;
        }
        return marker;
    }

    static void Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
    }

    static void Visual(GameObject parent, PrimitiveType type, Vector3 scale, Vector3 offset, Material material)
    {
        var v = Child(parent, "Visual");
        v.layer = parent.layer;
        v.transform.localPosition = offset;
        v.transform.localScale = scale;
        var r = v.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.sharedMaterial = material;
    }

    static Material MaterialFor(string color, string? texture, float scale, Dictionary<(string, string?, float), Material> cache)
    {
        if (cache.TryGetValue((color, texture, scale), out var m)) return m;
        MapFile.TryParseColor(color, out var c);
        var col = new Color(c.X, c.Y, c.Z, c.W);
        m = new Material(col) { name = color };
        if (!string.IsNullOrEmpty(texture))
        {
            var dark = new Color(col.r * 0.8f, col.g * 0.8f, col.b * 0.8f, col.a);
            m.mainTexture = texture == "checker" ? ProceduralTextures.Checker(64, 8, col, dark) : ProceduralTextures.Noise(64, col, dark, color.GetHashCode());
            m.color = Color.white;
            m.mainTextureScale = new Vector2(scale, scale);
        }
        cache[(color, texture, scale)] = m;
        return m;
    }
}
