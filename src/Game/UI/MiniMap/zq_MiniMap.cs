using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// The top-down map round the local player: an orthographic camera above the target draws the level into a
/// render texture every <see cref="UpdateRate"/> frames, shown in a square on the HUD; icons of tracked items
/// are placed over it on the same frames, held at its border when out of view. The map follows every frame,
/// zooms within <see cref="MinZoom"/>..<see cref="MaxZoom"/> (the zoom of the small map is kept in the settings
/// store), turns with the target while small and grows to a fixed, north-up full-screen map on its own action.
/// </summary>
public sealed class zq_MiniMap : zq_Behaviour
{
    public const string HeightKey = "MinimapCameraHeight";
    /// <summary>The input map's action that toggles the full-screen map (not the interaction key).</summary>
    public const string ToggleAction = "MiniMap";
    public const int TextureSize = 512;

    // A kept reference: the followed player may respawn out of the same objects.
    ObjectRef<Transform> followed;
    public Transform? m_Target { get => followed.Value; set => followed = value; }
    public string LevelName = "";
    public Camera? MinimapCamera;
    public static Camera? MiniMapCamera;
    public bool isMobile;
    public int UpdateRate = 5;
    public Color playerColor = Color.white;
    public float IconMultiplier = 1f;
    public float scrollSensitivity = 3f;
    public float DefaultHeight = 30f;
    public float MaxZoom = 80f, MinZoom = 5f;
    public KeyCode IncreaseHeightKey = KeyCode.KeypadPlus, DecreaseHeightKey = KeyCode.KeypadMinus;
    public float LerpHeight = 8f;
    public bool DynamicRotation = true;
    public Vector2 MiniMapPosition, MiniMapSize, FullMapPosition, FullMapSize;
    public float LerpTransition = 7f;
    public Vector2 DragMovementSpeed = new(0.5f, 0.35f);
    public Vector2 MaxOffSetPosition = new(1000f, 1000f);

    public RectTransform? MiniMapUIRoot;
    public RectTransform? IconsParent;
    public Image? MapImage;
    public Image? PlayerIcon;
    public Text? LevelNameText;
    public zq_MiniMapCompass? compass;

    public bool isFullScreen;
    public bool isUpdateFrame;
    public Vector3 DragOffset;
    public bool hasError;
    public readonly List<zq_MiniMapItem> miniMapItems = new();

    RenderTexture? texture;
    bool woke;

    /// <summary>The minimap of the item's scene (its client's, in a process that runs several), or none.</summary>
    public static zq_MiniMap? Find(Component near) =>
        zq_VelorNetwork.For(near) is { keepAcrossScenes: false } network ? network.GetComponentInChildren<zq_MiniMap>(true) : FindObjectOfType<zq_MiniMap>(true);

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
        if (!MinimapCamera)
        {
            Log.Error("The minimap has no camera to draw the map with; it stays hidden.");
            hasError = true;
            MiniMapUIRoot?.gameObject.SetActive(false);
            enabled = false;
            return;
        }
        MiniMapCamera = MinimapCamera;
        texture ??= new RenderTexture(TextureSize, TextureSize) { name = "Minimap" };
        MinimapCamera!.targetTexture = texture;
        MinimapCamera.orthographic = true;
        // Off until the update frames switch it on for their drawing.
        MinimapCamera.enabled = false;
        if (MapImage) MapImage!.texture = texture;
        if (PlayerIcon) PlayerIcon!.color = playerColor;
        DefaultHeight = Math.Clamp(SettingsStore.GetFloat(HeightKey, DefaultHeight), MinZoom, MaxZoom);
        MinimapCamera.orthographicSize = DefaultHeight;
        if (LevelNameText) LevelNameText!.text = LevelName;
    }

    public void SetTarget(GameObject? target) => m_Target = target ? target!.transform : null;

    public override void OnUpdate()
    {
        if (hasError || m_Target is not { } target || !target || MinimapCamera is not { } camera || !camera) return;
        isUpdateFrame = Time.frameCount % Math.Max(UpdateRate, 1) == 0;
        // The map is drawn into its texture on update frames only.
        camera.enabled = isUpdateFrame;
        if (!isMobile) Inputs();
        FollowTarget(target, camera);
        Resize(camera);
        if (isUpdateFrame) PlaceItems(camera);
    }

    void Inputs()
    {
        if (!zq_InputFocus.HasFocus) return;
        if (zq_GameInput.GetInputManager(ToggleAction, GameInputType.Down)) ToggleSize();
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

    public void ToggleSize()
    {
        isFullScreen = !isFullScreen;
        if (isFullScreen) DefaultHeight = MaxZoom;
        else DefaultHeight = Math.Clamp(SettingsStore.GetFloat(HeightKey, 30f), MinZoom, MaxZoom);
        DragOffset = Vector3.Zero;
    }

    public void SetDragPosition(Vector2 delta)
    {
        DragOffset.X = Math.Clamp(DragOffset.X - delta.X * DragMovementSpeed.X, -MaxOffSetPosition.X, MaxOffSetPosition.X);
        DragOffset.Z = Math.Clamp(DragOffset.Z - delta.Y * DragMovementSpeed.Y, -MaxOffSetPosition.Y, MaxOffSetPosition.Y);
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
        t.rotation = Quaternion.Euler(90f, turning ? yaw : 0f, 0f);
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

    /// <summary>A viewport point of the map camera as a position in a rectangle of that size, from its centre.</summary>
    public static Vector2 CalculateMiniMapPosition(Vector3 viewport, Vector2 size) =>
        new(viewport.X * size.X - size.X / 2f, viewport.Y * size.Y - size.Y / 2f);

    void PlaceItems(Camera camera)
    {
        var size = MiniMapUIRoot ? MiniMapUIRoot!.sizeDelta : new Vector2(256f, 256f);
        for (int i = miniMapItems.Count - 1; i >= 0; i--)
        {
            var item = miniMapItems[i];
            if (!item || !item.Target) { miniMapItems.RemoveAt(i); continue; }
            if (!item.isVisible || item.IconImage is not { } icon || !icon) continue;
            var world = item.Target!.position;
            var v = camera.WorldToViewportPoint(new Vector3(world.X, 0f, world.Z) + item.OffSet);
            var p = CalculateMiniMapPosition(v, size);
            bool atBorder = false;
            if (item.OffScreen)
            {
                float hx = size.X / 2f - item.BorderOffScreen, hy = size.Y / 2f - item.BorderOffScreen;
                atBorder = MathF.Abs(p.X) > hx || MathF.Abs(p.Y) > hy;
                p = new Vector2(Math.Clamp(p.X, -hx, hx), Math.Clamp(p.Y, -hy, hy));
            }
            icon.rectTransform.anchoredPosition = p;
            float side = (atBorder ? item.OffScreenSize : item.Size) * IconMultiplier;
            icon.rectTransform.sizeDelta = new Vector2(side, side);
        }
    }

    /// <summary>Makes the item's icon over the map, in the look the data gives its kind.</summary>
    // Icons of items that went, for the next items: a bot's icon goes and comes back with every life.
    readonly Stack<Image> spareIcons = new();
    const int MaxSpareIcons = 32;
    readonly Dictionary<string, string> iconNames = new(StringComparer.Ordinal);

    public void RegisterItem(zq_MiniMapItem item)
    {
        if (miniMapItems.Contains(item)) return;
        if (IconsParent)
        {
            var icon = TakeIcon(IconName(item.name));
            var rt = icon.rectTransform;
            rt.sizeDelta = new Vector2(item.Size, item.Size);
            item.IconImage = icon;
        }
        item.MiniMap = this;
        item.ApplyLook(zq_MiniMapData.Instance);
        miniMapItems.Add(item);
    }

    public void RemoveItem(zq_MiniMapItem item)
    {
        miniMapItems.Remove(item);
        if (item.IconImage is { } icon && icon)
        {
            if (spareIcons.Count < MaxSpareIcons && icon.transform.parent == IconsParent)
            {
                icon.gameObject.SetActive(false);
                spareIcons.Push(icon);
            }
            else Destroy(icon.gameObject);
        }
        item.IconImage = null;
    }

    /// <summary>A spare icon made as a new one starts (last under the icons, at the centre), else a new one.</summary>
    Image TakeIcon(string name)
    {
        while (spareIcons.TryPop(out var spare))
        {
            if (!spare || spare.transform.parent != IconsParent) continue;
            spare.gameObject.name = name;
            spare.rectTransform.anchoredPosition = Vector2.Zero;
            spare.rectTransform.SetAsLastSibling();
            spare.gameObject.SetActive(true);
            return spare;
        }
        var icon = UIObject.Create<Image>(name, IconsParent!);
        icon.raycastTarget = false;
        var rt = icon.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        return icon;
    }

    // Items of the same name (a bot in each of its lives) share their icon's name.
    string IconName(string itemName)
    {
        if (iconNames.TryGetValue(itemName, out var kept)) return kept;
        var made = "Icon " + itemName;
        if (iconNames.Count < 256) iconNames[itemName] = made;
        return made;
    }

    /// <summary>Every Player and Bot item takes its look again (a spawn can change who is a team-mate).</summary>
    public void RefreshLooks()
    {
        var data = zq_MiniMapData.Instance;
        foreach (var item in miniMapItems)
            if (item && item.m_IconType != MiniMapIconType.General) item.ApplyLook(data);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        texture?.Release();
        if (MiniMapCamera == MinimapCamera) MiniMapCamera = null;
    }
}
