using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Sprite = Engine.UI.Sprite;

namespace TARQ.Addon.ScopeWox;

/// <summary>
/// Gives a built first-person gun its scope: the full-screen overlay (the weapon goes out of sight while aimed)
/// or the live lens (a camera's picture on the eyepiece). Which weapons get which is the visuals' data.
/// </summary>
public static class zq_ScopeBuilder
{
    /// <summary>Where on the model the eyepiece sits and how wide it is (the shipped sniper's scope tube).</summary>
    static readonly Vector3 Eyepiece = new(0f, 0.085f, -0.085f), Objective = new(0f, 0.085f, 0.2f);
    /// <summary>The live picture floats a hand's width before the aiming eye, so it covers the middle of the view only.</summary>
    static readonly Vector3 LivePicture = new(0f, 0.085f, 0.05f);
    const float LensSize = 0.046f, LiveSize = 0.06f;

    public static void AddOverlay(zq_Gun gun, Transform model)
    {
        var scope = gun.gameObject.AddComponent<zq_SniperScope>();
        scope.m_gun = gun;
        scope.OnScopeDisable.Add(model.gameObject);
        if (ScopeTextures.Get(ScopeTextures.ScopeName) is { } picture) scope.scopeTexture = Sprite.Create(picture);
    }

    /// <param name="sightParts">The scope's own parts (tube and glass), shown while the player does not aim.</param>
    public static void AddLens(zq_Gun gun, Transform pose, IEnumerable<Transform> sightParts, int weaponLayer)
    {
        var settings = zq_ScopeWoxSettings.Instance ?? new zq_ScopeWoxSettings();
        var setup = new GameObject("Scope") { layer = weaponLayer };
        setup.transform.SetParent(pose, false);
        var scope = setup.AddComponent<zq_ScopeWox>();

        int size = Math.Clamp(settings.RenderTextureTemplate, 32, 2048);
        var picture = new RenderTexture(size, size) { name = "scope-lens" };
        scope.ScopeRTMaterial = new Material(Color.white) { mainTexture = picture, lit = false };
        var normal = new GameObject("Scope Model") { layer = weaponLayer };
        normal.transform.SetParent(setup.transform, false);
        foreach (var part in sightParts) part.SetParent(normal.transform, false);
        Lens("Lens", normal.transform, new Material(new Color(0.08f, 0.12f, 0.16f)), weaponLayer, Eyepiece, LensSize);
        scope.NormalScopeMesh = normal;
        scope.RTScopeMesh = Lens("Live Lens", setup.transform, scope.ScopeRTMaterial, weaponLayer, LivePicture, LiveSize);

        var cameraObject = new GameObject("Lens Camera");
        cameraObject.transform.SetParent(setup.transform, false);
        cameraObject.transform.localPosition = Objective;
        var lens = cameraObject.AddComponent<Camera>();
        lens.targetTexture = picture;
        lens.nearClipPlane = 0.05f;
        // The lens sees the world, never the weapon in the player's hands.
        lens.cullingMask = settings.ScopeCameraLayers & ~(1 << weaponLayer);
        lens.fieldOfView = zq_ScopeWoxWeapon.LensFieldOfView(gun.aimZoom);
        scope.RenderCamera = lens;
        scope.PlayerCamera = gun.PlayerCamera;

        // Aimed, the eye looks down the scope's axis at the eyepiece.
        gun.AimPosition = new Vector3(gun.AimPosition.X, -Eyepiece.Y, gun.AimPosition.Z);
        gun.gameObject.AddComponent<zq_ScopeWoxWeapon>();
    }

    static GameObject Lens(string name, Transform parent, Material material, int layer, Vector3 at, float size)
    {
        var go = Primitive.Create(PrimitiveType.Quad, name, material);
        go.layer = layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(size, size, 1f);
        return go;
    }
}
