/*
 * Builds the kill feed, the notices, the local-kill messages, the prompts, the match banner, the
 * countdown, the frame rate and the full-screen overlays. The methods share a pattern: make a
 * holder, place it, add the component that drives it, then create the graphics and store them in
 * that component's fields. What is shown only at times starts inactive, mostly as a child of an
 * active holder, so the component keeps running while its content is hidden. Rows that repeat are
 * made once as an inactive template, from which the components get their copies.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The feed, the notices and the prompts.
public static partial class HudBuilder
{
    /// <summary>
    /// Sets both the pool size and the holder's height: 6 rows of 40, each 36 high plus the 4 given
    /// to the column, make 240.
    /// </summary>
    public const int FeedRows = 6;
    /// <summary>Wide enough for two names and a weapon, narrow enough to clear the header on a 960 × 540 screen.</summary>
    const float FeedWidth = 440;

    static zq_KillFeedUI BuildKillFeed(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Kill Feed", parent);
        kit.At(holder, TopRight, FeedWidth, FeedRows * 40, -24, -24);
        var panel = HudKit.Node("Rows", holder.transform);
        kit.Fill(panel);
        kit.Column(panel, 4, TextAnchor.UpperRight);

        // The template hangs beside the Rows panel, not in it, so it takes no place among the live
        // rows.
        var template = kit.Box("Row", holder.transform, HudKit.Panel);
        kit.Height(template.gameObject, 36);
        template.rectTransform.sizeDelta = kit.S(FeedWidth, 36);
        var row = template.gameObject.AddComponent<zq_KillFeedUIBinding>();
        // The row is laid out from its right edge: killed name 12 to 162, headshot 168 to 190,
        // weapon 196 to 276, killer 284 to 434, which just fits the width of 440. Widening one
        // part means moving those after it.
        row.KilledText = kit.Label("Killed", template.transform, "", 18, TextAnchor.MiddleRight);
        kit.At(row.KilledText.gameObject, new Vector2(1f, 0.5f), 150, 36, -12, 0);
        row.KillTypeImage = kit.Icon("Headshot", template.transform, "headshot", new Color(1f, 0.35f, 0.3f));
        kit.At(row.KillTypeImage.gameObject, new Vector2(1f, 0.5f), 22, 22, -168, 0);
        row.WeaponIconImg = kit.Icon("Weapon", template.transform, "icon_ak47");
        kit.At(row.WeaponIconImg.gameObject, new Vector2(1f, 0.5f), 80, 26, -196, 0);
        // Takes the same 80-wide slot as the weapon picture, so the two must be moved together.
        row.WeaponText = kit.Label("Weapon Name", template.transform, "", 16, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(row.WeaponText.gameObject, new Vector2(1f, 0.5f), 80, 36, -196, 0);
        row.KillerText = kit.Label("Killer", template.transform, "", 18, TextAnchor.MiddleRight);
        kit.At(row.KillerText.gameObject, new Vector2(1f, 0.5f), 150, 36, -284, 0);
        template.gameObject.SetActive(false);

        var feed = holder.AddComponent<zq_KillFeedUI>();
        feed.KillfeedPanel = panel.transform;
        feed.KillfeedPrefab = template.gameObject;
        feed.numberOfPooledPrefabs = FeedRows;
        return feed;
    }

    /// <summary>
    /// The template gets its text and is hidden before the list handler receives it as the prefab.
    /// </summary>
    static zq_RoomNotificationsUI BuildNotifications(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Notifications", parent);
        kit.At(holder, Left, 360, 200, 24, 120);
        var panel = HudKit.Node("Rows", holder.transform);
        kit.Fill(panel);
        kit.Column(panel, 4);
        var template = kit.Box("Row", holder.transform, HudKit.Panel);
        kit.Height(template.gameObject, 30);
        var notifier = template.gameObject.AddComponent<zq_UILeftNotifier>();
        notifier.m_Text = kit.Label("Text", template.transform, "", 17, TextAnchor.MiddleLeft, new Color(0.5f, 1f, 0.6f));
        kit.Fill(notifier.m_Text.gameObject, 8);
        template.gameObject.SetActive(false);
        var ui = holder.AddComponent<zq_RoomNotificationsUI>();
        // Five rows of 30 with four gaps of 4 need 166, which fits the holder's height of 200.
        ui.listHandler = new TARQ.Internal.UIListHandler { PoolList = true, PoolCount = 5, Prefab = template.gameObject, Panel = panel.transform };
        return ui;
    }

    /// <summary>
    /// Prepares two displays for one notifier: a single large notice, reused for its messages, and
    /// a list whose rows come from a template.
    /// </summary>
    static zq_LocalKillNotifier BuildLocalKills(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Local Kills", parent);
        kit.At(holder, Centre, 420, 110, 0, -250);
        var notifier = holder.AddComponent<zq_LocalKillNotifier>();

        var notice = HudKit.Node("Notice", holder.transform);
        kit.Fill(notice);
        var ui = notice.AddComponent<zq_LocalKillUI>();
        ui.Alpha = notice.AddComponent<CanvasGroup>();
        // The three lines are stacked from the top: extra text down to 24, name from 26 to 60,
        // value from 62.
        ui.ExtraText = kit.Label("Extra", notice.transform, "", 16, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(ui.ExtraText.gameObject, Top, 420, 24, 0, 0);
        ui.NameText = kit.Label("Name", notice.transform, "", 26, TextAnchor.MiddleCenter);
        kit.At(ui.NameText.gameObject, Top, 420, 34, 0, -26);
        ui.ValueText = kit.Label("Value", notice.transform, "", 18, TextAnchor.UpperCenter, HudKit.Muted);
        kit.At(ui.ValueText.gameObject, Top, 420, 50, 0, -62);
        notice.SetActive(false);
        notifier.staticNotification = ui;

        var list = HudKit.Node("List", holder.transform);
        kit.Fill(list);
        kit.Column(list, 2, TextAnchor.UpperCenter);
        // Unlike the feed's template, this one is a child of the list itself. Its rows have no
        // ExtraText, so that field is set only on the large notice.
        var template = kit.Box("Row", list.transform, HudKit.Panel);
        kit.Height(template.gameObject, 26);
        var rowUi = template.gameObject.AddComponent<zq_LocalKillUI>();
        rowUi.Alpha = template.gameObject.AddComponent<CanvasGroup>();
        // Name and value both fill the row with a margin of 6 and are kept apart only by their
        // left and right alignment.
        rowUi.NameText = kit.Label("Name", template.transform, "", 16, TextAnchor.MiddleLeft);
        kit.Fill(rowUi.NameText.gameObject, 6);
        rowUi.ValueText = kit.Label("Value", template.transform, "", 16, TextAnchor.MiddleRight, HudKit.Accent);
        kit.Fill(rowUi.ValueText.gameObject, 6);
        template.gameObject.SetActive(false);
        notifier.multipleNotifierRoot = list;
        notifier.panelRect = list.transform;
        notifier.notificationTemplate = template.gameObject;
        return notifier;
    }

    /// <summary>
    /// The holder is a bare point of no size that stays active: zq_PickUpUI listens for the
    /// player's death while enabled, and its Show and Hide switch only the content.
    /// </summary>
    static zq_PickUpUI BuildPickUp(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Pick Up", parent);
        kit.At(holder, Centre, 0, 0, 0, -130);
        var ui = holder.AddComponent<zq_PickUpUI>();
        var content = kit.Box("Content", holder.transform, HudKit.Panel);
        kit.At(content.gameObject, Centre, 520, 44);
        ui.keyText = kit.Label("Key", content.transform, "", 18, TextAnchor.MiddleCenter, Color.black);
        var key = kit.Box("Key Back", content.transform, HudKit.Accent);
        kit.At(key.gameObject, Left, 44, 32, 8, 0);
        // The label moves from the content onto the key's box and is stretched over it, so it
        // takes its place and size from there.
        ui.keyText.transform.SetParent(key.transform, false);
        ui.keyText.rectTransform.Stretch();
        ui.mainText = kit.Label("Text", content.transform, "", 18, TextAnchor.MiddleLeft);
        kit.At(ui.mainText.gameObject, Left, 380, 44, 64, 0);
        // A placeholder picture: Show replaces the sprite and hides the image for a weapon that
        // has none.
        ui.iconImg = kit.Icon("Icon", content.transform, "empty");
        kit.At(ui.iconImg.gameObject, new Vector2(1f, 0.5f), 70, 26, -10, 0);
        ui.content = content.gameObject;
        content.gameObject.SetActive(false);
        return ui;
    }

    static zq_MatchInformationDisplay BuildMatchInfo(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Match Information", parent);
        // Above the notices on the left, clear of the minimap's compass below them.
        kit.At(holder, Left, 420, 160, 32, 310);
        var info = holder.AddComponent<zq_MatchInformationDisplay>();
        // A backing keeps the lines readable over a bright map or a passing body.
        var root = kit.Box("Banner", holder.transform, HudKit.Panel).gameObject;
        kit.Fill(root);
        info.RootAlpha = root.AddComponent<CanvasGroup>();
        // Four lines run down from the top, ending at 46, 74, 106 and 136 of the holder's 160; 14
        // of margin and 392 of width stay inside its 420.
        info.MapNameText = kit.Label("Map", root.transform, "", 34, TextAnchor.MiddleLeft);
        kit.At(info.MapNameText.gameObject, TopLeft, 392, 40, 14, -6);
        info.DateText = kit.Label("Date", root.transform, "", 16, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(info.DateText.gameObject, TopLeft, 392, 24, 14, -50);
        info.GameModeText = kit.Label("Mode", root.transform, "", 20, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(info.GameModeText.gameObject, TopLeft, 392, 28, 14, -78);
        info.TeamText = kit.Label("Team", root.transform, "", 20, TextAnchor.MiddleLeft);
        kit.At(info.TeamText.gameObject, TopLeft, 392, 28, 14, -108);
        root.SetActive(false);
        return info;
    }

    /// <summary>The seconds before the round starts, big above the crosshair, clear of the clock and the header.</summary>
    static (GameObject, Text) BuildCountdown(HudKit kit, Transform parent)
    {
        // Has no holder and no component of its own, so the panel itself is hidden and whoever
        // runs the countdown must activate it and write the number.
        var content = kit.Box("Countdown", parent, HudKit.Panel);
        kit.At(content.gameObject, Centre, 300, 150, 0, 200);
        var caption = kit.Label("Caption", content.transform, "MATCH STARTS IN", 18, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(caption.gameObject, Top, 300, 36, 0, -10);
        var count = kit.Label("Count", content.transform, "", 72, TextAnchor.MiddleCenter);
        kit.At(count.gameObject, Bottom, 300, 100, 0, 6);
        count.fontStyle = FontStyle.Bold;
        content.gameObject.SetActive(false);
        return (content.gameObject, count);
    }

    /// <summary>
    /// Starts visible, unlike the prompts: nothing here is switched off.
    /// </summary>
    static zq_FrameRate BuildFrameRate(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Frame Rate", parent);
        kit.At(holder, TopLeft, 160, 24, 16, -10);
        var fps = holder.AddComponent<zq_FrameRate>();
        fps.TextUI = kit.Label("Text", holder.transform, "", 15, TextAnchor.MiddleLeft, HudKit.Muted);
        fps.TextUI.rectTransform.Stretch();
        return fps;
    }

    /// <summary>
    /// Laid out like the pick-up prompt, with an active holder and hidden content. Nothing is
    /// returned, so HudBuild has no field for it.
    /// </summary>
    static void BuildHint(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Interaction Hint", parent);
        kit.At(holder, Centre, 0, 0, 0, -100);
        var hint = holder.AddComponent<zq_InputInteractionIndicator>();
        var content = kit.Box("Content", holder.transform, HudKit.Panel);
        kit.At(content.gameObject, Centre, 360, 40);
        var key = kit.Box("Key", content.transform, HudKit.Accent);
        kit.At(key.gameObject, Left, 40, 30, 6, 0);
        hint.inputNameText = kit.Label("Input", key.transform, "", 16, TextAnchor.MiddleCenter, Color.black);
        hint.inputNameText.rectTransform.Stretch();
        hint.descriptionText = kit.Label("Description", content.transform, "", 17, TextAnchor.MiddleLeft);
        kit.At(hint.descriptionText.gameObject, Left, 300, 40, 56, 0);
        hint.content = content.gameObject;
        content.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes two full-screen layers and leaves them in the root's fields, which is how other code
    /// reaches them.
    /// </summary>
    static void BuildFadeAndConfirmation(HudKit kit, Transform parent, zq_UIReferences root)
    {
        var confirm = kit.Box("Leave Confirmation", parent, new Color(0f, 0f, 0f, 0.6f));
        kit.Fill(confirm.gameObject);
        // The backing covers the screen and takes the pointer, so clicks beside the window do not
        // reach what lies behind it.
        confirm.raycastTarget = true;
        var window = confirm.gameObject.AddComponent<TARQ.Runtime.UI.zq_ConfirmationWindow>();
        var box = kit.Box("Window", confirm.transform, HudKit.PanelSolid);
        kit.At(box.gameObject, Centre, 560, 220);
        window.descriptionText = kit.Label("Description", box.transform, "", 22, TextAnchor.MiddleCenter);
        kit.At(window.descriptionText.gameObject, Top, 520, 100, 0, -20);
        kit.At(kit.Button("Cancel", box.transform, "CANCEL", new Color(0.6f, 0.22f, 0.2f), window.Cancel).gameObject, BottomLeft, 200, 48, 30, 24);
        kit.At(kit.Button("Confirm", box.transform, "LEAVE", HudKit.Accent, window.Confirm).gameObject, BottomRight, 200, 48, -30, 24);
        // The window component sits on the very object it has as content, so hiding the content
        // disables the component too.
        window.content = confirm.gameObject;
        confirm.gameObject.SetActive(false);
        root.leaveRoomConfirmation = window;

        var black = kit.Box("Black Screen", parent, Color.black);
        kit.Fill(black.gameObject);
        // Starts both transparent and inactive, so the black screen appears only once it is
        // activated and its alpha raised.
        black.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        root.blackScreen = black.gameObject.AddComponent<TARQ.Runtime.UI.zq_CanvasGroupFader>();
        black.gameObject.SetActive(false);
    }
}
