/*
 * Builds the operator selection window in code and hands its parts to a zq_PlayerSelector. AddTo
 * is the entry for the match scene: it registers Build as the factory in zq_PlayerSelectorData,
 * then calls it once itself. Build makes the canvas and window and has Option make one card, which
 * serves as the template. The window content and the card both end up inactive, so nothing shows
 * until other code switches them on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The in-match operator list: a screen-wide window over the HUD with a row of operator cards (picture, name,
/// health, speed, regeneration and stealth bars, the lock) and the point a picked card flies to.
/// </summary>
public static class PlayerSelectorBuilder
{
    /// <summary>Puts the selector into the match scene; its list only ever opens in the match mode.</summary>
    public static zq_PlayerSelector AddTo()
    {
        // Stores the method itself, not a built selector, so each call through this field makes
        // another canvas with its own selector.
        zq_PlayerSelectorData.inMatchUIPrefab = Build;
        return Build();
    }

    public static zq_PlayerSelector Build()
    {
        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Operator Selector", null);
        canvas.sortingOrder = 30;
        var selector = canvas.gameObject.AddComponent<zq_PlayerSelector>();

        var content = kit.Box("Content", canvas.transform, new Color(0.03f, 0.04f, 0.06f, 0.9f));
        content.raycastTarget = true;
        content.rectTransform.Stretch();
        selector.ContentUI = content.gameObject;
        kit.At(kit.Label("Title", content.transform, "CHOOSE YOUR OPERATOR", 40, TextAnchor.MiddleCenter, HudKit.Accent).gameObject,
            new Vector2(0.5f, 1f), 1200, 90, 0, -80);

        var list = HudKit.Node("List", content.transform);
        kit.At(list, new Vector2(0.5f, 0.5f), 1700, 560, 0, -20);
        kit.RowLayout(list, 20, TextAnchor.MiddleCenter);
        selector.ListPanel = list.transform;

        var centre = HudKit.Node("Centre", content.transform);
        kit.At(centre, new Vector2(0.5f, 0.5f), 10, 10);
        selector.CenterReference = centre.transform;

        // The template hangs under the content, not under the list, so the list's row layout does
        // not reserve a place for it.
        selector.PlayerOptionUI = Option(kit, content.transform);
        // Hides the content but leaves the canvas object active, because the selector component
        // sits there and has to keep running to open the window.
        content.gameObject.SetActive(false);
        return selector;
    }

    static zq_PlayerSelectorUI Option(HudKit kit, Transform parent)
    {
        var card = kit.Card("Operator Option", parent, HudKit.PanelSolid, 250, 520);
        var option = card.gameObject.AddComponent<zq_PlayerSelectorUI>();
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddListener(option.Select);

        option.PlayerPreview = kit.Box("Preview", card.transform, Color.white);
        kit.At(option.PlayerPreview.gameObject, new Vector2(0.5f, 1f), 140, 210, 0, -20);
        option.PlayerNameText = kit.Label("Name", card.transform, "", 30, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(option.PlayerNameText.gameObject, new Vector2(0.5f, 1f), 240, 50, 0, -240);
        string[] names = ["HEALTH", "SPEED", "REGENERATION", "STEALTH"];
        var bars = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows go up from the card's bottom edge, 44 apart: HEALTH at 180, SPEED at 136,
            // REGENERATION at 92, STEALTH at 48. A fifth row would land at 4.
            float y = 180 - 44 * i;
            kit.At(kit.Label(names[i], card.transform, names[i], 15, TextAnchor.MiddleLeft, HudKit.Muted).gameObject, new Vector2(0f, 0f), 120, 30, 16, y);
            kit.At(kit.Box("Bar Back", card.transform, HudKit.Row).gameObject, new Vector2(1f, 0f), 90, 14, -16, y + 8);
            // Made after its background with the same size and place, so it draws over it; the
            // horizontal fill then uncovers the background as the value drops.
            bars[i] = kit.Box("Bar " + names[i], card.transform, HudKit.Accent);
            bars[i].type = Image.Type.Filled;
            bars[i].fillMethod = Image.FillMethod.Horizontal;
            kit.At(bars[i].gameObject, new Vector2(1f, 0f), 90, 14, -16, y + 8);
        }
        (option.HealthText, option.SpeedText, option.RegenerationText, option.stealthBar) = (bars[0], bars[1], bars[2], bars[3]);
        // Comes after the picture, name and bars so that its shade covers them all.
        var locked = kit.Box("Locked", card.transform, new Color(0f, 0f, 0f, 0.6f));
        locked.rectTransform.Stretch();
        kit.At(kit.Label("Text", locked.transform, "LOCKED", 30, TextAnchor.MiddleCenter, HudKit.Muted).gameObject, new Vector2(0.5f, 0.5f), 240, 60, 0, 40);
        option.LockedUI = locked.gameObject;
        card.gameObject.SetActive(false);
        return option;
    }
}
