/*
 * Builds the matchmaking panel of the menu in code: a card list, a searching view and a pop-up
 * that offers an advert when the fee cannot be paid. Build creates the objects, stores them in the
 * fields of one zq_MatchmakingWoxUI and binds the buttons to its methods; it lays out and wires,
 * and keeps no state itself. Cards are not made here but later, through the MakeCard delegate,
 * which calls Card with the captured kit. Finally a separate zq_MatchmakingWox object receives the
 * panel as its content.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>The menu scene's matchmaking panel: the mode cards, the searching window and the no-coins pop-up.</summary>
public static class LobbyMatchmakingPanel
{
    public static void Build(HudKit kit, Transform parent)
    {
        // Made hidden, so the panel wakes (and makes its cards) only when first shown.
        var content = kit.Box("Matchmaking Panel", parent, HudKit.PanelSolid);
        content.gameObject.SetActive(false);
        kit.At(content.gameObject, new Vector2(0.5f, 0.5f), 1240, 720, 0, -10);
        // Added while the object is inactive, so the fields assigned below are in place before the
        // component wakes.
        var ui = content.gameObject.AddComponent<zq_MatchmakingWoxUI>();
        ui.TitleText = kit.Label("Title", content.transform, "", 34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(ui.TitleText.gameObject, new Vector2(0.5f, 1f), 1200, 80, 0, -16);

        var list = HudKit.Node("Mode List", content.transform);
        list.rectTransform.Stretch();
        var cards = HudKit.Node("Cards", list.transform);
        kit.At(cards, new Vector2(0.5f, 1f), 1160, 460, 0, -110);
        kit.RowLayout(cards, 20, TextAnchor.UpperCenter);
        ui.CardsPanel = cards.transform;
        // Stores a factory and builds nothing yet: each call adds one new card under the parent
        // that the caller passes.
        ui.MakeCard = p => Card(kit, p);
        var back = kit.Button("Back", list.transform, "BACK", HudKit.Muted, ui.Close, 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 300, 60, 0, 30);

        var searching = HudKit.Node("Searching", content.transform);
        searching.rectTransform.Stretch();
        ui.stateText = kit.Label("State", searching.transform, "", 40, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(ui.stateText.gameObject, new Vector2(0.5f, 0.5f), 1100, 80, 0, 110);
        ui.timeLapseText = kit.Label("Time", searching.transform, "00:00", 64, TextAnchor.MiddleCenter);
        kit.At(ui.timeLapseText.gameObject, new Vector2(0.5f, 0.5f), 600, 100, 0, 0);
        ui.cancelMatchmakingBtn = kit.Button("Cancel", searching.transform, "CANCEL", HudKit.Muted, ui.CancelMatchmaking, 24);
        kit.At(ui.cancelMatchmakingBtn.gameObject, new Vector2(0.5f, 0f), 300, 60, 0, 60);
        searching.SetActive(false);
        // Index 0 is the mode list and index 1 the searching view, so code that picks a window by
        // index depends on this order.
        ui.windows = [list, searching];

        var popup = kit.Box("No Coins", content.transform, new Color(0f, 0f, 0f, 0.7f));
        // The dark cover stretches over the whole panel and catches clicks, so the buttons beneath
        // cannot be pressed while the pop-up is open.
        popup.raycastTarget = true;
        popup.rectTransform.Stretch();
        var box = kit.Box("Box", popup.transform, HudKit.PanelSolid);
        kit.At(box.gameObject, new Vector2(0.5f, 0.5f), 700, 280);
        kit.At(kit.Label("Text", box.transform, "NOT ENOUGH COINS FOR THIS MODE'S FEE.\nWATCH AN AD TO PAY IT?", 24, TextAnchor.MiddleCenter).gameObject,
            new Vector2(0.5f, 1f), 660, 150, 0, -20);
        var watch = kit.Button("Watch", box.transform, "WATCH AD", HudKit.Accent, ui.WatchADToPayFees, 22);
        kit.At(watch.gameObject, new Vector2(0.5f, 0f), 240, 56, 140, 24);
        var close = kit.Button("Close", box.transform, "CLOSE", HudKit.Muted, ui.HideNoCoins, 22);
        kit.At(close.gameObject, new Vector2(0.5f, 0f), 240, 56, -140, 24);
        popup.gameObject.SetActive(false);
        ui.popup_NoCoins = popup.gameObject;

        // Sits on its own active object, because a component on the hidden content would not wake
        // until something else showed it.
        var matchmaking = new GameObject("Matchmaking").AddComponent<zq_MatchmakingWox>();
        matchmaking.content = content.gameObject;
    }

    /// <summary>
    /// Builds one card with empty texts and returns its component for the caller to fill. PLAY is
    /// bound to that same card's OnClick, so the card itself answers for its mode.
    /// </summary>
    static zq_ModeCardOptionUI Card(HudKit kit, Transform parent)
    {
        var background = kit.Box("Mode Card", parent, HudKit.Row);
        // Three cards of 360 with gaps of 20 take 1120 of the 1160 the row offers; a fourth would
        // not fit.
        kit.PreferredSize(background.gameObject, 360, 440);
        var card = background.gameObject.AddComponent<zq_ModeCardOptionUI>();
        card.backgroundImg = background;
        card.modeNameText = kit.Label("Name", background.transform, "", 30, TextAnchor.MiddleCenter);
        kit.At(card.modeNameText.gameObject, new Vector2(0.5f, 1f), 340, 60, 0, -30);
        card.teamModeText = kit.Label("Team Mode", background.transform, "", 20, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(card.teamModeText.gameObject, new Vector2(0.5f, 1f), 340, 40, 0, -90);
        card.text_Description = kit.Label("Description", background.transform, "", 18, TextAnchor.UpperCenter, HudKit.Muted);
        card.text_Description.horizontalOverflow = HorizontalWrapMode.Wrap;
        kit.At(card.text_Description.gameObject, new Vector2(0.5f, 1f), 300, 160, 0, -150);
        var play = kit.Button("Play", background.transform, "PLAY", HudKit.Accent, card.OnClick, 24);
        kit.At(play.gameObject, new Vector2(0.5f, 0f), 280, 60, 0, 30);
        return card;
    }
}
