using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The map's items: their icons made on registration, placed on update frames, gone with their items.
public sealed partial class zq_MiniMap
{
    const float CircleAreaScale = 10f;

    /// <summary>Where circle areas go (under the icons); the icons' parent without a mask helper.</summary>
    Transform? CircleParent => maskHelper?.MaskIconRoot ?? IconsParent;

    /// <summary>A plain item made from a description: at its position, or following its target.</summary>
    public zq_MiniMapItem CreateNewItem(zq_MMItemInfo info)
    {
        var go = new GameObject("Map Item");
        go.SetActive(false);
        go.transform.position = info.Position;
        var item = go.AddComponent<zq_MiniMapItem>();
        item.Target = info.Target ? info.Target : go.transform;
        item.Size = info.Size;
        item.IconColor = info.Color;
        item.isInteractable = info.Interactable;
        item.Icon = info.Sprite;
        item.m_Effect = info.Effect;
        item.ownsObject = true;
        RegisterItem(item);
        go.SetActive(true);
        return item;
    }

    /// <summary>Makes the item's icon over the map, in the look the data gives its kind.</summary>
    public void RegisterItem(zq_MiniMapItem item)
    {
        if (miniMapItems.Contains(item)) return;
        item.Target ??= item.transform;
        if (IconsParent) MakeIcon(item);
        item.MiniMap = this;
        item.ApplyLook(zq_MiniMapData.Instance);
        if (item.ShowCircleArea) ShowCircleArea(item);
        miniMapItems.Add(item);
    }

    void MakeIcon(zq_MiniMapItem item)
    {
        var iconItem = TakeSpareIcon(IconName(item.name)) ?? NewIcon(IconName(item.name));
        var icon = iconItem.TargetGrapihc!;
        icon.rectTransform.sizeDelta = new Vector2(item.Size, item.Size);
        iconItem.DeathIcon = item.DeathIcon;
        iconItem.SetUp(item.RenderDelay, item.m_Effect, item.InfoItem, item.isInteractable);
        item.IconImage = icon;
        item.IconItem = iconItem;
    }

    zq_IconItem NewIcon(string name)
    {
        var icon = UIObject.Create<Image>(name, IconsParent!);
        var rt = icon.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        var iconItem = icon.gameObject.AddComponent<zq_IconItem>();
        iconItem.TargetGrapihc = icon;
        iconItem.m_CanvasGroup = icon.gameObject.AddComponent<CanvasGroup>();
        iconItem.home = this;
        return iconItem;
    }

    // Icons of items that went, for the next items: a bot's icon goes and comes back with every life.
    readonly Stack<zq_IconItem> spareIcons = new();
    const int MaxSpareIcons = 32;
    // Items of one name (a bot in each of its lives) share their icon's name.
    readonly Dictionary<string, string> iconNames = new(StringComparer.Ordinal);

    string IconName(string itemName)
    {
        if (iconNames.TryGetValue(itemName, out var kept)) return kept;
        var made = "Icon " + itemName;
        if (iconNames.Count < 256) iconNames[itemName] = made;
        return made;
    }

    /// <summary>A spare icon as a new one starts: last under the icons, at the centre, as made.</summary>
    zq_IconItem? TakeSpareIcon(string name)
    {
        while (spareIcons.TryPop(out var spare))
        {
            if (!spare || spare.transform.parent != IconsParent || spare.TargetGrapihc is not { } image || !image) continue;
            spare.gameObject.name = name;
            spare.DestroyIn = zq_IconItem.DefaultDestroyIn;
            image.rectTransform.anchoredPosition = Vector2.Zero;
            spare.transform.SetAsLastSibling();
            spare.gameObject.SetActive(true);
            return spare;
        }
        return null;
    }

    /// <summary>An icon whose item went (and whose death icon, if any, has shown) waits for the next item.</summary>
    internal void TakeBackIcon(zq_IconItem icon)
    {
        if (spareIcons.Count < MaxSpareIcons && icon.transform.parent == IconsParent)
        {
            icon.gameObject.SetActive(false);
            spareIcons.Push(icon);
        }
        else Destroy(icon.gameObject);
    }

    /// <summary>The item's ring, made the first time it is asked for.</summary>
    internal void ShowCircleArea(zq_MiniMapItem item)
    {
        if (CircleParent is not { } parent) return;
        if (!item.CircleAreaImage)
        {
            var circle = UIObject.Create<Image>("Area " + item.name, parent);
            circle.raycastTarget = false;
            circle.sprite = HudSprites.Get("area-ring");
            var rt = circle.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.SetAsFirstSibling();
            item.CircleAreaImage = circle;
            if (item.IconItem) item.IconItem!.CircleAreaRect = rt;
        }
        var image = item.CircleAreaImage!;
        image.color = item.CircleAreaColor;
        float side = item.CircleAreaRadius * CircleAreaScale * IconMultiplier;
        image.rectTransform.sizeDelta = new Vector2(side, side);
        image.gameObject.SetActive(item.isVisible);
    }

    /// <summary>The item leaves the map; its icon goes at once, or after showing its death icon.</summary>
    public void RemoveItem(zq_MiniMapItem item, bool immediate = true)
    {
        miniMapItems.Remove(item);
        if (item.IconItem) item.IconItem!.DestroyIcon(immediate);
        else if (item.IconImage) Destroy(item.IconImage!.gameObject);
        if (item.CircleAreaImage) Destroy(item.CircleAreaImage!.gameObject);
        item.IconImage = null;
        item.IconItem = null;
        item.CircleAreaImage = null;
    }

    /// <summary>Every Player and Bot item takes its look again (a spawn can change who is a team-mate).</summary>
    public void RefreshLooks()
    {
        var data = zq_MiniMapData.Instance;
        foreach (var item in miniMapItems)
            if (item && item.m_IconType != MiniMapIconType.General) item.ApplyLook(data);
    }

    Vector2 MapSize => MiniMapUIRoot ? MiniMapUIRoot!.sizeDelta : new Vector2(256f, 256f);

    void PlaceItems(Camera camera)
    {
        var size = MapSize;
        for (int i = miniMapItems.Count - 1; i >= 0; i--)
        {
            var item = miniMapItems[i];
            if (!item) { miniMapItems.RemoveAt(i); continue; }
            // A made item whose target went goes with it; an item's own target is its object.
            if (!item.Target)
            {
                if (item.ownsObject) item.DestroyItem();
                else RemoveItem(item);
                continue;
            }
            if (item.isVisible) Place(item, camera, size);
        }
    }

    /// <summary>An item shown again is put in its place now, not on the next update frame.</summary>
    internal void PlaceNow(zq_MiniMapItem item)
    {
        if (MinimapCamera && item.Target) Place(item, MinimapCamera!, MapSize);
    }

    void Place(zq_MiniMapItem item, Camera camera, Vector2 size)
    {
        if (item.IconImage is not { } icon || !icon) return;
        var world = item.Target!.position;
        var v = camera.WorldToViewportPoint(new Vector3(world.X, 0f, world.Z) + item.OffSet);
        var unclamped = CalculateMiniMapPosition(v, size);
        var p = unclamped;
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
        if (item.CircleAreaImage is { } circle && circle) circle.rectTransform.anchoredPosition = unclamped;
    }
}
