using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The minimap: a square above the health panel (the whole screen's middle when full), its camera high above the map.
public static partial class HudBuilder
{
    const float MiniMapSide = 240, FullMapSide = 900;

    static zq_MiniMap BuildMiniMap(HudKit kit, Transform hudRoot, Transform? sceneParent)
    {
        var holder = HudKit.Node("Mini Map", hudRoot);
        // Woken once it is wired: built into a live HUD, its components would wake before their fields are set.
        holder.SetActive(false);
        kit.Fill(holder);
        var glue = holder.AddComponent<zq_MiniMapTARQ>();

        var root = kit.Box("Map", holder.transform, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        var rt = kit.At(root.gameObject, BottomLeft, MiniMapSide, MiniMapSide, 32, 172);
        var mapImage = kit.Box("Picture", root.transform, Color.white);
        kit.Fill(mapImage.gameObject, 3);
        var icons = HudKit.Node("Icons", root.transform);
        kit.Fill(icons);
        var player = kit.Icon("Player", root.transform, "teammate");
        kit.At(player.gameObject, Centre, 18, 18);

        var strip = kit.Box("Compass", root.transform, HudKit.Panel);
        kit.At(strip.gameObject, Top, MiniMapSide, 24, 0, 26);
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
        map.compass = compass;
        map.FullMapSize = kit.S(FullMapSide, FullMapSide);
        map.FullMapPosition = kit.S((1920 - FullMapSide) / 2f, (1080 - FullMapSide) / 2f);
        glue.MiniMap = map;
        glue.Compass = compass;
        holder.SetActive(true);
        return map;
    }

    static RectTransform CompassLetter(HudKit kit, Transform parent, string letter, Color color)
    {
        var label = kit.Label(letter, parent, letter, 16, TextAnchor.MiddleCenter, color);
        return kit.At(label.gameObject, Centre, 24, 24);
    }
}
