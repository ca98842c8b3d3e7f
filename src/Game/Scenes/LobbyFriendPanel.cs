/*
 * Builds the friend panel's object tree and wires it to a zq_FriendListUI, which keeps the
 * references and handles the toggle and sort buttons. What belongs only to the expanded view hangs
 * under one node or is listed in expandObjects, while the toggle, count and rows sit directly on
 * the root and remain in the narrow strip. BuildAddBox makes the hidden box for adding a friend,
 * and Row is handed over as a factory for friend rows. A separate object carries the
 * zq_FriendList, linked to the finished UI as the last step.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.FriendList;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene's friend panel on the right edge: a strip with the toggle and the online count when
/// collapsed; the title, sort, add box, rows and message line when expanded.
/// </summary>
public static class LobbyFriendPanel
{
    const float Height = 840;

    public static void Build(HudKit kit, Transform parent, zq_LobbyUI lobby)
    {
        var root = kit.Box("Friend Panel", parent, HudKit.Panel);
        var ui = root.gameObject.AddComponent<zq_FriendListUI>();
        ui.layoutScale = kit.Scale;
        ui.Panel = root.gameObject;
        // The panel starts at its collapsed width, hanging from the right edge. The returned
        // rectangle is kept as windowRect, and layoutScale is set alongside because minifiedWidth
        // and expandWidth are sizes before the kit's scaling.
        ui.windowRect = kit.At(root.gameObject, new Vector2(1f, 0.5f), ui.minifiedWidth, Height, 0, 0);
        lobby.FriendUI = ui;

        var toggle = kit.Button("Toggle", root.transform, "<", HudKit.Accent, ui.ToggleView, 24);
        kit.At(toggle.gameObject, new Vector2(0f, 1f), 48, 48, 6, -8);
        // The kit creates the caption as a child of the button, so the label is fetched from there
        // for the UI to change later.
        ui.ToggleText = toggle.GetComponentInChildren<Text>();
        ui.FriendsCountText = kit.Label("Count", root.transform, "0/0", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(ui.FriendsCountText.gameObject, new Vector2(0f, 1f), 48, 30, 6, -60);

        var expanded = HudKit.Node("Expanded", root.transform);
        expanded.rectTransform.Stretch();
        var title = kit.Label("Title", expanded.transform, "FRIENDS", 26, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(title.gameObject, new Vector2(0f, 1f), 160, 48, 66, -8);
        ui.ConnectFriendsText = kit.Label("Online", expanded.transform, "", 18, TextAnchor.MiddleRight, new Color(0.3f, 0.9f, 0.3f, 1f));
        kit.At(ui.ConnectFriendsText.gameObject, new Vector2(1f, 1f), 60, 48, -14, -8);
        var sort = kit.Button("Sort", expanded.transform, "", HudKit.Row, ui.ChangeOnlineFirst, 15);
        ui.ArrowText = sort.GetComponentInChildren<Text>();
        ui.ArrowText!.color = Color.white;
        kit.At(sort.gameObject, new Vector2(0f, 1f), 124, 40, 66, -64);

        // The box has to exist before its button, because the button's callback is a method of the
        // component returned here.
        var add = BuildAddBox(kit, expanded.transform);
        var addButton = kit.Button("Add", expanded.transform, "ADD FRIEND", HudKit.Accent, add.Toggle, 15);
        kit.At(addButton.gameObject, new Vector2(1f, 1f), 124, 40, -14, -64);

        var rows = HudKit.Node("Rows", root.transform);
        // The rows start 206 down, just below the add box, which ends at 112 + 84 = 196, so
        // opening the box covers no friend rows.
        kit.At(rows, new Vector2(0f, 1f), ui.expandWidth - 12, Height - 260, 6, -206);
        kit.Column(rows, 6);
        ui.PanelList = rows.transform;
        // The UI calls this to create a row under the parent it chooses; the kit is captured, so
        // rows made later keep the same scale and style.
        ui.MakeRow = p => Row(kit, p);

        var empty = HudKit.Node("Empty Row", root.transform);
        // Same offset and width as the row list, so the notice appears where the first friend
        // would be.
        kit.At(empty, new Vector2(0f, 1f), ui.expandWidth - 12, 60, 6, -206);
        var emptyText = kit.Label("Text", empty.transform, "NO FRIENDS YET", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        emptyText.rectTransform.Stretch();
        ui.emptyRow = empty;

        ui.LogText = kit.Label("Message", expanded.transform, "", 18, TextAnchor.MiddleCenter, HudKit.Accent);
        ui.LogText.horizontalOverflow = HorizontalWrapMode.Wrap;
        kit.At(ui.LogText.gameObject, new Vector2(0.5f, 0f), ui.expandWidth - 20, 60, 0, 12);
        ui.LogFader = ui.LogText.gameObject.AddComponent<zq_CanvasGroupFader>();
        // The empty row's text is listed here, while the row itself is held as emptyRow. The two
        // are switched separately, and the notice is visible only when both are active.
        ui.expandObjects = [expanded, emptyText.gameObject];

        // Placed on its own object outside the panel, so the list component does not depend on the
        // panel being active.
        new GameObject("Friend List").AddComponent<zq_FriendList>().FriendUI = ui;
    }

    static zq_AddFriend BuildAddBox(HudKit kit, Transform parent)
    {
        var box = kit.Box("Add Box", parent, HudKit.PanelSolid);
        kit.At(box.gameObject, new Vector2(0f, 1f), 316, 84, 12, -112);
        // The component sits on the very object it shows and hides, so the button that opens the
        // box must be outside it; Build puts that button in the expanded view.
        var add = box.gameObject.AddComponent<zq_AddFriend>();
        add.box = box.gameObject;
        var fieldBox = kit.Box("Nick Field", box.transform, HudKit.Row);
        // The background has to take clicks, since it is the surface through which the input field
        // is selected.
        fieldBox.raycastTarget = true;
        kit.At(fieldBox.gameObject, new Vector2(0f, 1f), 210, 44, 6, -6);
        var field = fieldBox.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldBox;
        field.characterLimit = 24;
        field.textComponent = kit.Label("Text", fieldBox.transform, "", 20, TextAnchor.MiddleLeft);
        kit.Fill(field.textComponent.gameObject, 6);
        add.input = field;
        add.addButton = kit.Button("Send", box.transform, "ADD", HudKit.Accent, add.AddFriend, 18);
        kit.At(add.addButton.gameObject, new Vector2(1f, 1f), 86, 44, -6, -6);
        add.logText = kit.Label("Log", box.transform, "", 15, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(add.logText.gameObject, new Vector2(0f, 0f), 300, 30, 8, 2);
        // Hidden only after its parts are wired, so the first use of the add button opens a
        // complete box.
        box.gameObject.SetActive(false);
        return add;
    }

    /// <summary>
    /// Returns an empty row: name and status have no text yet, and the zq_FriendInfo component on
    /// it holds the references needed to fill them in.
    /// </summary>
    static zq_FriendInfo Row(HudKit kit, Transform parent)
    {
        var background = kit.Box("Friend Row", parent, HudKit.Row);
        kit.Height(background.gameObject, 56);
        var row = background.gameObject.AddComponent<zq_FriendInfo>();
        // The mark is a child of the background, not of the info node, so it stays visible in the
        // collapsed strip when the info is hidden.
        row.StatusImage = kit.Box("Status Mark", background.transform, Color.white);
        // The row list starts at 6, so the mark's centre lies at 6 + 15 + 9 = 30 in the panel,
        // directly under the centre of the toggle at 6 + 24 = 30.
        kit.At(row.StatusImage.gameObject, new Vector2(0f, 0.5f), 18, 18, 15);
        var info = HudKit.Node("Info", background.transform);
        info.rectTransform.Stretch();
        row.expandInfoUI = info;
        row.NameText = kit.Label("Name", info.transform, "", 20, TextAnchor.MiddleLeft);
        kit.At(row.NameText.gameObject, new Vector2(0f, 1f), 170, 30, 46, -2);
        row.StatusText = kit.Label("Status", info.transform, "", 17, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(row.StatusText.gameObject, new Vector2(0f, 0f), 170, 24, 46, 2);
        // The join button is kept in a field so the row can change it later, whereas the remove
        // button is only wired to its callback.
        row.JoinButton = kit.Button("Join", info.transform, "JOIN", HudKit.Accent, row.JoinRoom, 16);
        kit.At(row.JoinButton.gameObject, new Vector2(1f, 0.5f), 64, 40, -76);
        var remove = kit.Button("Remove", info.transform, "X", HudKit.Muted, row.Remove, 16);
        kit.At(remove.gameObject, new Vector2(1f, 0.5f), 40, 40, -8);
        return row;
    }
}
