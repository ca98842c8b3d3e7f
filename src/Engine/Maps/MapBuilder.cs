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
        for (int i = 0; i < data.solids.Count; i++) info.solids.Add(BuildSolid(geometry, data.solids[i], i, materials));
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
        for (int i = 0; i < data.markers.Count; i++)
        {
            var marker = BuildMarker(markers, data.markers[i], materials);
            marker.index = i;
            info.markers.Add(marker);
        }
        return info;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static GameObject BuildSolid(GameObject parent, MapSolid s, int index, Dictionary<(string, string?, float), Material> materials)
    {
        var go = Child(parent, string.IsNullOrEmpty(s.name) ? $"{s.shape} {index}" : s.name);
        go.tag = s.tag;
        go.layer = Math.Max(0, LayerMask.NameToLayer(s.layer));
        go.transform.SetPositionAndRotation(s.position, Quaternion.Euler(s.rotation));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = s.paint is { } paint ? PaintMaterial(paint) : MaterialFor(s.color, s.texture, s.textureScale, materials);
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
        return go;
    }

    /// <summary>The painted top: a few mottled texels per cell in its surface's colour, stretched over the box once.</summary>
    static Material PaintMaterial(MapPaint paint)
    {
        const int texels = 8;
        int width = paint.rows[0].Length, height = paint.rows.Count;
        var colors = paint.surfaces.Select(p => { MapFile.TryParseColor(p.color, out var c); return new Color(c.X, c.Y, c.Z, c.W); }).ToArray();
        var texture = new Texture2D(width * texels, height * texels) { name = "paint" };
        var rng = new Random(width * 31 + height);
        for (int y = 0; y < height * texels; y++)
            for (int x = 0; x < width * texels; x++)
            {
                var c = colors[paint.rows[y / texels][x / texels] - '0'];
                float shade = 0.85f + 0.15f * (float)rng.NextDouble();
                texture.SetPixel(x, y, new Color(c.r * shade, c.g * shade, c.b * shade, c.a));
            }
        texture.Apply();
        return new Material(Color.white) { name = "paint", mainTexture = texture };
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
        marker.data = m;

        string teamColor = m.team switch { MapTeam.Team1 => "#C0392B", MapTeam.Team2 => "#2E6FD8", _ => "#E0C040" };
        switch (m.kind)
        {
            case MarkerKind.Door:
                BuildDoor(go, m, MaterialFor("#7A5230", null, 1f, materials));
                break;
            case MarkerKind.Ladder:
                BuildLadder(go, m, MaterialFor("#8C6B3E", null, 1f, materials));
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
                // A small crate: green with a white band for health, olive for ammunition.
                bool health = m.item == "health";
                var crate = Visual(go, PrimitiveType.Box, m.size * 0.5f, Vector3.Zero, MaterialFor(health ? "#2FA84F" : "#7C7A3A", null, 1f, materials));
                Visual(crate, PrimitiveType.Box, new Vector3(1.02f, 0.3f, 1.02f), Vector3.Zero, MaterialFor(health ? "#F2F2F2" : "#C9A227", null, 1f, materials));
                break;
            case MarkerKind.DamageArea:
                go.layer = LayerMask.NameToLayer("Trigger");
                Trigger(go, m.size);
                Visual(go, PrimitiveType.Box, new Vector3(m.size.X, 0.04f, m.size.Z), new Vector3(0f, -m.size.Y / 2f + 0.02f, 0f), MaterialFor("#D2451E", null, 1f, materials));
                break;
            case MarkerKind.KillZone:
                go.layer = LayerMask.NameToLayer("Trigger");
                Trigger(go, m.size);
                break;
            case MarkerKind.Vehicle:
                break;
        }
        return marker;
    }

    /// <summary>
    /// A doorway of the marker's size: a hinge at one side (turning about its vertical axis) holding the leaf,
    /// which carries the door's collider and what the player looks at.
    /// </summary>
    static void BuildDoor(GameObject go, MapMarker m, Material material)
    {
        int door = LayerMask.NameToLayer("Door");
        go.layer = door;
        var fields = m.door ?? new MapDoorFields();
        float side = fields.hinge == MapHingeSide.Left ? -1f : 1f;
        var hinge = Child(go, "Hinge");
        hinge.layer = door;
        hinge.transform.localPosition = new Vector3(side * m.size.X / 2f, 0f, 0f);
        hinge.transform.localRotation = Quaternion.Euler(0f, DoorAngle(fields, fields.closedAngle), 0f);
        var leaf = Child(hinge, "Leaf");
        leaf.layer = door;
        leaf.transform.localPosition = new Vector3(-side * m.size.X / 2f, 0f, 0f);
        // A hair narrower than the doorway, so that it swings clear of the frame.
        var size = new Vector3(MathF.Max(m.size.X - 0.04f, 0.01f), m.size.Y, m.size.Z);
        leaf.AddComponent<BoxCollider>().size = size;
        Visual(leaf, PrimitiveType.Box, size, Vector3.Zero, material);
    }

    /// <summary>Door angles are authored for a left hinge; a right hinge turns the other way.</summary>
    public static float DoorAngle(MapDoorFields fields, float angle) => fields.hinge == MapHingeSide.Left ? angle : -angle;

    /// <summary>The foot and top of a ladder in the marker's own frame, from the file or from its size.</summary>
    public static (Vector3 Bottom, Vector3 Top) LadderEnds(MapMarker m)
    {
        var fields = m.ladder ?? new MapLadderFields();
        var bottom = fields.bottom ?? new Vector3(0f, -m.size.Y / 2f + 0.3f, -m.size.Z / 2f - 0.3f);
        var top = fields.top ?? new Vector3(0f, m.size.Y / 2f + 0.1f, m.size.Z / 2f + 0.5f);
        return (bottom, top);
    }

    /// <summary>
    /// A ladder is built on a frame whose forward points up the ladder (the way a climber moves) and whose up
    /// points away from the wall; its foot and top are trigger boxes, the rails and rungs are drawn on the wall side.
    /// </summary>
    static void BuildLadder(GameObject go, MapMarker m, Material material)
    {
        int layer = LayerMask.NameToLayer("Ladder");
        go.layer = layer;
        var authored = Quaternion.Euler(m.rotation);
        go.transform.rotation = authored * Quaternion.Euler(-90f, 0f, 0f);
        var toFrame = Quaternion.Inverse(Quaternion.Euler(-90f, 0f, 0f));
        var (bottom, top) = LadderEnds(m);
        var triggerSize = (m.ladder ?? new MapLadderFields()).triggerSize;
        foreach (var (name, at) in new[] { ("Bottom", bottom), ("Top", top) })
        {
            var end = Child(go, name);
            end.layer = layer;
            end.transform.localPosition = Vector3.Transform(at, toFrame);
            end.transform.localRotation = toFrame;
            Trigger(end, triggerSize);
        }
        // Drawn in the authored frame: two rails and a rung every 30 cm, against the wall side of the marker.
        var rails = Child(go, "Rails");
        rails.layer = layer;
        rails.transform.localRotation = toFrame;
        float back = m.size.Z / 2f - 0.04f;
        foreach (float x in new[] { -m.size.X / 2f + 0.04f, m.size.X / 2f - 0.04f })
            Visual(rails, PrimitiveType.Box, new Vector3(0.06f, m.size.Y, 0.06f), new Vector3(x, 0f, back), material);
        for (float y = -m.size.Y / 2f + 0.3f; y < m.size.Y / 2f; y += 0.3f)
            Visual(rails, PrimitiveType.Box, new Vector3(m.size.X - 0.08f, 0.04f, 0.04f), new Vector3(0f, y, back), material);
    }

    static void Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
    }

    static GameObject Visual(GameObject parent, PrimitiveType type, Vector3 scale, Vector3 offset, Material material)
    {
        var v = Child(parent, "Visual");
        v.layer = parent.layer;
        v.transform.localPosition = offset;
        v.transform.localScale = scale;
        var r = v.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.sharedMaterial = material;
        return v;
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
