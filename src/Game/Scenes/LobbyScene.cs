/*
 * Assembles the whole menu scene in code, with no prefab or saved layout. Build makes the camera,
 * the network object if there is none, one canvas and one zq_LobbyUI, then passes the kit, the
 * canvas and that UI to a series of builders. Each builder creates its objects, stores references
 * in the UI or in a component of its own and binds the buttons to their methods. Order matters,
 * since later children of the canvas draw over earlier ones: backdrop first, then windows,
 * pop-ups, dialogs, loading screen and fader. Windows are registered under string names, which
 * ChangeWindow calls must match exactly.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene: the lobby controller, the waiting room, and their windows on one canvas (home, play choices,
/// code entry, create room, room list, player name, wrong code), the matchmaking and friend panels, the lobby chat,
/// the pop-ups, dialogs, loading screen and fader.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Fully opaque, so nothing behind the canvas shows through the menu.
    /// </summary>
    static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f, 1f);

    public static void Build(Scene _)
    {
        PlaceholderScene.AddCamera();
        // Creates the network object only when no instance exists, so loading the menu with one
        // already alive does not produce a second.
        if (zq_VelorNetwork.Instance is null) new GameObject(zq_VelorNetwork.ObjectName).AddComponent<zq_VelorNetwork>();
        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Lobby Canvas", null);
        kit.Box("Backdrop", canvas.transform, Backdrop).rectTransform.Stretch();
        // The hub that the builders below fill in. It is added before them because they bind its
        // methods to buttons and add their windows to its list.
        var ui = canvas.gameObject.AddComponent<zq_LobbyUI>();

        BuildTopMenu(kit, canvas.transform, ui);
        // The spread adds OPERATORS only outside a match. The panel height follows the button
        // count: eight buttons give 180 + 640 + 70 = 890, and the seven left during a match give
        // 810.
        var home = Window(ui, kit, canvas.transform, "home", "FRONTLINE ARENA", [("SINGLE PLAYER", ui.Select_SinglePlayer), ("PLAY ONLINE", ui.Select_MultiPlayer),
            ("ROOM LIST", () => ui.ChangeWindow("room list")), ("CLASSES", () => ui.LoadLocalLevel("ClassCustomizer")),
            .. (zq_PlayerSelector.InMatch ? [] : new (string, Action)[] { ("OPERATORS", () => ui.ChangeWindow(OperatorPickerWindow.WindowName)) }),
            ("FREE COINS", ui.WatchADToGetCoins), ("SIGN OUT", ui.SignOut), ("QUIT", ui.Quit)]);
        // Uses the panel returned by Window, so the dropdown is a child of the home window and
        // shows and hides with it.
        ClassCustomizationScene.AddLoadoutDropdown(kit, home);
        Window(ui, kit, canvas.transform, "publicprivate", "PLAY ONLINE", ("PUBLIC", ui.Select_Room_Public), ("PRIVATE", ui.Select_Room_Private), ("BACK", ui.Home));
        Window(ui, kit, canvas.transform, "joincreate", "JOIN OR CREATE", ("JOIN", ui.Select_RoomWay_Join), ("CREATE", ui.Select_RoomWay_Create),
            ("BACK", () => ui.ChangeWindow("publicprivate")));
        // The returned panel is needed to place the entry field inside the window; windows made
        // only of buttons ignore the result.
        var code = Window(ui, kit, canvas.transform, "entercode", "ENTER THE ROOM CODE", ("JOIN", ui.EnterPrivateCode), ("BACK", () => ui.ChangeWindow("joincreate")));
        ui.PrivateCodeField = Field(kit, code, "Code", 0);
        var name = Window(ui, kit, canvas.transform, "player name", "CHOOSE YOUR NAME", ("OK", ui.EnterName));
        ui.PlayerNameField = Field(kit, name, "Nick", 0);
        var password = Window(ui, kit, canvas.transform, "user password", "USER PASSWORD\n<size=10>This name is reserved: enter its password.</size>", ("OK", ui.EnterPassword), ("BACK", () => ui.ChangeWindow("player name")));
        ui.UserPasswordField = Field(kit, password, "Password", 0);
        // Field always makes a plain entry, so the masking is switched on afterwards.
        ui.UserPasswordField.contentType = InputField.ContentType.Password;
        Window(ui, kit, canvas.transform, "wrongcode", "WRONG CODE\n<size=10>No open room with room for you has that code.</size>", ("BACK", () => ui.ChangeWindow("entercode")));
        BuildHost(kit, canvas.transform, ui);
        BuildRoomList(kit, canvas.transform, ui);
        LobbyMatchmakingPanel.Build(kit, canvas.transform);
        LobbyFriendPanel.Build(kit, canvas.transform, ui);
        LobbyEconomy.Build(kit, canvas.transform, ui);
        OperatorPickerWindow.Build(kit, canvas.transform, ui);
        LobbyBarracks.Build(kit, canvas.transform, ui);

        // The ids are the keys of popUpWindows, so code that opens one of these must use the same
        // text, spaces included. They are kept apart from the windows list, and so can open on top
        // of the current window.
        foreach (var (id, text) in new[] { ("kicked", "YOU WERE KICKED BY THE ROOM'S MASTER."), ("ping kick", "YOU WERE KICKED: YOUR PING WAS TOO HIGH."),
                     ("afk kick", "YOU WERE KICKED FOR BEING IDLE."), ("max room ping", "YOUR PING IS ABOVE THIS ROOM'S LIMIT.") })
            ui.popUpWindows[id] = PopUp(kit, canvas.transform, id, text);
        // Has no button of its own, so it stays up until code hides it through this reference.
        ui.SeekingMatchUI = Banner(kit, canvas.transform, "Seeking Match", "SEEKING A MATCH...");
        LobbyChatPanel.Build(kit, canvas.transform);

        // Comes after the windows and before the dialogs, so the waiting room covers the menu
        // while a confirmation or message can still appear over it.
        BuildWaitingRoom(kit, canvas.transform);
        // Only this dialog gets a CANCEL button; the two below merely inform, and offer OK alone.
        ui.confirmationWindow = Dialog(kit, canvas.transform, "Confirmation", withCancel: true);
        ui.messageWindow = Dialog(kit, canvas.transform, "Message", withCancel: false);
        ui.connectionPopupMessage = Dialog(kit, canvas.transform, "Connection", withCancel: false);
        BuildLoading(kit, canvas.transform, ui);
        // Added after the windows, dialogs and loading screen so that the black covers them all
        // during a fade.
        var black = kit.Box("Black Screen", canvas.transform, Color.black);
        black.rectTransform.Stretch();
        ui.blackScreenFader = black.gameObject.AddComponent<zq_CanvasGroupFader>();
        // Without this the full-screen image would swallow clicks meant for the menu, even when
        // faded out. The line relies on the fader having its canvas group as soon as it is added.
        ui.blackScreenFader.canvasGroup.blocksRaycasts = false;

        PlatformObjects.Ensure(); // the adverts (a mode card's match fee, free coins), attribution, sharing and the sound controller
        // The controllers come after the windows above, so the references those builders set on
        // the UI already exist when the lobby starts.
        new GameObject("Lobby").AddComponent<zq_Lobby>();
        new GameObject("Waiting Room").AddComponent<zq_WaitingRoom>();
        WalletWindow.Build(kit, canvas.transform, ui);
        // Buttons, dropdowns and entry fields receive no pointer or keyboard input without an
        // event system and an input module in the scene.
        var events = new GameObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }

    /// <summary>
    /// The shared frame for windows, pop-ups and dialogs: a solid box centred in its parent. It is
    /// neither registered nor hidden here; the caller does that where needed.
    /// </summary>
    static GameObject Panel(HudKit kit, Transform parent, string name, float w, float h)
    {
        var panel = kit.Box(name, parent, HudKit.PanelSolid);
        kit.At(panel.gameObject, new Vector2(0.5f, 0.5f), w, h);
        return panel.gameObject;
    }

    /// <summary>A centred window with a title and a column of buttons.</summary>
    static GameObject Window(zq_LobbyUI ui, HudKit kit, Transform parent, string id, string title, params (string Caption, Action OnClick)[] buttons)
    {
        // The fixed 250 leaves room for the title and an entry field above the buttons, and each
        // button adds 80. Three buttons make the panel 490 high.
        var panel = Panel(kit, parent, "Window " + id, 640, 180 + 80 * buttons.Length + 70);
        kit.At(kit.Label("Title", panel.transform, title, 34, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 1f), 600, 90, 0, -20);
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = kit.Button(buttons[i].Caption, panel.transform, buttons[i].Caption, HudKit.Accent, buttons[i].OnClick, 24);
            // Counts up from the bottom edge, so the first button gets the largest offset and ends
            // on top. Three buttons land at 190, 110 and 30, and the last one is at 30 whatever
            // the count.
            kit.At(button.gameObject, new Vector2(0.5f, 0f), 420, 60, 0, 30 + 80 * (buttons.Length - 1 - i));
        }
        // Makes the window reachable by its id. The panel is left active here, unlike the pop-ups
        // and dialogs, which hide themselves when built.
        ui.windows.Add(new WindowUI { Name = id, UIRoot = panel });
        return panel;
    }

    /// <summary>
    /// Places an entry in a window, counting rows down from the top edge: row 0 is at -130, just
    /// below the title, and row 1 would be at -200.
    /// </summary>
    static InputField Field(HudKit kit, GameObject window, string name, int row) =>
        Input(kit, window.transform, name + " Field", new Vector2(0.5f, 1f), 420, 0, -130 - 70 * row);

    /// <summary>A one-line entry of up to 16 characters; a password one shows stars.</summary>
    static InputField Input(HudKit kit, Transform parent, string name, Vector2 anchor, float w, float x, float y, bool password = false)
    {
        var box = kit.Box(name, parent, HudKit.Row);
        // The box is the part that gets clicked to focus the field, so it must accept raycasts.
        box.raycastTarget = true;
        kit.At(box.gameObject, anchor, w, 56, x, y);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        field.characterLimit = 16;
        if (password) field.contentType = InputField.ContentType.Password;
        // The field writes what is typed into this label, which fills the box and so keeps the
        // text centred in it.
        field.textComponent = kit.Label("Text", box.transform, "", 24, TextAnchor.MiddleCenter);
        field.textComponent.rectTransform.Stretch();
        return field;
    }

    /// <summary>
    /// Builds the two bars along the screen edges: name and region at the top, statistics at the
    /// bottom. Their texts start empty and are reached through the UI's fields.
    /// </summary>
    static void BuildTopMenu(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        var bar = kit.Box("Top Menu", parent, HudKit.Panel);
        kit.At(bar.gameObject, new Vector2(0.5f, 1f), 1920, 90);
        ui.PlayerNameText = kit.Label("Player Name", bar.transform, "", 26, TextAnchor.MiddleLeft);
        kit.At(ui.PlayerNameText.gameObject, new Vector2(0f, 0.5f), 400, 60, 30);
        ui.ServersDropdown = kit.Dropdown("Region", bar.transform, new Vector2(1f, 0.5f), 200, 56, -30, 0, 40);
        // The bar is registered like a window, but it is the only one in this class with
        // isPersistent set.
        ui.windows.Add(new WindowUI { Name = "top menu", UIRoot = bar.gameObject, isPersistent = true });

        var stats = kit.Box("Statistics", parent, HudKit.Panel);
        kit.At(stats.gameObject, new Vector2(0.5f, 0f), 1920, 50);
        ui.StatisticsText = kit.Label("Counts", stats.transform, "", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        ui.StatisticsText.rectTransform.Stretch();
        // Handed over as a plain object and not added to the windows list, so a lookup by window
        // name does not find it.
        ui.VelorStaticticsUI = stats.gameObject;
    }

    /// <summary>
    /// Builds the room creation window. The zq_LobbyRoomCreator on the panel holds the choices: the
    /// selector buttons call it, and it gets their labels in return to write the current values.
    /// CREATE goes to the lobby UI instead, which reaches the creator through ui.Creator.
    /// </summary>
    static void BuildHost(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        var panel = Panel(kit, parent, "Window host", 900, 800);
        kit.At(kit.Label("Title", panel.transform, "CREATE A ROOM", 34, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 1f), 860, 80, 0, -16);
        var creator = panel.AddComponent<zq_LobbyRoomCreator>();
        ui.Creator = creator;
        var preview = kit.Box("Map Preview", panel.transform, new Color(0.16f, 0.2f, 0.16f, 1f));
        kit.At(preview.gameObject, new Vector2(0f, 1f), 360, 240, 40, -110);
        creator.PreviewText = kit.Label("Map Name", preview.transform, "", 26, TextAnchor.MiddleCenter);
        creator.PreviewText.rectTransform.Stretch();
        (string, Action, Action<Text>)[] selectors =
        [
            ("MAP", creator.NextMap, t => creator.MapText = t), ("MODE", creator.NextMode, t => creator.ModeText = t),
            ("PLAYERS", creator.NextPlayers, t => creator.PlayersText = t), ("TIME", creator.NextTime, t => creator.TimeText = t),
            ("GOAL", creator.NextGoal, t => creator.GoalText = t),
            ("PING", creator.NextPing, t => creator.PingText = t), ("FRIENDLY FIRE", creator.ToggleFriendlyFire, t => creator.FriendlyFireText = t),
            ("TEAMS", creator.ToggleTeamSelection, t => (creator.TeamSelectionText, creator.TeamSelectionSelector) = (t, t.transform.parent!.gameObject)),
        ];
        // Each entry holds the object name, the click handler and a setter that stores the
        // button's label in the creator. Adding a selector takes one more entry, as the position
        // comes from the index.
        for (int i = 0; i < selectors.Length; i++)
        {
            var button = kit.Button(selectors[i].Item1, panel.transform, "", HudKit.Row, selectors[i].Item2, 22);
            // The button is made with an empty caption; its label child is fetched here because
            // the creator, not this method, supplies the text.
            var label = button.GetComponentInChildren<Text>()!;
            label.color = Color.white;
            // For TEAMS the setter also stores the label's parent, so the creator can reach the
            // whole selector. That depends on the label being a direct child of the button.
            selectors[i].Item3(label);
            // Rows of 54 are set 62 apart, leaving 8 between them. The first is at -104 and the
            // eighth at -104 - 434 = -538, well inside the 800 high panel.
            kit.At(button.gameObject, new Vector2(1f, 1f), 440, 54, -40, -104 - 62 * i);
        }
        // Under the map preview: left empty, anyone may join.
        var caption = kit.Label("Password Caption", panel.transform, "PASSWORD (OPTIONAL)", 18, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(caption.gameObject, new Vector2(0f, 1f), 360, 30, 40, -370);
        creator.PasswordField = Input(kit, panel.transform, "Room Password Field", new Vector2(0f, 1f), 360, 40, -406, password: true);
        var create = kit.Button("Create", panel.transform, "CREATE", HudKit.Accent, ui.CreateRoom, 24);
        kit.At(create.gameObject, new Vector2(0.5f, 0f), 420, 60, 120, 30);
        // HostBackWindow is read at the click and not now, so BACK follows whatever value it has
        // by then. Passing the value here would freeze it at build time.
        var back = kit.Button("Back", panel.transform, "BACK", HudKit.Muted, () => ui.ChangeWindow(ui.HostBackWindow), 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 300, 60, -260, 30);
        ui.windows.Add(new WindowUI { Name = "host", UIRoot = panel });
    }

    /// <summary>
    /// Builds the room browser and its password prompt. The zq_LobbyRoomList on the panel is given
    /// a place for rows, a label for messages and a way to make rows, so this method needs to know
    /// nothing about the rooms.
    /// </summary>
    static void BuildRoomList(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        var panel = Panel(kit, parent, "Window room list", 1200, 760);
        kit.At(kit.Label("Title", panel.transform, "ROOMS", 34, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 1f), 1160, 80, 0, -16);
        var rows = HudKit.Node("Rows", panel.transform);
        kit.At(rows, new Vector2(0.5f, 1f), 1140, 520, 0, -110);
        kit.Column(rows, 8);
        var list = panel.AddComponent<zq_LobbyRoomList>();
        list.Panel = rows.transform;
        list.NoRoomText = kit.Label("No Rooms", panel.transform, "", 22, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(list.NoRoomText.gameObject, new Vector2(0.5f, 0.5f), 1100, 60);
        // The list calls this with a parent whenever it needs a row; each call builds a fresh one.
        list.MakeRow = rowsParent => RoomRow(kit, rowsParent);
        ui.RoomList = list;
        var back = kit.Button("Back", panel.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 300, 60, -170, 30);
        var create = kit.Button("Create Room", panel.transform, "CREATE ROOM", HudKit.Accent, ui.CreateListedRoom, 24);
        kit.At(create.gameObject, new Vector2(0.5f, 0f), 300, 60, 170, 30);
        ui.windows.Add(new WindowUI { Name = "room list", UIRoot = panel });
        // Made after the list panel and on the same canvas, so the prompt draws over it.
        BuildRoomPassword(kit, parent, ui);
    }

    /// <summary>The prompt a locked room of the list opens: over the list, which stays in view behind it.</summary>
    static void BuildRoomPassword(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        // Cover and panel come as a pair: the contents go in the panel, but the UI gets the cover,
        // so switching that one object shows or hides everything. It is not registered as a
        // window, and so opening it does not replace the list.
        var (cover, panel) = LobbyEconomy.Overlay(kit, parent, "Room Password", 640, 400);
        LobbyEconomy.Title(kit, panel.transform, "ROOM PASSWORD", 600);
        ui.PasswordRoomText = kit.Label("Room", panel.transform, "", 22, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(ui.PasswordRoomText.gameObject, new Vector2(0.5f, 1f), 600, 36, 0, -86);
        ui.RoomPasswordField = Input(kit, panel.transform, "Password Field", new Vector2(0.5f, 1f), 420, 0, -136, password: true);
        // Starts empty and is kept by the UI, which can report the outcome of an attempt without
        // closing the prompt.
        ui.PasswordLogText = kit.Label("Log", panel.transform, "", 20, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(ui.PasswordLogText.gameObject, new Vector2(0.5f, 1f), 600, 34, 0, -200);
        var join = kit.Button("Join", panel.transform, "JOIN", HudKit.Accent, ui.OnEnterPassworld, 22);
        kit.At(join.gameObject, new Vector2(0.5f, 0f), 240, 56, 140, 28);
        var cancel = kit.Button("Cancel", panel.transform, "CANCEL", HudKit.Muted, ui.HideRoomPassword, 22);
        kit.At(cancel.gameObject, new Vector2(0.5f, 0f), 240, 56, -140, 28);
        ui.EnterPasswordUI = cover;
    }

    /// <summary>
    /// Builds one row of the room list with empty cells and returns its component to be filled.
    /// Widths are planned for the 1140 wide list: the cells run from the left, the join button is
    /// held to the right edge.
    /// </summary>
    static zq_RoomListItemUI RoomRow(HudKit kit, Transform parent)
    {
        var row = kit.Box("Room Row", parent, HudKit.Row);
        kit.Height(row.gameObject, 64);
        var item = row.gameObject.AddComponent<zq_RoomListItemUI>();
        // Adds a left-aligned text at x with width w. The columns must not run into each other:
        // the map cell covers 230 to 450, and the mode starts at 460.
        Text Cell(string name, float x, float w)
        {
            var t = kit.Label(name, row.transform, "", 22, TextAnchor.MiddleLeft);
            kit.At(t.gameObject, new Vector2(0f, 0.5f), w, 50, x);
            return t;
        }
        item.RoomNameText = Cell("Name", 20, 200);
        item.MapNameText = Cell("Map", 230, 220);
        item.GameModeText = Cell("Mode", 460, 120);
        item.PlayersText = Cell("Players", 590, 110);
        item.GoalText = Cell("Goal", 700, 160);
        item.PingText = Cell("Ping", 860, 110);
        // Begins at 990, just where the 140 wide JOIN button begins in a row of 1140, so showing
        // both at once would overlap them.
        item.FullText = Cell("Full", 990, 130);
        item.FullText.text = "FULL";
        // Room names are short codes, so the mark fits in the name's column.
        var locked = kit.Label("Locked", row.transform, "LOCKED", 16, TextAnchor.MiddleLeft, HudKit.Accent);
        // Covers 130 to 220, the right end of the name cell, which leaves about 110 for the name
        // of a locked room.
        kit.At(locked.gameObject, new Vector2(0f, 0.5f), 90, 50, 130);
        item.LockedUI = locked.gameObject;
        item.JoinButton = kit.Button("Join", row.transform, "JOIN", HudKit.Accent, item.JoinRoom, 20);
        kit.At(item.JoinButton.gameObject, new Vector2(1f, 0.5f), 140, 48, -10);
        return item;
    }

    /// <summary>
    /// Builds the room's waiting screen: details and buttons on the left, players on the right, and
    /// a loading cover over both. It is all under one root, hidden at the end, and driven by the
    /// zq_WaitingRoomUI on that root.
    /// </summary>
    static void BuildWaitingRoom(HudKit kit, Transform parent)
    {
        var root = HudKit.Node("Waiting Room", parent);
        root.rectTransform.Stretch();
        var ui = root.AddComponent<zq_WaitingRoomUI>();
        var panel = Panel(kit, root.transform, "Waiting Panel", 1300, 800);
        // The component switches the very object it sits on, so it is inactive itself whenever the
        // waiting room is hidden.
        ui.Content = root;
        // Adds one line of the details column. Only height and style vary, so the lines share a
        // left edge and width.
        Text Info(string name, float y, int size, Color? color = null)
        {
            var t = kit.Label(name, panel.transform, "", size, TextAnchor.MiddleLeft, color);
            kit.At(t.gameObject, new Vector2(0f, 1f), 420, 44, 40, y);
            return t;
        }
        ui.MapNameText = Info("Map", -40, 34, HudKit.Accent);
        ui.GameModeText = Info("Mode", -100, 26);
        ui.TimeText = Info("Time", -150, 22, HudKit.Muted);
        ui.GoalText = Info("Goal", -195, 22, HudKit.Muted);
        ui.RoomNameText = Info("Room Code", -240, 22, HudKit.Accent);
        ui.PlayerCountText = Info("Players", -300, 22);
        ui.RequiredPlayersText = Info("Required", -345, 20, HudKit.Muted);
        ui.BotsText = Info("Bots", -385, 20, HudKit.Muted);
        ui.FriendlyFireText = Info("Friendly Fire", -425, 20, HudKit.Muted);
        var rows = HudKit.Node("Player List", panel.transform);
        kit.At(rows, new Vector2(1f, 1f), 760, 640, -40, -40);
        kit.Column(rows, 6);
        ui.PlayerListPanel = rows.transform;
        ui.MakeRow = p => PlayerRow(kit, p);
        // Makes a heading in the same column as the player rows, and returns the object so that
        // the caller can keep hold of it.
        ui.MakeHeader = (p, team) =>
        {
            var header = kit.Label("Header " + team, p, team, 24, TextAnchor.MiddleLeft, HudKit.Accent);
            kit.Height(header.gameObject, 40);
            return header.gameObject;
        };
        ui.StartButton = kit.Button("Start", panel.transform, "START", HudKit.Accent, ui.MasterStartTheGame, 26);
        kit.At(ui.StartButton.gameObject, new Vector2(0f, 0f), 300, 64, 40, 110);
        // Has the same place and size as START, so the two must be shown one at a time.
        ui.ReadyButton = kit.Button("Ready", panel.transform, "READY", HudKit.Accent, ui.SetLocalReady, 26);
        ui.ReadyButtonText = ui.ReadyButton.GetComponentInChildren<Text>();
        kit.At(ui.ReadyButton.gameObject, new Vector2(0f, 0f), 300, 64, 40, 110);
        // Wrapped in a lambda because LeaveRoom takes an argument, which a button handler cannot
        // supply.
        var leave = kit.Button("Leave", panel.transform, "LEAVE", HudKit.Muted, () => ui.LeaveRoom(false), 22);
        kit.At(leave.gameObject, new Vector2(0f, 0f), 300, 56, 40, 30);
        ui.ShareButton = kit.Button("Share", panel.transform, "SHARE CODE", HudKit.Muted, ui.Btn_Share_Clicked, 22);
        kit.At(ui.ShareButton.gameObject, new Vector2(0f, 0f), 300, 56, 40, 190);
        var spectate = kit.Button("Spectate", panel.transform, "SPECTATE", HudKit.Muted, ui.EnterAsSpectator, 22);
        kit.At(spectate.gameObject, new Vector2(0f, 0f), 300, 56, 40, 270);
        // Added after the panel to draw over it, yet still under the root, so it disappears along
        // with the waiting room.
        var loading = kit.Box("Loading Map", root.transform, Color.black);
        loading.rectTransform.Stretch();
        kit.At(kit.Label("Text", loading.transform, "LOADING MAP...", 40, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 0.5f), 800, 80);
        ui.LoadingMapUI = loading.gameObject;
        loading.gameObject.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>
    /// Builds one row of the player list. The last cell ends at 650, and the KICK button starts at
    /// 760 - 8 - 90 = 662, so nothing overlaps in a list 760 wide.
    /// </summary>
    static zq_WaitingPlayerUI PlayerRow(HudKit kit, Transform parent)
    {
        var row = kit.Box("Player Row", parent, HudKit.Row);
        kit.Height(row.gameObject, 52);
        var item = row.gameObject.AddComponent<zq_WaitingPlayerUI>();
        // A strip 10 wide along the left edge, as tall as the row. It starts white, and the row
        // component holds it to set the colour.
        item.TeamColorImg = kit.Box("Team", row.transform, Color.white);
        kit.At(item.TeamColorImg.gameObject, new Vector2(0f, 0.5f), 10, 52);
        Text Cell(string name, float x, float w, Color? color = null)
        {
            var t = kit.Label(name, row.transform, "", 22, TextAnchor.MiddleLeft, color);
            kit.At(t.gameObject, new Vector2(0f, 0.5f), w, 44, x);
            return t;
        }
        item.NameText = Cell("Name", 24, 300);
        item.LevelText = Cell("Level", 330, 90, HudKit.Muted);
        item.MasterText = Cell("Master", 430, 110, HudKit.Accent);
        item.ReadyText = Cell("Ready", 550, 100, new Color(0.4f, 0.9f, 0.4f, 1f));
        item.KickButton = kit.Button("Kick", row.transform, "KICK", HudKit.Muted, item.KickThis, 18);
        kit.At(item.KickButton.gameObject, new Vector2(1f, 0.5f), 90, 40, -8);
        return item;
    }

    /// <summary>
    /// Makes a hidden notice whose OK button closes it directly through the captured panel, so the
    /// lobby UI only has to open it.
    /// </summary>
    static GameObject PopUp(HudKit kit, Transform parent, string id, string text)
    {
        var panel = Panel(kit, parent, "PopUp " + id, 700, 260);
        kit.At(kit.Label("Text", panel.transform, text, 24, TextAnchor.MiddleCenter).gameObject, new Vector2(0.5f, 1f), 660, 140, 0, -20);
        var ok = kit.Button("Ok", panel.transform, "OK", HudKit.Accent, () => panel.SetActive(false), 22);
        kit.At(ok.gameObject, new Vector2(0.5f, 0f), 240, 56, 0, 24);
        panel.SetActive(false);
        return panel;
    }

    static GameObject Banner(HudKit kit, Transform parent, string name, string text)
    {
        var banner = kit.Box(name, parent, HudKit.Panel);
        // Sits 80 above the bottom edge, clear of the statistics bar, which is 50 high.
        kit.At(banner.gameObject, new Vector2(0.5f, 0f), 600, 70, 0, 80);
        kit.Label("Text", banner.transform, text, 26, TextAnchor.MiddleCenter, HudKit.Accent).rectTransform.Stretch();
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    /// <summary>
    /// Builds a hidden modal dialog. The component sits on the cover and has it as content, so the
    /// dimming and the panel come and go together, and OK and CANCEL call the component, which
    /// decides what follows.
    /// </summary>
    static zq_ConfirmationWindow Dialog(HudKit kit, Transform parent, string name, bool withCancel)
    {
        var cover = kit.Box(name + " Dialog", parent, new Color(0f, 0f, 0f, 0.6f));
        // Takes the clicks outside the panel; without it the menu behind the dialog would still
        // respond.
        cover.raycastTarget = true;
        cover.rectTransform.Stretch();
        var panel = Panel(kit, cover.transform, "Panel", 760, 320);
        var dialog = cover.gameObject.AddComponent<zq_ConfirmationWindow>();
        dialog.content = cover.gameObject;
        dialog.descriptionText = kit.Label("Text", panel.transform, "", 24, TextAnchor.MiddleCenter);
        kit.At(dialog.descriptionText.gameObject, new Vector2(0.5f, 1f), 720, 200, 0, -20);
        var ok = kit.Button("Ok", panel.transform, "OK", HudKit.Accent, dialog.Confirm, 22);
        dialog.confirmationTextTMP = ok.GetComponentInChildren<Text>();
        // With CANCEL beside it OK moves 140 to the right, leaving 40 between the two; alone it
        // stays in the middle.
        kit.At(ok.gameObject, new Vector2(0.5f, 0f), 240, 56, withCancel ? 140 : 0, 24);
        if (withCancel)
        {
            var cancel = kit.Button("Cancel", panel.transform, "CANCEL", HudKit.Muted, dialog.Cancel, 22);
            kit.At(cancel.gameObject, new Vector2(0.5f, 0f), 240, 56, -140, 24);
        }
        cover.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds the nearly opaque screen shown while the lobby is busy. It catches raycasts, so
    /// nothing beneath can be pressed until the UI hides LoadingRoot again.
    /// </summary>
    static void BuildLoading(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        var loading = kit.Box("Lobby Loading", parent, new Color(0.04f, 0.05f, 0.07f, 0.96f));
        loading.raycastTarget = true;
        loading.rectTransform.Stretch();
        ui.LoadingText = kit.Label("Text", loading.transform, "", 30, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(ui.LoadingText.gameObject, new Vector2(0.5f, 0.5f), 1200, 80);
        ui.LoadingRoot = loading.gameObject;
        loading.gameObject.SetActive(false);
    }
}
