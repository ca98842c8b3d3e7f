using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// Something the minimap tracks (a player, a bot, a flag, a marker made in code): it registers with the scene's
/// first minimap, which places its icon. Enemies start hidden and show for a moment after each shot.
/// </summary>
public sealed class zq_MiniMapItem : zq_Behaviour
{
    public const string EarlyIconWarning = "You can't set a icon before create the item.";

    // A kept reference: a followed actor's body may be reused once the actor is gone.
    ObjectRef<Transform> followed;
    public Transform? Target { get => followed.Value; set => followed = value; }
    public Vector3 OffSet;
    public string Icon = "";
    public string DeathIcon = "";
    public Color IconColor = new(1f, 1f, 1f, 0.9f);
    public float Size = 20f;
    public MiniMapIconType m_IconType = MiniMapIconType.General;
    public bool ShowCircleArea;
    public float CircleAreaRadius = 10f;
    public Color CircleAreaColor = new(1f, 1f, 1f, 0.9f);
    public bool isInteractable = true;
    public string InfoItem = "Info Icon here";
    public bool OffScreen = true;
    public bool DestroyWithObject = true;
    public float BorderOffScreen = 0.01f;
    public float OffScreenSize = 10f;
    public float RenderDelay = 0.3f;
    public ItemEffect m_Effect = ItemEffect.None;
    public bool isVisible = true;
    public bool isTeamMate = true;

    /// <summary>The icon the minimap made for this item; null before it registered.</summary>
    public Image? IconImage;
    public zq_IconItem? IconItem;
    public Image? CircleAreaImage;
    public zq_MiniMap? MiniMap;
    /// <summary>Made by the minimap for a description: its object goes with it.</summary>
    public bool ownsObject;

    protected override void Start()
    {
        Target ??= transform;
        if (MiniMap) return;
        MiniMap = zq_MiniMap.Find(this);
        // A scene without a minimap keeps its items as plain markers.
        MiniMap?.RegisterItem(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!MiniMap) return;
        if (DestroyWithObject) MiniMap!.RemoveItem(this, immediate: string.IsNullOrEmpty(DeathIcon));
        else MiniMap!.miniMapItems.Remove(this);
    }

    /// <summary>Team-mates and general markers show; enemies wait for their shots.</summary>
    public void ApplyLook(zq_MiniMapData data)
    {
        switch (m_IconType)
        {
            case MiniMapIconType.Player or MiniMapIconType.Bot:
                Icon = isTeamMate ? data.TeamMateIcon : data.EnemyIcon;
                IconColor = isTeamMate ? data.TeammateIconColor : data.EnemyIconColor;
                break;
        }
        if (IconImage)
        {
            IconImage!.sprite = HudSprites.Get(Icon);
            IconImage.color = IconColor;
        }
        SetVisible(m_IconType == MiniMapIconType.General || isTeamMate || !data.showEnemysWhenFire);
    }

    public bool isTeamMateBot() => m_IconType == MiniMapIconType.Bot && isTeamMate;

    /// <summary>Shown at full alpha and placed at once.</summary>
    public void ShowItem()
    {
        SetVisible(true);
        IconItem?.ShowNow();
        MiniMap?.PlaceNow(this);
    }

    public void HideItem() => SetVisible(false);

    void SetVisible(bool visible)
    {
        isVisible = visible;
        if (IconImage) IconImage!.gameObject.SetActive(visible);
        if (CircleAreaImage) CircleAreaImage!.gameObject.SetActive(visible && ShowCircleArea);
    }

    public void SetIcon(string sprite)
    {
        if (!IconImage)
        {
            Log.Warning(EarlyIconWarning);
            return;
        }
        Icon = sprite;
        IconImage!.sprite = HudSprites.Get(sprite);
    }

    /// <summary>A ring round the item of that radius (in map units, scaled as icons are) and colour.</summary>
    public void SetCircleArea(float radius, Color color)
    {
        ShowCircleArea = true;
        CircleAreaRadius = radius;
        CircleAreaColor = color;
        MiniMap?.ShowCircleArea(this);
    }

    public void HideCircleArea()
    {
        ShowCircleArea = false;
        if (CircleAreaImage) CircleAreaImage!.gameObject.SetActive(false);
    }

    /// <summary>The item leaves the map: its icon goes at once, or shows its death icon for a moment first.</summary>
    public void DestroyItem(bool immediate = true)
    {
        MiniMap?.RemoveItem(this, immediate);
        MiniMap = null;
        if (ownsObject) Destroy(gameObject);
        else Destroy(this);
    }

    /// <summary>An actor fired: an enemy's icon shows for the data's few seconds.</summary>
    public static void ShowWhileFiring(Component actorPart)
    {
        if (actorPart.GetComponentInParent<zq_MiniMapItem>() is not { } item || item.isTeamMate) return;
        var data = zq_MiniMapData.Instance;
        if (!data.showEnemysWhenFire) return;
        item.ShowItem();
        item.CancelInvoke(nameof(HideItem));
        item.Invoke(nameof(HideItem), data.enemyShownSeconds);
    }
}
