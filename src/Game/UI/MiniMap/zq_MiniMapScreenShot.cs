using System.Globalization;
using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// The level's picture for a picture map: a camera straight above the level draws it once, on the first frame,
/// into a texture of the chosen resolution (its longer side), then goes. Only the built level is drawn:
/// players, bots, cars and effects come later and move, so they stay off the picture.
/// </summary>
public sealed class zq_MiniMapScreenShot : zq_Behaviour
{
    public static readonly string[] Resolutions = ["4096", "2048", "1024", "512", "256"];
    const int FallbackResolution = 2048;

    static readonly int NotOnPicture = LayerMask.GetMask("Minimap", "UI", "Player", "LocalPlayer", "RemotePlayer", "Remote", "Bot", "Weapon",
        "Projectile", "Vehicle", "Ragdoll", "FirstPerson", "Decal", "Trigger", "Ignore Raycast");

    public int ResolutionIndex = 2;
    public Color Background = new(0.1f, 0.12f, 0.1f, 1f);
    public RenderTexture? Picture;

    Camera? shotCamera;
    int framesSeen;

    /// <summary>The pixel count of the resolution at that place in the list; beyond it, 2048.</summary>
    public static int Resolution(int index) =>
        index >= 0 && index < Resolutions.Length ? int.Parse(Resolutions[index], CultureInfo.InvariantCulture) : FallbackResolution;

    /// <summary>
    /// Starts the shot of the world rectangle (x, z, width, depth) seen from above <paramref name="top"/>, its camera
    /// under <paramref name="sceneParent"/> (a world object, not the HUD); the texture fills on the first frame drawn.
    /// </summary>
    public RenderTexture Take(Rect worldSpace, float top, Transform? sceneParent = null)
    {
        int longer = Resolution(ResolutionIndex);
        float w = MathF.Max(worldSpace.width, 1f), d = MathF.Max(worldSpace.height, 1f);
        int width = w >= d ? longer : Math.Max(1, (int)MathF.Round(longer * w / d));
        int height = d >= w ? longer : Math.Max(1, (int)MathF.Round(longer * d / w));
        Picture = new RenderTexture(width, height) { name = "Minimap Picture" };

        var go = new GameObject("Minimap Shot Camera");
        if (sceneParent is not null) go.transform.SetParent(sceneParent, false);
        // Looking straight down with north (+z) up the picture and east (+x) to its right.
        go.transform.SetPositionAndRotation(new Vector3(worldSpace.center.X, top + 10f, worldSpace.center.Y), Quaternion.Euler(90f, 0f, 0f));
        shotCamera = go.AddComponent<Camera>();
        shotCamera.orthographic = true;
        shotCamera.orthographicSize = d / 2f;
        shotCamera.nearClipPlane = 0.1f;
        shotCamera.farClipPlane = 1000f;
        shotCamera.clearFlags = CameraClearFlags.SolidColor;
        shotCamera.backgroundColor = Background;
        shotCamera.cullingMask = LayerMask.Everything & ~NotOnPicture;
        shotCamera.depth = -10f;
        shotCamera.targetTexture = Picture;
        framesSeen = 0;
        return Picture;
    }

    public override void OnUpdate()
    {
        if (!shotCamera) return;
        // The first frame's drawing happens after its updates: the second frame finds the picture made.
        if (++framesSeen < 2) return;
        Destroy(shotCamera!.gameObject);
        shotCamera = null;
    }
}
