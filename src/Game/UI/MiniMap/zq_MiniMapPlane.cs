using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// The level's picture laid flat under the map camera, with the area grid just above it, both on the minimap
/// layer: the map camera of a picture map draws only that layer, so the level itself is never drawn again.
/// The plane sits below the level's floor, where no player camera looks.
/// </summary>
public sealed class zq_MiniMapPlane : zq_Behaviour
{
    /// <summary>Texture coordinates of the built-in plane run 0..10 across it.</summary>
    const float PlaneUvSpan = 10f;
    const float GridLift = 0.05f;

    public MeshRenderer? plane;
    public MeshRenderer? gridPlane;
    public Material? planeMaterial, gridMaterial;
    /// <summary>Where the plane was put at set-up; height tracking moves it from there.</summary>
    public Vector3 planePosition;
    public Camera? MapCamera;
    public bool trackPlayerHeight;

    float rememberedCameraHeight;
    bool heightRemembered;
    Rect area;

    /// <summary>
    /// Lays the plane over the world rectangle (x, z, width, depth) at the given height and shows the picture on it;
    /// the grid shows when asked, with <paramref name="cells"/> cells across the rectangle's shorter side.
    /// </summary>
    public void Setup(Texture? picture, Rect worldSpace, float height, int layer, Color tint, bool showGrid, float cells)
    {
        area = worldSpace;
        planePosition = new Vector3(worldSpace.center.X, height, worldSpace.center.Y);
        var scale = new Vector3(worldSpace.width / PlaneUvSpan, 1f, worldSpace.height / PlaneUvSpan);

        planeMaterial = new Material(tint) { name = "Minimap Picture", lit = false, mainTexture = picture, mainTextureScale = new Vector2(1f / PlaneUvSpan) };
        plane = MakePlane("Minimap Plane", planePosition, scale, layer, planeMaterial);
        // A picture map without its picture keeps the grid alone.
        plane.enabled = picture != null;

        gridMaterial = new Material(new Color(1f, 1f, 1f, 0.99f)) { name = "Minimap Grid", lit = false, mainTexture = GridTexture };
        gridPlane = MakePlane("Minimap Grid", planePosition + new Vector3(0f, GridLift, 0f), scale, layer, gridMaterial);
        SetGridSize(cells);
        SetActiveGrid(showGrid);
        Invoke(nameof(RememberCameraHeight), 1f);
    }

    MeshRenderer MakePlane(string name, Vector3 position, Vector3 scale, int layer, Material material)
    {
        var go = Primitive.Create(PrimitiveType.Plane, name, material);
        go.layer = layer;
        go.transform.SetParent(transform, false);
        go.transform.position = position;
        go.transform.localScale = scale;
        return go.GetComponent<MeshRenderer>()!;
    }

    public void SetTexture(Texture texture)
    {
        if (planeMaterial is null || !plane) return;
        planeMaterial.mainTexture = texture;
        plane!.enabled = true;
    }

    /// <summary>Cells across the shorter side of the level; the longer side gets as many square cells as fit.</summary>
    public void SetGridSize(float cells)
    {
        if (gridMaterial is null) return;
        float shorter = MathF.Max(MathF.Min(area.width, area.height), 1e-3f);
        float cell = shorter / MathF.Max(cells, 1f);
        gridMaterial.mainTextureScale = new Vector2(area.width / cell, area.height / cell) / PlaneUvSpan;
    }

    public void SetActiveGrid(bool active)
    {
        if (gridPlane) gridPlane!.gameObject.SetActive(active);
    }

    public bool GridActive => gridPlane && gridPlane!.gameObject.activeSelf;

    public Vector2 GridTiling => (gridMaterial?.mainTextureScale ?? Vector2.Zero) * PlaneUvSpan;

    void RememberCameraHeight()
    {
        if (!MapCamera) return;
        rememberedCameraHeight = MapCamera!.transform.position.Y;
        heightRemembered = true;
    }

    /// <summary>With height tracking the plane keeps its distance below the camera as the player climbs.</summary>
    public override void OnUpdate()
    {
        if (!trackPlayerHeight || !heightRemembered || !MapCamera || !plane) return;
        float lowered = rememberedCameraHeight - MapCamera!.transform.position.Y;
        var p = planePosition - new Vector3(0f, lowered, 0f);
        plane!.transform.position = p;
        if (gridPlane) gridPlane!.transform.position = p + new Vector3(0f, GridLift, 0f);
    }

    static Texture2D? gridTexture;

    /// <summary>One cell: a thin light line along two of its edges, see-through elsewhere.</summary>
    static Texture2D GridTexture
    {
        get
        {
            if (gridTexture is not null) return gridTexture;
            const int size = 64;
            var t = new Texture2D(size, size) { name = "Minimap Grid", wrapMode = TextureWrapMode.Repeat };
            t.Fill(Color.clear);
            var line = new Color(1f, 1f, 1f, 0.5f);
            for (int i = 0; i < size; i++)
                for (int w = 0; w < 2; w++)
                {
                    t.SetPixel(i, w, line);
                    t.SetPixel(w, i, line);
                }
            t.Apply();
            return gridTexture = t;
        }
    }
}
