using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The minimap: a square above the health panel (the whole screen's middle when full), its camera high above the map.
// On a built map it shows the map's picture, taken from above on the first frame, with the area grid over it.
public static partial class HudBuilder
{
    const float MiniMapSide = 240, FullMapSide = 900;
    static readonly Color MapBacking = new(0.05f, 0.06f, 0.08f, 0.9f);

    static zq_MiniMap BuildMiniMap(HudKit kit, Transform hudRoot, Transform? sceneParent, Engine.MapInfo? level)
    {
        var holder = HudKit.Node("Mini Map", hudRoot);
        // Woken once it is wired: built into a live HUD, its components would wake before their fields are set.
        holder.SetActive(false);
        kit.Fill(holder);
        var glue = holder.AddComponent<zq_MiniMapTARQ>();
        var mask = holder.AddComponent<zq_MaskHelper>();

        var root = kit.Box("Map", holder.transform, MapBacking);
        var rt = kit.At(root.gameObject, BottomLeft, MiniMapSide, MiniMapSide, 32, 172);
        root.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var backing = kit.Box("Background", root.transform, MapBacking);
        kit.Fill(backing.gameObject);
        mask.Background = backing.gameObject;
        // The full map stands over the match on a solid backing.
        var worldBacking = kit.Box("World Map Background", root.transform, new Color(0.03f, 0.035f, 0.05f, 1f));
        kit.Fill(worldBacking.gameObject);
        mask.WorldMapBackGround = worldBacking.gameObject;
        var mapImage = kit.Box("Picture", root.transform, Color.white);
        kit.Fill(mapImage.gameObject, 3);
        // The picture takes the clicks that mark the map and the right-button drags that pan it.
        mapImage.raycastTarget = true;
        var areas = HudKit.Node("Areas", root.transform);
        kit.Fill(areas);
        mask.MaskIconRoot = areas.transform;
        var icons = HudKit.Node("Icons", root.transform);
        kit.Fill(icons);
        var player = kit.Icon("Player", root.transform, "teammate");
        kit.At(player.gameObject, Centre, 18, 18);

        var hit = kit.Box("Hit Effect", root.transform, new Color(0.9f, 0.1f, 0.05f, 0.35f));
        kit.Fill(hit.gameObject);
        var hitGroup = hit.gameObject.AddComponent<CanvasGroup>();
        hitGroup.alpha = 0f;
        var hitAnimator = hit.gameObject.AddComponent<Animator>();
        hitAnimator.runtimeAnimatorController = zq_MiniMap.HitEffectController();

        mask.MiniMapMask = Frame(kit, root.transform, "Mini Map Frame", 2, HudKit.Muted.WithAlpha(0.6f));
        mask.WorldMapMask = Frame(kit, root.transform, "World Map Frame", 4, HudKit.Accent);
        var levelName = kit.Label("Level Name", mask.WorldMapMask.transform, "", 28, TextAnchor.MiddleCenter, Color.white);
        kit.At(levelName.gameObject, Top, 600, 44, 0, -12);
        levelName.fontStyle = FontStyle.Bold;

        var cursor = kit.Icon("Drag Cursor", root.transform, "marker", HudKit.Accent);
        kit.At(cursor.gameObject, Centre, 20, 20);
        cursor.gameObject.SetActive(false);

        // Along the small map's top edge; the full map is north-up and needs none.
        var strip = kit.Box("Compass", root.transform, HudKit.Panel);
        kit.At(strip.gameObject, Top, MiniMapSide, 24);
        mask.OnFullScreenDisable.Add(strip.gameObject);
        var compass = strip.gameObject.AddComponent<zq_MiniMapCompass>();
        compass.CompassRoot = strip.rectTransform;
        compass.PixelsPerDegree = kit.S(1.2f);
        compass.North = CompassLetter(kit, strip.transform, "N", HudKit.Accent);
        compass.East = CompassLetter(kit, strip.transform, "E", Color.white);
        compass.South = CompassLetter(kit, strip.transform, "S", Color.white);
        compass.West = CompassLetter(kit, strip.transform, "W", Color.white);

        var cameraObject = new GameObject("Minimap Camera");
        if (sceneParent is not null) cameraObject.transform.SetParent(sceneParent, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.depth = -5f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.1f);
        camera.farClipPlane = 400f;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 100f, 0f), Quaternion.Euler(90f, 0f, 0f));

        var map = holder.AddComponent<zq_MiniMap>();
        map.MinimapCamera = camera;
        map.MiniMapUIRoot = rt;
        map.IconsParent = icons.rectTransform;
        map.MapImage = mapImage;
        map.PlayerIcon = player;
        // The player's arrow and marks in the game's accent: white would vanish on the light floors.
        map.playerColor = HudKit.Accent;
        map.LevelNameText = levelName;
        map.compass = compass;
        map.maskHelper = mask;
        map.HitEffectAnimator = hitAnimator;
        map.HitEffectGroup = hitGroup;
        // The full map is centred on the screen it is built on, and never taller than it.
        float full = MathF.Min(kit.S(FullMapSide), Screen.height * 0.9f);
        map.FullMapSize = new Vector2(full, full);
        map.FullMapPosition = new Vector2((Screen.width - full) / 2f, (Screen.height - full) / 2f);
        UsePicture(map, holder, level, sceneParent);

        var click = mapImage.gameObject.AddComponent<zq_MiniMapTexture>();
        click.Area = mapImage.rectTransform;
        click.MiniMap = map;
        var drag = mapImage.gameObject.AddComponent<zq_MiniMapDragArea>();
        drag.MiniMap = map;
        drag.DragCursorIcon = cursor.rectTransform;
        glue.MiniMap = map;
        glue.Compass = compass;
        holder.SetActive(true);
        return map;
    }

    /// <summary>
    /// A built map is shown from its picture, which a camera takes from above it on the first frame; without one
    /// (a HUD on its own) the map camera draws whatever is there.
    /// </summary>
    static void UsePicture(zq_MiniMap map, GameObject holder, Engine.MapInfo? level, Transform? sceneParent)
    {
        if (level is null || !level)
        {
            map.m_Type = RenderType.RealTime;
            return;
        }
        var bounds = level.bounds;
        var area = Rect.MinMaxRect(bounds.min.X, bounds.min.Z, bounds.max.X, bounds.max.Z);
        map.m_Type = RenderType.Picture;
        map.WorldSpace = area;
        map.PlaneHeight = bounds.min.Y - 1f;
        map.LevelName = string.IsNullOrEmpty(level.data.displayName) ? level.data.name : level.data.displayName;
        // Zoomed all the way out, the map shows the whole level and a little round it.
        map.MaxZoom = Math.Clamp(MathF.Max(area.width, area.height) / 2f + 5f, map.DefaultHeight, 120f);
        map.MapTexture = holder.AddComponent<zq_MiniMapScreenShot>().Take(area, bounds.max.Y, sceneParent);
    }

    /// <summary>A border of four bars just inside the map's edges.</summary>
    static GameObject Frame(HudKit kit, Transform parent, string name, float width, Color color)
    {
        var frame = HudKit.Node(name, parent);
        kit.Fill(frame);
        foreach (var (anchorMin, anchorMax) in new[] { (new Vector2(0f, 1f), Vector2.One), (Vector2.Zero, new Vector2(1f, 0f)), (Vector2.Zero, new Vector2(0f, 1f)), (new Vector2(1f, 0f), Vector2.One) })
        {
            var bar = kit.Box("Edge", frame.transform, color);
            var r = bar.rectTransform;
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
            bool horizontal = anchorMin.Y == anchorMax.Y;
            r.sizeDelta = horizontal ? new Vector2(0f, kit.S(width)) : new Vector2(kit.S(width), 0f);
            r.anchoredPosition = Vector2.Zero;
        }
        return frame;
    }

    static RectTransform CompassLetter(HudKit kit, Transform parent, string letter, Color color)
    {
        var label = kit.Label(letter, parent, letter, 16, TextAnchor.MiddleCenter, color);
        return kit.At(label.gameObject, Centre, 24, 24);
    }
}
