using Engine;

namespace TARQ.Runtime.UI;

// The level's picture on its plane under the map camera, the area grid over it, and the map's hit flash.
public sealed partial class zq_MiniMap
{
    public const string NoTextureError = "Map Texture has not been assigned.";
    public const string PictureOnlyWarning = "You only can set texture in Picture Mode";
    public const string NoHitAnimatorWarning = "Please assign Hit animator for play effect!";
    public const string HitEffectState = "HitEffect";

    public Texture? MapTexture;
    /// <summary>The level's rectangle in the world: x and z of its corner, its width (x) and depth (z).</summary>
    public Rect WorldSpace;
    /// <summary>Where the plane lies: below the level's floor, where no player camera looks.</summary>
    public float PlaneHeight = -20f;
    public Color TintColor = new(1f, 1f, 1f, 0.9f);
    public bool ShowAreaGrid = true;
    public int AreasSize = 4;
    public bool trackPlayerHeight;
    public zq_MiniMapPlane? miniMapPlane;
    public bool isPlanedCreated;

    public float HitEffectSpeed = 1.5f;
    public Animator? HitEffectAnimator;
    /// <summary>The flash over the map that the hit animation fades out.</summary>
    public Engine.UI.CanvasGroup? HitEffectGroup;

    void CreatePlane()
    {
        if (isPlanedCreated || MinimapCamera is not { } camera) return;
        if (m_Type == RenderType.Picture && MapTexture is null)
        {
            Log.Error(NoTextureError);
            return;
        }
        if (m_Type == RenderType.RealTime && !ShowAreaGrid) return;
        if (WorldSpace.width <= 0f || WorldSpace.height <= 0f) return;
        // A picture map draws nothing but its own layer: the level is already in the picture.
        if (m_Type == RenderType.Picture) camera.cullingMask = 1 << MiniMapLayer;
        var go = new GameObject("Minimap Plane");
        go.transform.SetParent(camera.transform.parent, false);
        miniMapPlane = go.AddComponent<zq_MiniMapPlane>();
        miniMapPlane.MapCamera = camera;
        miniMapPlane.trackPlayerHeight = trackPlayerHeight;
        var picture = m_Type == RenderType.Picture ? MapTexture : null;
        miniMapPlane.Setup(picture, WorldSpace, PlaneHeight, MiniMapLayer, TintColor, ShowAreaGrid, AreasSize);
        isPlanedCreated = true;
    }

    public void SetMapTexture(Texture texture)
    {
        if (m_Type != RenderType.Picture)
        {
            Log.Warning(PictureOnlyWarning);
            return;
        }
        MapTexture = texture;
        if (miniMapPlane) miniMapPlane!.SetTexture(texture);
        else CreatePlane();
    }

    /// <summary>Cells across the level's shorter side.</summary>
    public void SetGridSize(int size)
    {
        AreasSize = Math.Max(size, 1);
        miniMapPlane?.SetGridSize(AreasSize);
    }

    public void SetActiveGrid(bool active)
    {
        ShowAreaGrid = active;
        miniMapPlane?.SetActiveGrid(active);
    }

    public void DoHitEffect()
    {
        if (!HitEffectAnimator)
        {
            Log.Warning(NoHitAnimatorWarning);
            return;
        }
        HitEffectAnimator!.speed = HitEffectSpeed;
        HitEffectAnimator.Play(HitEffectState, 0, 0f);
    }

    /// <summary>The flash is full as the animation starts and gone as it ends.</summary>
    void ShowHitEffect()
    {
        if (!HitEffectAnimator || !HitEffectGroup) return;
        var state = HitEffectAnimator!.GetCurrentAnimatorStateInfo(0);
        float alpha = state.IsName(HitEffectState) ? 1f - Mathf.Clamp01(state.normalizedTime) : 0f;
        if (HitEffectGroup!.alpha != alpha) HitEffectGroup.alpha = alpha;
    }

    /// <summary>The hit animation: a still first state and the flash, one second long at speed 1.</summary>
    public static AnimatorController HitEffectController()
    {
        var controller = new AnimatorController { name = "Minimap Hit" };
        controller.AddLayer("Base").AddState("Idle", 1f, loop: true).AddState(HitEffectState, 1f);
        return controller;
    }
}
