using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// The top-down map round the local player: an orthographic camera above the target draws, every
/// <see cref="UpdateRate"/> frames, either the level itself (<see cref="RenderType.RealTime"/>) or only the
/// level's picture laid on a plane under it (<see cref="RenderType.Picture"/>), into a texture shown in a square
/// on the HUD; icons of tracked items are placed over it on the same frames, held at its border when out of view.
/// The map follows every frame, zooms within <see cref="MinZoom"/>..<see cref="MaxZoom"/> (the zoom of the
/// small map is kept in the settings store), turns with the target while small and grows to a fixed, north-up
/// full-screen map on its own action. Items are in <c>zq_MiniMap.Items.cs</c>, marks and dragging in
/// <c>zq_MiniMap.Marks.cs</c>, the picture plane, grid and hit effect in <c>zq_MiniMap.Picture.cs</c>.
/// </summary>
public sealed partial class zq_MiniMap : zq_Behaviour
{
    public const string HeightKey = "MinimapCameraHeight";
    /// <summary>The input map's action that toggles the full-screen map (not the interaction key).</summary>
    public const string ToggleAction = "MiniMap";
    /// <summary>The side of the map's texture while the map grows, fills the screen or shrinks back.</summary>
    public const int TextureSize = 512;
    public const string LayerError = "MiniMap Layer is null, please assign it in the inspector.";

    // A kept reference: the followed player may respawn out of the same objects.
    ObjectRef<Transform> followed;
    public Transform? m_Target { get => followed.Value; set => followed = value; }
    public string LevelName = "";
    /// <summary>The layer of the picture plane, the grid and the map marks; it must have a name.</summary>
    public int MiniMapLayer = LayerMask.NameToLayer("Minimap");
    public Camera? MinimapCamera;
    public static Camera? MiniMapCamera;
    public RenderType m_Type = RenderType.Picture;
    public bool isMobile;
    public int UpdateRate = 5;
    public Color playerColor = Color.white;
    public float IconMultiplier = 1f;
    public float scrollSensitivity = 3f;
    public float DefaultHeight = 30f;
    public float MaxZoom = 80f, MinZoom = 5f;
    public KeyCode IncreaseHeightKey = KeyCode.KeypadPlus, DecreaseHeightKey = KeyCode.KeypadMinus;
    public float LerpHeight = 8f;
    public bool DynamicRotation = true, SmoothRotation = true;
    public float LerpRotation = 8f;
    public Vector2 MiniMapPosition, MiniMapSize, FullMapPosition, FullMapSize;
    public float LerpTransition = 7f;

    public RectTransform? MiniMapUIRoot;
    public RectTransform? IconsParent;
    public Image? MapImage;
    public Image? PlayerIcon;
    public Text? LevelNameText;
    public zq_MiniMapCompass? compass;
    public zq_MaskHelper? maskHelper;

    public bool isFullScreen;
    public bool isUpdateFrame;
    public bool hasError;
    /// <summary>Off while a position is awaited: the map's keys are left alone.</summary>
    public bool DetectUserInputs = true;
    /// <summary>The rotation mode the small map comes back to.</summary>
    public bool DefaultRotationMode;
    public readonly List<zq_MiniMapItem> miniMapItems = new();

    // The small map is drawn at the size it is shown at (a larger texture would only be scaled down to it); the
    // large one serves the full map and the change between the two.
    RenderTexture? smallTexture, largeTexture;
    bool woke, wasShown;

    /// <summary>The minimap of the item's scene (its client's, in a process that runs several), or none.</summary>
    public static zq_MiniMap? Find(Component near)
    {
        if (zq_VelorNetwork.For(near) is { keepAcrossScenes: false } network) return network.GetComponentInChildren<zq_MiniMap>(true);
        // Every item that starts (each spawn) asks, and the search walks the whole level: the last minimap found
        // stands while no other has turned up and it is still alive in the scenes that search covers.
        var world = World.Current;
        int version = world.FindVersionOf(typeof(zq_MiniMap));
        if (lastFound is { } map && map && lastFoundVersion == version
            && (map.gameObject.Scene == world.ActiveScene || map.gameObject.Scene == world.PersistentScene))
            return map;
        lastFound = FindObjectOfType<zq_MiniMap>(true);
        lastFoundVersion = version;
        return lastFound;
    }

    static zq_MiniMap? lastFound;
    static int lastFoundVersion;

    protected override void Awake()
    {
        base.Awake();
        SetUp();
    }

    public void SetUp()
    {
        if (woke) return;
        woke = true;
        if (MiniMapUIRoot)
        {
            MiniMapPosition = MiniMapUIRoot!.anchoredPosition;
            MiniMapSize = MiniMapUIRoot.sizeDelta;
        }
        DefaultRotationMode = DynamicRotation;
        if (string.IsNullOrEmpty(LayerMask.LayerToName(MiniMapLayer)))
        {
            Fail(LayerError);
            return;
        }
        if (!MinimapCamera)
        {
            Fail("The minimap has no camera to draw the map with; it stays hidden.");
            return;
        }
        MiniMapCamera = MinimapCamera;
        MinimapCamera!.orthographic = true;
        ChooseTexture(MinimapCamera);
        // Off until the update frames switch it on for their drawing.
        MinimapCamera.enabled = false;
        if (PlayerIcon) PlayerIcon!.color = playerColor;
        DefaultHeight = Math.Clamp(SettingsStore.GetFloat(HeightKey, DefaultHeight), MinZoom, MaxZoom);
        MinimapCamera.orthographicSize = DefaultHeight;
        if (LevelNameText) LevelNameText!.text = LevelName;
        CreatePlane();
        maskHelper?.OnChange(false);
    }

    void Fail(string error)
    {
        Log.Error(error);
        hasError = true;
        MiniMapUIRoot?.gameObject.SetActive(false);
        enabled = false;
    }

    public void SetTarget(GameObject? target) => m_Target = target ? target!.transform : null;

    public override void OnUpdate()
    {
        if (hasError || m_Target is not { } target || !target || MinimapCamera is not { } camera || !camera) return;
        // The map is drawn into its texture on update frames only, and not at all while it is hidden (the player
        // is dead); shown again, it is drawn at once instead of showing the picture of when it hid.
        bool shown = !MiniMapUIRoot || MiniMapUIRoot!.gameObject.activeInHierarchy;
        isUpdateFrame = shown && (!wasShown || Time.frameCount % Math.Max(UpdateRate, 1) == 0);
        wasShown = shown;
        camera.enabled = isUpdateFrame;
        if (!isMobile) Inputs();
        ReturnToTarget();
        FollowTarget(target, camera);
        Resize(camera);
        ChooseTexture(camera);
        ShowHitEffect();
        if (isUpdateFrame) PlaceItems(camera);
    }

    void Inputs()
    {
        // The full-screen map frees the mouse for marking: its keys still answer then.
        if (!DetectUserInputs || zq_InputFocus.isChatting || zq_InputFocus.controlHoldsFocus || !(zq_InputFocus.isCursorLocked || isFullScreen)) return;
        if (zq_GameInput.GetInputManager(ToggleAction, GameInputType.Down, overrideBlockers: true)) ToggleSize();
        if (Input.GetKeyDown(DecreaseHeightKey) && DefaultHeight < MaxZoom) ChangeHeight(true);
        if (Input.GetKeyDown(IncreaseHeightKey) && DefaultHeight > MinZoom) ChangeHeight(false);
    }

    /// <summary>Zooms out (up) or in by one step; the small map's zoom is kept for the next match.</summary>
    public void ChangeHeight(bool up)
    {
        DefaultHeight = up ? MathF.Min(DefaultHeight + scrollSensitivity, MaxZoom) : MathF.Max(DefaultHeight - scrollSensitivity, MinZoom);
        // The full-screen map's zoom is its own: it never replaces the small map's.
        if (!isFullScreen) SettingsStore.SetFloat(HeightKey, DefaultHeight);
    }

    /// <summary>Small ↔ full screen; the full map frees the mouse to mark and drag with, the small one takes it back.</summary>
    public void ToggleSize()
    {
        isFullScreen = !isFullScreen;
        if (isFullScreen) DefaultHeight = MaxZoom;
        else DefaultHeight = Math.Clamp(SettingsStore.GetFloat(HeightKey, 30f), MinZoom, MaxZoom);
        zq_UtilityHelper.CaptureCursor(!isFullScreen);
        maskHelper?.OnChange(isFullScreen);
        if (ResetOffSetOnChange) DragOffset = Vector3.Zero;
    }

    /// <summary>Turns the small map with the player (dynamic) or keeps it north-up; the map is north-up at once.</summary>
    public void SetMapRotation(bool dynamic)
    {
        DynamicRotation = DefaultRotationMode = dynamic;
        if (MinimapCamera) MinimapCamera!.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
    }

    /// <summary>Sets the rotation mode, except on the full-screen map, which stays north-up.</summary>
    public void RotationMap(bool dynamic)
    {
        if (!isFullScreen) DynamicRotation = dynamic;
    }

    /// <summary>North-up, looking straight down.</summary>
    public void ResetMapRotation()
    {
        if (MinimapCamera) MinimapCamera!.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
    }

    /// <summary>Only the flag: the layout follows on the next frames, with none of the toggle's zoom or cursor changes.</summary>
    public void ChangeMapSize(bool full) => isFullScreen = full;

    /// <summary>The map root's current place and size become the small layout.</summary>
    public void GetMiniMapSize()
    {
        if (!MiniMapUIRoot) return;
        MiniMapPosition = MiniMapUIRoot!.anchoredPosition;
        MiniMapSize = MiniMapUIRoot.sizeDelta;
    }

    /// <summary>The map root's current place and size become the full-screen layout.</summary>
    public void GetFullMapSize()
    {
        if (!MiniMapUIRoot) return;
        FullMapPosition = MiniMapUIRoot!.anchoredPosition;
        FullMapSize = MiniMapUIRoot.sizeDelta;
    }

    void FollowTarget(Transform target, Camera camera)
    {
        var p = target.position;
        var goal = new Vector3(p.X + DragOffset.X, MaxZoom + MinZoom * 0.5f + 2f * p.Y, p.Z + DragOffset.Z);
        var t = camera.transform;
        t.position = Vector3.Lerp(t.position, goal, MathF.Min(Time.deltaTime * 10f, 1f));
        // Small: the map turns with the player, who always looks up it. Full screen: north up, the arrow turns.
        float yaw = target.eulerAngles.Y;
        bool turning = DynamicRotation && !isFullScreen;
        var heading = Quaternion.Euler(90f, turning ? yaw : 0f, 0f);
        t.rotation = turning && SmoothRotation ? Quaternion.Slerp(t.rotation, heading, MathF.Min(Time.deltaTime * LerpRotation, 1f)) : heading;
        if (PlayerIcon) PlayerIcon!.rectTransform.localRotation = Quaternion.Euler(0f, 0f, turning ? 0f : -yaw);
    }

    void Resize(Camera camera)
    {
        float t = MathF.Min(Time.deltaTime * LerpTransition, 1f);
        if (MiniMapUIRoot)
        {
            var (position, size) = isFullScreen ? (FullMapPosition, FullMapSize) : (MiniMapPosition, MiniMapSize);
            MiniMapUIRoot!.anchoredPosition = Vector2.Lerp(MiniMapUIRoot.anchoredPosition, position, t);
            MiniMapUIRoot.sizeDelta = Vector2.Lerp(MiniMapUIRoot.sizeDelta, size, t);
        }
        float zoom = Mathf.Lerp(camera.orthographicSize, DefaultHeight, MathF.Min(Time.deltaTime * LerpHeight, 1f));
        camera.orthographicSize = MathF.Max(zoom, 1f);
    }

    /// <summary>
    /// The small map's own texture once it has its small size, the large one while it grows, is full or shrinks.
    /// The picture does not turn with the player (the camera does), so the texture need only cover it.
    /// </summary>
    void ChooseTexture(Camera camera)
    {
        bool small = !isFullScreen && (!MiniMapUIRoot || Vector2.DistanceSquared(MiniMapUIRoot!.sizeDelta, MiniMapSize) < 0.25f);
        if (!small)
        {
            Use(camera, largeTexture ??= new RenderTexture(TextureSize, TextureSize) { name = "Minimap" });
            return;
        }
        // The picture's size on screen is looked at only when the map is drawn: it changes with the HUD's scale alone.
        if (camera.targetTexture == smallTexture && smallTexture is not null && !isUpdateFrame) return;
        int side = SmallTextureSide();
        // A resize loses the old picture, but it happens on a frame that draws the map.
        // Sampled nearest: shown texel for pixel, a filtered one would blur the picture by its sub-pixel offset.
        if (smallTexture is null) smallTexture = new RenderTexture(side, side) { name = "Minimap", filterMode = FilterMode.Point };
        else smallTexture.Resize(side, side);
        Use(camera, smallTexture);
    }

    int SmallTextureSide()
    {
        if (!MapImage) return TextureSize;
        var shown = MapImage!.rectTransform.GetScreenRect();
        // One texel a pixel: the picture is then shown as drawn, not resampled.
        return Math.Clamp((int)MathF.Round(MathF.Max(shown.width, shown.height)), 16, TextureSize);
    }

    void Use(Camera camera, RenderTexture target)
    {
        if (camera.targetTexture == target) return;
        camera.targetTexture = target;
        if (MapImage) MapImage!.texture = target;
        // A texture is shown only in a frame that draws it, so the map never shows an old picture.
        isUpdateFrame = true;
        camera.enabled = true;
    }

    /// <summary>A viewport point of the map camera as a position in a rectangle of that size, from its centre.</summary>
    public static Vector2 CalculateMiniMapPosition(Vector3 viewport, Vector2 size) =>
        new(viewport.X * size.X - size.X / 2f, viewport.Y * size.Y - size.Y / 2f);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        smallTexture?.Release();
        largeTexture?.Release();
        if (MiniMapCamera == MinimapCamera) MiniMapCamera = null;
        if (lastFound == this) lastFound = null;
    }
}
