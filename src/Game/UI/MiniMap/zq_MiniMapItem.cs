using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// Something the minimap tracks (a player, a bot, a flag): it registers with the scene's first minimap, which
/// places its icon. Enemies start hidden and show for a moment after each shot.
/// </summary>
public sealed class zq_MiniMapItem : zq_Behaviour
{
    public Transform? Target;
    public Vector3 OffSet;
    public string Icon = "";
    public Color IconColor = new(1f, 1f, 1f, 0.9f);
    public float Size = 20f;
    public MiniMapIconType m_IconType = MiniMapIconType.General;
    public bool OffScreen = true;
    public float BorderOffScreen = 0.01f;
    public float OffScreenSize = 10f;
    public bool isVisible = true;
    public bool isTeamMate = true;

    /// <summary>The icon the minimap made for this item; null before it registered.</summary>
    public Image? IconImage;
    public zq_MiniMap? MiniMap;

    protected override void Start()
    {
        Target ??= transform;
        MiniMap = zq_MiniMap.Find(this);
        // A scene without a minimap keeps its items as plain markers.
        MiniMap?.RegisterItem(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        MiniMap?.RemoveItem(this);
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
        if (m_IconType == MiniMapIconType.General || isTeamMate || !data.showEnemysWhenFire) ShowItem();
        else HideItem();
    }

    public void ShowItem()
    {
        isVisible = true;
        if (IconImage) IconImage!.gameObject.SetActive(true);
    }

    public void HideItem()
    {
        isVisible = false;
        if (IconImage) IconImage!.gameObject.SetActive(false);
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
