/*
 * Builds the lobby's currency bar, level badge, home buttons, daily reward, levels window and
 * recharge window as object trees, and wires their components together. Build is the entry point:
 * it makes the bar only when none exists, attaches the badge and home additions only when their
 * windows are found, and registers the levels window with the lobby under its name. Overlay, Title
 * and Scroll are shared layout helpers that also serve other classes in the assembly. The
 * components do the work at run time, reached through the button callbacks and references set
 * here. CurrencyPanel.Instance is the shared state that links the bar to the daily reward and the
 * recharge window.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene's economy: the currency bar (kept for the run), the level badge in the top menu, the home
/// window's shop, levels and recharge buttons and its daily reward, the levels window and the recharge window.
/// The shop and its windows are built by <see cref="LobbyShop"/>.
/// </summary>
public static class LobbyEconomy
{
    /// <summary>
    /// Serves as both the registered window name and the argument to ChangeWindow from the badge
    /// and the home button, so those uses must keep sharing this constant.
    /// </summary>
    public const string LevelsWindow = "levels";
    /// <summary>
    /// Feeds both the amount handed to the reward component and the number in the claim button's
    /// caption, which keeps the two equal.
    /// </summary>
    public const int DailyRewardCoins = 100;

    static readonly Color Good = new(0.4f, 0.85f, 0.45f, 1f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The "top menu" and "home" windows must be registered in the lobby before this runs: a window
    /// that is not found, or has no root, is skipped silently along with its additions. The levels
    /// and recharge windows are built either way.
    /// </summary>
    public static void Build(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        // The bar hangs under no parent and outlives a single build of the menu, so a second build
        // must reuse the living instance or two bars would be stacked.
        if (CurrencyPanel.Instance is null) BuildCurrencyBar(kit);
        if (ui.Find("top menu")?.UIRoot is { } top) BuildLevelBadge(kit, top.transform, ui);
        BuildLevels(kit, canvas, ui);
        LobbyShop.Build(kit, canvas, ui);
        BuildRecharge(kit, canvas, ui);
        if (ui.Find("home")?.UIRoot is { } home) BuildHomeExtras(kit, canvas, home.transform, ui);
    }

    // ---- shared pieces ----

    /// <summary>A full-screen dimmer that takes the clicks, holding a centred panel; hidden.</summary>
    internal static (GameObject Cover, GameObject Panel) Overlay(HudKit kit, Transform parent, string name, float w, float h)
    {
        var cover = kit.Box(name, parent, Dim);
        cover.raycastTarget = true;
        cover.rectTransform.Stretch();
        var panel = kit.Box("Panel", cover.transform, HudKit.PanelSolid);
        kit.At(panel.gameObject, new Vector2(0.5f, 0.5f), w, h);
        // Only the cover is switched off; the panel inside stays active, so activating the cover
        // shows both and deactivating it hides both.
        cover.gameObject.SetActive(false);
        return (cover.gameObject, panel.gameObject);
    }

    internal static Text Title(HudKit kit, Transform panel, string text, float w, float y = -20)
    {
        var title = kit.Label("Title", panel, text, 34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(title.gameObject, new Vector2(0.5f, 1f), w, 70, 0, y);
        return title;
    }

    /// <summary>A clipped scrolling area; its content grows with a layout of its rows.</summary>
    internal static RectTransform Scroll(HudKit kit, Transform parent, string name, Vector2 anchor, float w, float h, float x, float y, bool horizontal, float spacing)
    {
        var viewport = kit.Box(name, parent, new Color(0f, 0f, 0f, 0.25f));
        viewport.raycastTarget = true;
        kit.At(viewport.gameObject, anchor, w, h, x, y);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIObject.Create("Content", viewport.transform).rectTransform;
        // Along the list the two anchors coincide, so the length comes from the size alone; across
        // it they span the viewport, and with a zero sizeDelta the content is exactly as wide or
        // high as the viewport. The top-left pivot makes added rows extend the content rightwards
        // or downwards, away from the first row.
        content.anchorMin = horizontal ? new Vector2(0f, 0f) : new Vector2(0f, 1f);
        content.anchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.sizeDelta = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup layout = horizontal ? content.gameObject.AddComponent<HorizontalLayoutGroup>() : content.gameObject.AddComponent<VerticalLayoutGroup>();
        // This value is written straight to the layout group, so it has to go through kit.S here
        // to match the rest of the scaled layout.
        layout.spacing = kit.S(spacing);
        // Rows take their length along the list from their layout element and fill the list across it.
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // Expansion is forced only across the list. A level tile in the horizontal list therefore
        // keeps its preferred width of 150 but takes the full height of 190, although its
        // preferred height is 0.
        layout.childForceExpandWidth = !horizontal;
        layout.childForceExpandHeight = horizontal;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The fitter drives only the axis along the list. The other axis belongs to the stretched
        // anchors, and fitting it too would replace the viewport's size with that of the rows.
        if (horizontal) fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        else fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.scrollSensitivity = 40f;
        // The caller gets the content, not the scroll area, since rows are added to the content;
        // the ScrollRect sits on its parent, the viewport.
        return content;
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the player's regional
    /// settings.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- the currency bar ----

    static void BuildCurrencyBar(HudKit kit)
    {
        // A canvas of its own, with no parent, keeps the bar independent of the lobby canvas;
        // sorting order 50 draws it over canvases with a lower order.
        var canvas = UIObject.Create<Canvas>("Currency Bar", null);
        canvas.sortingOrder = 50;
        var bar = canvas.gameObject.AddComponent<CurrencyPanel>();
        var holder = kit.Box("Holder", canvas.transform, HudKit.Row);
        kit.At(holder.gameObject, new Vector2(1f, 1f), 560, 66, -250, -12);
        bar.holder = holder.gameObject;
        (string Icon, float X, Color Tint)[] slots = [("icon_coins", 14, HudKit.Accent), ("icon_diamonds", 190, new Color(0.45f, 0.8f, 1f, 1f)), ("icon_qov", 350, Good)];
        // The order of the slots is a contract: texts[0], texts[1] and texts[2] are handed below
        // to CoinsTopPanel, TicketTopPanel and text_QOV, so the diamond slot's label is the one
        // called TicketTopPanel. Reordering the slots without changing that assignment would put
        // balances beside the wrong icons.
        var texts = new Text[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var icon = kit.Icon("Icon " + i, holder.transform, slots[i].Icon, slots[i].Tint);
            kit.At(icon.gameObject, new Vector2(0f, 0.5f), 36, 36, slots[i].X);
            texts[i] = kit.Label("Balance " + i, holder.transform, "0", 24, TextAnchor.MiddleLeft);
            // The label starts 44 after its icon, which is 36 wide, leaving 8 between them. For
            // the first slot the label runs from 58 to 178, and the next icon starts at 190.
            kit.At(texts[i].gameObject, new Vector2(0f, 0.5f), 120, 50, slots[i].X + 44);
            // ClaimAnimSprite and Target grow in the same pass, so one index means the same slot
            // in both: 0 for coins, 1 for diamonds, 2 for icon_qov.
            bar.ClaimAnimSprite.Add(slots[i].Icon);
            bar.Target.Add(icon.transform);
        }
        (bar.CoinsTopPanel, bar.TicketTopPanel, bar.text_QOV) = (texts[0], texts[1], texts[2]);
        var plus = kit.Button("Recharge", holder.transform, "+", HudKit.Accent, bar.ShowRecharge, 30);
        kit.At(plus.gameObject, new Vector2(1f, 0.5f), 54, 50, -8);

        // Fully transparent but still a raycast target, so while active it swallows clicks without
        // being seen. It is created after the holder and therefore lies above the bar's own
        // buttons.
        var shield = kit.Box("Shield", canvas.transform, new Color(0f, 0f, 0f, 0f));
        shield.raycastTarget = true;
        shield.rectTransform.Stretch();
        shield.gameObject.SetActive(false);
        bar.uiShield = shield.gameObject;
        // Created after the shield, so objects placed under it are drawn on top of the shield.
        var flying = UIObject.Create("Flying Coins", canvas.transform);
        flying.rectTransform.Stretch();
        bar.parent = flying.transform;
        bar.iconSprite = kit.Icon("Claim Icon", canvas.transform, "icon_coins", HudKit.Accent);
        kit.At(bar.iconSprite.gameObject, new Vector2(0.5f, 0.5f), 44, 44);
        // The icon is prepared with its size and tint but left hidden; the panel keeps the
        // reference for its claim animation.
        bar.iconSprite.gameObject.SetActive(false);
    }

    // ---- the level badge ----

    static void BuildLevelBadge(HudKit kit, Transform top, zq_LobbyUI ui)
    {
        // The whole badge is the button. Its own caption is left empty because the icon, number
        // and name are separate children laid over it.
        var badge = kit.Button("Level Badge", top, "", HudKit.Row, () => ui.ChangeWindow(LevelsWindow));
        kit.At(badge.gameObject, new Vector2(0f, 0.5f), 300, 70, 440);
        var render = badge.gameObject.AddComponent<zq_LevelRender>();
        // Set only on the badge, which stands alone; the cards in the levels window use the same
        // component but are handed to zq_LevelProgression instead.
        render.AutoFetchLocal = true;
        render.numberPrefix = "LEVEL ";
        render.levelIcon = kit.Icon("Icon", badge.transform, "rank_01", HudKit.Accent);
        kit.At(render.levelIcon.gameObject, new Vector2(0f, 0.5f), 52, 52, 10);
        render.levelNumberText = kit.Label("Number", badge.transform, "LEVEL 1", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(render.levelNumberText.gameObject, new Vector2(0f, 1f), 220, 34, 72, -4);
        render.levelNameText = kit.Label("Name", badge.transform, "", 18, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(render.levelNameText.gameObject, new Vector2(0f, 0f), 220, 30, 72, 4);
        // The lobby and the level render now share one Text object, so whatever either writes
        // there replaces what the other wrote.
        ui.LevelText = render.levelNumberText;
    }

    // ---- the home window's additions ----

    static void BuildHomeExtras(HudKit kit, Transform canvas, Transform home, zq_LobbyUI ui)
    {
        var nav = kit.Box("Economy Buttons", home, HudKit.PanelSolid);
        kit.At(nav.gameObject, new Vector2(0f, 0.5f), 300, 290, -340);
        (string Caption, Action OnClick)[] buttons =
        [
            ("SHOP", () => ui.ChangeWindow(LobbyShop.ShopWindow)), ("LEVELS", () => ui.ChangeWindow(LevelsWindow)), ("RECHARGE", ui.Open_Scene_Recharge),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = kit.Button(buttons[i].Caption, nav.transform, buttons[i].Caption, HudKit.Accent, buttons[i].OnClick, 24);
            // The buttons start at -30, -115 and -200; the last ends at -260 in a box 290 high,
            // leaving 30 below. A fourth button needs a taller box.
            kit.At(button.gameObject, new Vector2(0.5f, 1f), 240, 60, 0, -30 - 85 * i);
        }
        BuildDailyReward(kit, canvas, home);
    }

    /// <summary>
    /// A click on the claim button goes to the handler, and the coins are given only when the
    /// handler raises m_onRewardClaim. The panel belongs to the home window, while the handler,
    /// timer and reward share a separate object under the canvas.
    /// </summary>
    static void BuildDailyReward(HudKit kit, Transform canvas, Transform home)
    {
        var panel = kit.Box("Daily Reward", home, HudKit.PanelSolid);
        kit.At(panel.gameObject, new Vector2(1f, 0.5f), 340, 290, 380);
        var title = kit.Label("Title", panel.transform, "DAILY REWARD", 26, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(title.gameObject, new Vector2(0.5f, 1f), 320, 50, 0, -16);
        var icon = kit.Icon("Icon", panel.transform, "icon_coins", HudKit.Accent);
        kit.At(icon.gameObject, new Vector2(0.5f, 1f), 64, 64, 0, -76);

        // The countdown ticks on an object that stays active: the home window hides while other windows are open.
        var clock = UIObject.Create("Daily Reward Timer", canvas);
        var handler = clock.AddComponent<zq_RewardTimerHandler>();
        handler.timerInterval = TimerIntervalType.Daily;
        var timer = clock.AddComponent<zq_RewardTimerUI>();
        handler.timerUI = timer;
        var reward = clock.AddComponent<zq_CoinReward>();
        reward.coinToGive = 0;
        reward.coinAmount = DailyRewardCoins;

        var claim = kit.Button("Claim", panel.transform, "CLAIM " + Number(DailyRewardCoins) + " COINS", Good, handler.OnClickReward, 22);
        kit.At(claim.gameObject, new Vector2(0.5f, 0f), 280, 60, 0, 30);
        // Granting hangs on the claim event rather than on the click itself, so the handler
        // decides whether a click pays. The coins are given before the animation starts, and a
        // missing currency bar skips only the animation. The bar is looked up at claim time, not
        // captured when the window is built.
        handler.m_onRewardClaim.AddListener(() =>
        {
            reward.GiveReward();
            CurrencyPanel.Instance?.CoinAnim(0, claim.transform);
        });
        // The claim button goes in one list and the countdown labels in the other because they use
        // the same space: the button covers 30 to 90 from the bottom, the counter 20 to 64 and its
        // caption 66 to 96. They are not meant to be seen together.
        timer.rewardsObjects.Add(claim.gameObject);

        var next = kit.Label("Next", panel.transform, "NEXT REWARD IN", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(next.gameObject, new Vector2(0.5f, 0f), 300, 30, 0, 66);
        timer.counterText = kit.Label("Counter", panel.transform, "", 30, TextAnchor.MiddleCenter);
        kit.At(timer.counterText.gameObject, new Vector2(0.5f, 0f), 300, 44, 0, 20);
        timer.timerObjects.Add(next.gameObject);
        timer.timerObjects.Add(timer.counterText.gameObject);
        // Comes after both lists are filled, so the call has the button and the countdown labels
        // to act on.
        timer.SetActiveAll(false, false);
    }

    // ---- the levels window ----

    static void BuildLevels(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        var panel = kit.Box("Window " + LevelsWindow, canvas, HudKit.PanelSolid).gameObject;
        kit.At(panel, new Vector2(0.5f, 0.5f), 1500, 860, 0, -30);
        Title(kit, panel.transform, "LEVELS", 1400);

        // Three components share this panel: the progression with its two cards and bar, the level
        // list and the unlock list. Each gets its references before the panel is hidden at the
        // end.
        var progression = panel.AddComponent<zq_LevelProgression>();
        progression.currentLevelRender = LevelCard(kit, panel.transform, "Current Level", "CURRENT", new Vector2(0f, 1f), 40);
        progression.nextLevelRender = LevelCard(kit, panel.transform, "Next Level", "NEXT", new Vector2(1f, 1f), -40);
        var bar = panel.AddComponent<zq_LevelBarProgression>();
        var back = kit.Box("Progress", panel.transform, HudKit.Row);
        kit.At(back.gameObject, new Vector2(0.5f, 1f), 760, 28, 0, -160);
        var fill = kit.Box("Fill", back.transform, HudKit.Accent);
        // The fill covers its whole background and is cut off by the Filled image type, so
        // progress is shown through the fill amount and the rectangle never needs resizing.
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        bar.bar = fill;
        bar.requiredText = kit.Label("Required", panel.transform, "", 20, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(bar.requiredText.gameObject, new Vector2(0.5f, 1f), 760, 34, 0, -196);
        bar.currentText = kit.Label("Current", panel.transform, "", 30, TextAnchor.MiddleCenter);
        kit.At(bar.currentText.gameObject, new Vector2(0.5f, 1f), 760, 44, 0, -108);
        progression.bar = bar;

        var header = kit.Label("All Levels", panel.transform, "ALL LEVELS", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(header.gameObject, new Vector2(0f, 1f), 400, 34, 40, -250);
        var list = panel.AddComponent<zq_LevelList>();
        var rows = Scroll(kit, panel.transform, "Level Rows", new Vector2(0.5f, 1f), 1420, 190, 0, -290, horizontal: true, spacing: 5);
        list.panel = rows;
        // Scroll returned the content, whose parent is the viewport carrying the ScrollRect. The
        // parent is known to exist because Scroll created the content under it.
        list.scrollRect = rows.parent!.gameObject.GetComponent<ScrollRect>();
        // A factory rather than a finished object: each call builds a fresh tile under the parent
        // it is given. The unlock list below takes a prebuilt row instead.
        list.levelUITemplate = parent => LevelRow(kit, parent);

        var unlockHeader = kit.Label("Unlocks", panel.transform, "UNLOCKS", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(unlockHeader.gameObject, new Vector2(0f, 1f), 400, 34, 40, -492);
        var unlockRows = Scroll(kit, panel.transform, "Unlock Rows", new Vector2(0.5f, 1f), 1420, 240, 0, -530, horizontal: false, spacing: 4);
        var unlocks = panel.AddComponent<zq_LevelUnlockList>();
        // The prefab is a real row built inside unlockRows, the same transform that is passed as
        // Panel, so it is itself a child of the scrolling content.
        unlocks.listHandler = new UIListHandler { PoolList = false, Prefab = UnlockRow(kit, unlockRows).gameObject, Panel = unlockRows };

        var close = kit.Button("Back", panel.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(close.gameObject, new Vector2(0.5f, 0f), 300, 56, 0, 24);
        ui.windows.Add(new WindowUI { Name = LevelsWindow, UIRoot = panel });
        // Hidden from the start, so its lists are made when it first opens, for the account of that moment.
        panel.SetActive(false);
    }

    /// <summary>
    /// The sign of x must suit the anchor: the current level uses the left edge with 40, the next
    /// level the right edge with -40, which places the cards as mirror images. Number and name
    /// start empty, and the caller hands the returned render to the progression.
    /// </summary>
    static zq_LevelRender LevelCard(HudKit kit, Transform parent, string name, string caption, Vector2 anchor, float x)
    {
        var card = kit.Box(name, parent, HudKit.Row);
        kit.At(card.gameObject, anchor, 260, 150, x, -90);
        var label = kit.Label("Caption", card.transform, caption, 16, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(label.gameObject, new Vector2(0.5f, 1f), 240, 26, 0, -4);
        var render = card.gameObject.AddComponent<zq_LevelRender>();
        render.numberPrefix = "LEVEL ";
        render.levelIcon = kit.Icon("Icon", card.transform, "rank_01", HudKit.Accent);
        kit.At(render.levelIcon.gameObject, new Vector2(0f, 0.5f), 64, 64, 16, -6);
        render.levelNumberText = kit.Label("Number", card.transform, "", 24, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(render.levelNumberText.gameObject, new Vector2(0f, 0.5f), 170, 36, 90, 10);
        render.levelNameText = kit.Label("Name", card.transform, "", 18, TextAnchor.MiddleLeft);
        kit.At(render.levelNameText.gameObject, new Vector2(0f, 0.5f), 170, 30, 90, -26);
        return render;
    }

    static zq_LevelListRender LevelRow(HudKit kit, Transform parent)
    {
        var tile = kit.Box("Level", parent, HudKit.Row);
        // The zero height is harmless because the horizontal list stretches tiles across. With a
        // spacing of 5, nine tiles take 9 × 150 + 8 × 5 = 1390 of the 1420 visible; further ones
        // need scrolling.
        kit.PreferredSize(tile.gameObject, 150, 0);
        var row = tile.gameObject.AddComponent<zq_LevelListRender>();
        row.canvasGroup = tile.gameObject.AddComponent<CanvasGroup>();
        row.icon = kit.Icon("Icon", tile.transform, "rank_01", HudKit.Accent);
        kit.At(row.icon.gameObject, new Vector2(0.5f, 1f), 64, 64, 0, -18);
        row.nameText = kit.Label("Name", tile.transform, "", 16, TextAnchor.MiddleCenter);
        kit.At(row.nameText.gameObject, new Vector2(0.5f, 0f), 146, 30, 0, 46);
        row.scoreText = kit.Label("Score", tile.transform, "", 16, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(row.scoreText.gameObject, new Vector2(0.5f, 0f), 146, 30, 0, 16);
        var mark = kit.Box("Current Mark", tile.transform, HudKit.Accent);
        // As wide as the tile and 8 high, the mark forms a strip along its top edge and ends above
        // the icon, which starts at 18.
        kit.At(mark.gameObject, new Vector2(0.5f, 1f), 150, 8);
        row.CurrentMarkUI = mark.gameObject;
        return row;
    }

    static zq_LevelUnlockRender UnlockRow(HudKit kit, Transform parent)
    {
        var box = kit.Box("Unlock", parent, HudKit.Row);
        // The reverse of the level tile: the vertical list supplies the width, so only the height
        // counts. With a spacing of 4, five rows take 5 × 44 + 4 × 4 = 236 of the 240 visible.
        kit.PreferredSize(box.gameObject, 0, 44);
        var row = box.gameObject.AddComponent<zq_LevelUnlockRender>();
        row.canvasGroup = box.gameObject.AddComponent<CanvasGroup>();
        row.icon = kit.Icon("Icon", box.transform, "", Color.white);
        kit.At(row.icon.gameObject, new Vector2(0f, 0.5f), 110, 34, 16);
        row.nameText = kit.Label("Name", box.transform, "", 20, TextAnchor.MiddleLeft);
        kit.At(row.nameText.gameObject, new Vector2(0f, 0.5f), 400, 40, 150);
        row.levelText = kit.Label("Level", box.transform, "", 20, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(row.levelText.gameObject, new Vector2(0f, 0.5f), 200, 40, 600);
        var locked = kit.Label("Lock", box.transform, "LOCKED", 18, TextAnchor.MiddleRight, HudKit.Muted);
        kit.At(locked.gameObject, new Vector2(1f, 0.5f), 200, 40, -20);
        row.lockUI = locked.gameObject;
        return row;
    }

    // ---- the recharge window ----

    static void BuildRecharge(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        // The manager stays awake while its window is hidden, so the bar's "+" always finds it.
        var node = UIObject.Create("Recharge", canvas);
        node.rectTransform.Stretch();
        var manager = node.AddComponent<RechargeManager>();
        // The overlay is a child of the manager's node, and only this cover is given to the
        // manager as its holder, so hiding the window leaves the manager's own object active.
        var (cover, panel) = Overlay(kit, node.transform, "Recharge Window", 1160, 560);
        manager.holder = cover;
        Title(kit, panel.transform, "RECHARGE DIAMONDS", 1100);
        var note = kit.Label("Note", panel.transform, "Trade coins for diamonds.", 20, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(note.gameObject, new Vector2(0.5f, 1f), 1000, 30, 0, -86);
        var packs = GameData.Load().RechargePacks_Diamonds;
        for (int i = 0; i < packs.Count; i++)
        {
            var card = kit.Box("Pack " + i, panel.transform, HudKit.Row);
            // Cards start at 40, 410 and 780, so a third one ends at 1120 in a panel 1160 wide. A
            // fourth would start at 1150 and run past the edge, so more packs need a different
            // layout.
            kit.At(card.gameObject, new Vector2(0f, 0.5f), 340, 300, 40 + 370 * i, 20);
            var ui2 = card.gameObject.AddComponent<RechargeCardUI>();
            // The index ties the card to its pack and must follow the order of
            // RechargePacks_Diamonds. The reward text is written here from packs[i], while title
            // and price are left empty for the card component.
            ui2.cardIndex = i;
            ui2.text_Title = kit.Label("Title", card.transform, "", 22, TextAnchor.MiddleCenter, HudKit.Accent);
            kit.At(ui2.text_Title.gameObject, new Vector2(0.5f, 1f), 320, 40, 0, -14);
            var icon = kit.Icon("Icon", card.transform, "icon_diamonds", new Color(0.45f, 0.8f, 1f, 1f));
            kit.At(icon.gameObject, new Vector2(0.5f, 1f), 64, 64, 0, -64);
            var reward = kit.Label("Reward", card.transform, "+" + Number(packs[i].RewardValue) + " DIAMONDS", 22, TextAnchor.MiddleCenter);
            kit.At(reward.gameObject, new Vector2(0.5f, 1f), 320, 36, 0, -136);
            var coin = kit.Icon("Coin", card.transform, "icon_coins", HudKit.Accent);
            kit.At(coin.gameObject, new Vector2(0.5f, 0f), 28, 28, -50, 106);
            ui2.text_Price = kit.Label("Price", card.transform, "", 24, TextAnchor.MiddleLeft);
            kit.At(ui2.text_Price.gameObject, new Vector2(0.5f, 0f), 120, 36, 30, 102);
            // ui2 is declared inside the loop, so each button is bound to its own card and not to
            // the last one built.
            var buy = kit.Button("Buy", card.transform, "BUY", HudKit.Accent, ui2.BuyPack, 22);
            kit.At(buy.gameObject, new Vector2(0.5f, 0f), 240, 56, 0, 24);
            ui2.btnPos = buy.transform;
        }
        var close = kit.Button("Close", panel.transform, "CLOSE", HudKit.Muted, () =>
        {
            // The window is hidden first, then the bar is shown only over the home or shop window.
            // Closing it while "levels" is current, for instance, makes no ShowMe call.
            manager.HideMe();
            // Back where the bar belongs, it shows again.
            if (ui.currentWindow is "home" or LobbyShop.ShopWindow) CurrencyPanel.Instance?.ShowMe();
        }, 22);
        kit.At(close.gameObject, new Vector2(0.5f, 0f), 260, 50, 0, 30);

        // Parented to the recharge cover and created after its panel, the popup lies over the
        // packs and blocks clicks on them, and it disappears whenever the recharge window is
        // hidden.
        var (popup, popupPanel) = Overlay(kit, cover.transform, "No Coins", 620, 260);
        var text = kit.Label("Text", popupPanel.transform, "NOT ENOUGH COINS\n<size=10>Play matches to earn more.</size>", 26, TextAnchor.MiddleCenter);
        kit.At(text.gameObject, new Vector2(0.5f, 1f), 580, 140, 0, -20);
        // OK closes only the popup, which returns the player to the packs.
        var ok = kit.Button("Ok", popupPanel.transform, "OK", HudKit.Accent, () => popup.SetActive(false), 22);
        kit.At(ok.gameObject, new Vector2(0.5f, 0f), 220, 56, 0, 24);
        manager.popup_NoCoins = popup;
    }
}
