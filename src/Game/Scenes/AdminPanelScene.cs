/*
 * Builds the admin scene's interface in code. Build sets up camera, input and canvas, then calls
 * one method per window, which lays out the widgets and hands them to the component that runs the
 * window. AddWindow ties each window to a navigation button that opens it by its index in the
 * manager's list. The manager object stays inactive until its windows, log line, loading view and
 * confirmation windows are assigned, so activating it has to come after them. Repeated rows are
 * left as inactive templates for the components.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>
/// The admin panel scene: a column of window buttons (player, users, statistics) beside the open window, the
/// log line, the loading view and the two confirmation windows.
/// </summary>
public static class AdminPanelScene
{
    static readonly Vector2 AreaSize = new(960f, 600f);
    static readonly Vector2 AreaPosition = new(110f, 10f);
    /// <summary>
    /// Eight edges make seven columns, cell i running from edge i to edge i + 1: ID takes 8% of the
    /// width and NICK 26%. The header and the row template share these edges, which keeps them
    /// aligned.
    /// </summary>
    static readonly float[] UserColumns = [0f, 0.08f, 0.34f, 0.46f, 0.58f, 0.7f, 0.84f, 1f];

    public static void Build(Scene scene)
    {
        PlaceholderScene.AddCamera();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = UIObject.Create<Canvas>("AdminCanvas");
        var backdrop = UIObject.Create<Image>("Backdrop", canvas.transform);
        backdrop.color = LoginKit.Backdrop;
        backdrop.rectTransform.Stretch();

        var managerObject = new GameObject("AdminWindowManager");
        // Held inactive while its fields are filled in below, so that it does not start with a
        // half-built window list or missing views.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<zq_AdminWindowManager>();

        var nav = UIObject.Create("Navigation", canvas.transform);
        nav.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 600f), new Vector2(-500f, 10f));
        var navKit = new LoginKit(nav.transform);
        var navTitle = navKit.Line("Title", "ADMIN PANEL", 24, LoginKit.Accent, 40f);
        navTitle.fontStyle = FontStyle.Bold;

        // The player window has to be built first: the users window keeps a reference to its
        // panel, and the Exit button calls the panel's LoadLevel.
        var panel = PlayerWindow(canvas.transform);
        var users = UsersWindow(canvas.transform, panel);
        var stats = StatisticsWindow(canvas.transform);
        var tickets = TicketsWindow(canvas.transform);
        var diagnostic = DiagnosticWindow(canvas.transform);
        AddWindow(manager, navKit, "profile", "PLAYER", panel.gameObject);
        AddWindow(manager, navKit, "users", "USERS", users.gameObject);
        AddWindow(manager, navKit, "statistics", "STATISTICS", stats.gameObject);
        AddWindow(manager, navKit, "tickets", "TICKETS", tickets.gameObject);
        AddWindow(manager, navKit, "diagnostic", "DIAGNOSTIC", diagnostic.gameObject);
        navKit.Space(20f);
        // Exit opens no window, so it bypasses AddWindow and takes no index in the manager's list.
        Narrow(navKit.Button("Exit", "EXIT", panel.LoadLevel, primary: false));

        manager.logText = LoginKit.Label("LogText", canvas.transform, "", 18, TextAnchor.MiddleCenter);
        manager.logText.color = LoginKit.Accent;
        manager.logText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960f, 40f), new Vector2(AreaPosition.X, 36f));
        // The loading view and the dialogs are created after the windows, which makes them later
        // children of the canvas and so draws them on top. Creating a window after them would put
        // it over the cover.
        manager.LoadingUI = Loading(canvas.transform);
        manager.confirmationWindow = Confirmation(canvas.transform);
        manager.confirmationWindowWithInput = InputConfirmation(canvas.transform);
        managerObject.SetActive(true);
        new GameObject("Scene Ready").AddComponent<CloseLoadingPanelOnStart>();
    }

    static void AddWindow(zq_AdminWindowManager manager, LoginKit nav, string name, string caption, GameObject window)
    {
        // Taken before the Add below, so it equals the place this window is about to get: profile
        // is 0, users 1. Each call captures its own local, so each button keeps its own number. A
        // window inserted between others shifts the indexes of those after it.
        int index = manager.windows.Count;
        var button = nav.Button("Open" + name, caption, () => manager.OpenWindow(index), primary: false);
        Narrow(button);
        window.SetActive(false);
        manager.windows.Add(new zq_AdminWindowManager.Window { Name = name, Object = window, OpenButton = button });
    }

    /// <summary>The form column is wider than the navigation: its buttons take the navigation's width.</summary>
    static void Narrow(Button button)
    {
        var rect = UIObject.EnsureRect(button.gameObject);
        // Only the width changes; the height the kit gave the button is kept.
        rect.sizeDelta = new Vector2(200f, rect.sizeDelta.Y);
    }

    /// <summary>
    /// Puts zq_AdminUserPanel on the window's own object, so Build can reach the window through the
    /// returned component. The search box is at the top; below it the record fills the left of Info
    /// and the actions the right.
    /// </summary>
    static zq_AdminUserPanel PlayerWindow(Transform parent)
    {
        var area = AccountTables.Panel(parent, "PlayerWindow", AreaSize, AreaPosition, "PLAYER");
        var panel = area.gameObject.AddComponent<zq_AdminUserPanel>();

        var search = UIObject.Create("Search", area);
        search.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 100f), new Vector2(0f, -115f));
        var searchKit = new LoginKit(search.transform);
        panel.SearchInput = searchKit.Input("SearchInput", "Login name or nick");
        searchKit.Button("SearchButton", "SEARCH", panel.Search);

        // Panel 0: nothing chosen yet; panel 1: the player's record and what can be done to it.
        var hint = LoginKit.Label("Hint", area, "Search a player, or pick one from the user list.", 20, TextAnchor.MiddleCenter);
        hint.color = LoginKit.Muted;
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 40f), new Vector2(0f, -40f));
        // List position is the panel's number, so the hint has to be added before Info.
        panel.panels.Add(hint.gameObject);

        var info = UIObject.Create("Info", area);
        info.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 400f), new Vector2(0f, -90f));
        panel.panels.Add(info);
        panel.infoPanel = info;
        var left = UIObject.Create("Record", info.transform);
        left.rectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 400f), new Vector2(230f, -200f));
        var record = new LoginKit(left.transform);
        // The record lines start blank because no player is chosen yet; the first argument only
        // names the object, and the panel keeps the texts to write into.
        panel.UserNameText = Left(record.Line("Name", "", 19, Color.white));
        panel.StatusText = Left(record.Line("Role", "", 19, Color.white));
        panel.KillsText = Left(record.Line("Kills", "", 19, Color.white));
        panel.DeathsText = Left(record.Line("Deaths", "", 19, Color.white));
        panel.ScoreText = Left(record.Line("Score", "", 19, Color.white));
        panel.PlayTimeText = Left(record.Line("PlayTime", "", 19, Color.white));
        panel.coinsText = Left(record.Line("Coins", "", 19, Color.white));
        panel.dateText = Left(record.Line("Date", "", 19, Color.white));
        panel.IPText = Left(record.Line("Address", "", 19, Color.white));

        var right = UIObject.Create("Actions", info.transform);
        right.rectTransform.Place(new Vector2(1f, 1f), new Vector2(420f, 400f), new Vector2(-230f, -200f));
        var actions = new LoginKit(right.transform);
        // The index is what tells the pair apart here: 0 holds the ban button and 1 the restore
        // button.
        panel.BanUI[0] = actions.Button("BanButton", "BAN", panel.IntentBan).gameObject;
        panel.BanUI[1] = actions.Button("RestoreButton", "RESTORE ACCOUNT", panel.UnBan).gameObject;
        // The reset button, the role title and the coin row go into opButtons as one group; the
        // ban pair and the role list are held in fields of their own.
        panel.opButtons.Add(actions.Button("ResetButton", "RESET STATISTICS", panel.ResetStatsOfCurrentUser, primary: false).gameObject);
        var rolesTitle = actions.Line("RolesTitle", "ROLE", 16);
        panel.opButtons.Add(rolesTitle.gameObject);

        var roles = UIObject.Create("RoleList", right.transform);
        // This list and the coin row below are both placed from actions.Used, so it must be read
        // after the last button and title are added. The 24 is half the list's height of 48, which
        // puts its top edge at that mark.
        roles.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 48f), new Vector2(0f, -actions.Used - 24f));
        var layout = roles.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8f;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        var roleList = roles.AddComponent<zq_AdminRoleListUI>();
        roleList.content = roles.transform;
        // The kit needs a parent to build the button in, so a temporary holder is used. The button
        // is moved out before the holder is destroyed, or it would be destroyed with it. It ends
        // up beside the role list rather than inside it, and so takes no space in the list's
        // layout.
        var template = UIObject.Create("RoleButtonHolder", right.transform);
        var templateButton = new LoginKit(template.transform).Button("RoleButton", "", () => { }, primary: false);
        templateButton.transform.SetParent(right.transform);
        templateButton.gameObject.SetActive(false);
        EngineObject.Destroy(template);
        roleList.ButtonTemplate = templateButton.gameObject;
        panel.roleList = roleList;

        var coinsHolder = UIObject.Create("Coins", right.transform);
        coinsHolder.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 50f), new Vector2(0f, -actions.Used - 90f));
        // The component sits on the window and not on the coin row, so switching the row off
        // through opButtons would not switch the component off too.
        var coins = area.gameObject.AddComponent<zq_AdminOperations>();
        // Used only as a see-through container: one blank cell and a colour with alpha 0. The
        // input and the buttons are placed over it by hand.
        var coinRow = AccountTables.Row(coinsHolder.transform, "CoinRow", [0f, 1f], [""], 44f, new Color(0f, 0f, 0f, 0f));
        coinRow.Row.rectTransform.Stretch();
        var coinKit = new LoginKit(coinRow.Row.transform);
        var amount = coinKit.Input("Amount", "Coins");
        // Positions are centres measured from the anchored edge. The input, 110 wide at 55, spans
        // 0 to 110; the coin button, 130 wide at 185, spans 120 to 250, which leaves a gap of 10.
        // The + and - buttons are measured the same way from the right edge.
        UIObject.EnsureRect(amount.gameObject).Place(new Vector2(0f, 0.5f), new Vector2(110f, 40f), new Vector2(55f, 0f));
        var coinButton = coinKit.Button("Coin", "", coins.NextCoin, primary: false);
        UIObject.EnsureRect(coinButton.gameObject).Place(new Vector2(0f, 0.5f), new Vector2(130f, 40f), new Vector2(185f, 0f));
        var addButton = coinKit.Button("Add", "+", () => coins.UpdateCoins(true));
        UIObject.EnsureRect(addButton.gameObject).Place(new Vector2(1f, 0.5f), new Vector2(70f, 40f), new Vector2(-115f, 0f));
        var removeButton = coinKit.Button("Remove", "-", () => coins.UpdateCoins(false), primary: false);
        UIObject.EnsureRect(removeButton.gameObject).Place(new Vector2(1f, 0.5f), new Vector2(70f, 40f), new Vector2(-35f, 0f));
        coins.coinsInputField = amount;
        // The coin button's own caption serves as the coin label, so the control that calls
        // NextCoin is also the one that can show the choice.
        coins.coinLabel = coinButton.GetComponentInChildren<Text>(includeInactive: true);
        panel.opButtons.Add(coinsHolder);

        // No log line is built in this window; the one below the windows belongs to the manager.
        panel.LogText = null;
        return panel;
    }

    static Text Left(Text text)
    {
        text.alignment = TextAnchor.MiddleLeft;
        return text;
    }

    static zq_AdminUserList UsersWindow(Transform parent, zq_AdminUserPanel panel)
    {
        var area = AccountTables.Panel(parent, "UsersWindow", AreaSize, AreaPosition, "USERS");
        // The header is a child of the window and not of the list, so changing the rows leaves it
        // alone. Its width of 920 matches the list, which is the window's 960 less a margin of 20
        // on each side.
        var header = AccountTables.Row(area, "Header", UserColumns, ["ID", "NICK", "KILLS", "SCORE", "BOUGHT", "ROLE", "PLAYED"], 30f, new Color(0f, 0f, 0f, 0f));
        header.Row.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(920f, 30f), new Vector2(0f, -82f));
        foreach (var cell in header.Cells) cell.color = LoginKit.Muted;
        // The list starts 100 below the top, just under the header, which ends at 97 (82 plus half
        // of 30). The 70 left at the bottom clears the page buttons, which reach up to 56 (36 plus
        // half of 40).
        var list = AccountTables.List(area, 100f, 70f);

        var users = area.gameObject.AddComponent<zq_AdminUserList>();
        users.userPanel = panel;
        // Seven texts give seven cells in the order of the header; the assignment below picks them
        // by index, so a new or moved column means changing the edges, the header, this row and
        // that assignment together.
        var template = AccountTables.Row(list, "RowTemplate", UserColumns, ["", "", "", "", "", "", ""]);
        var row = template.Row.gameObject.AddComponent<zq_AdminUserListRow>();
        (row.idText, row.usernameText, row.killsText, row.scoreText, row.purchasesText, row.statusText, row.playtimeText) =
            (template.Cells[0], template.Cells[1], template.Cells[2], template.Cells[3], template.Cells[4], template.Cells[5], template.Cells[6]);
        var view = template.Row.gameObject.AddComponent<Button>();
        view.onClick.AddListener(row.View);
        template.Row.gameObject.SetActive(false);
        users.RowTemplate = template.Row.gameObject;
        users.RowsPanel = list;

        AccountTables.SmallButton(area, "Previous", "<", new Vector2(0.5f, 0f), new Vector2(60f, 40f), new Vector2(-90f, 36f), () => users.ChangePage(false));
        AccountTables.SmallButton(area, "Next", ">", new Vector2(0.5f, 0f), new Vector2(60f, 40f), new Vector2(90f, 36f), () => users.ChangePage(true));
        users.paginationText = LoginKit.Label("Pages", area, "1/0", 20, TextAnchor.MiddleCenter);
        users.paginationText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(100f, 40f), new Vector2(0f, 36f));
        return users;
    }

    static zq_DataBaseStatictics StatisticsWindow(Transform parent)
    {
        var area = AccountTables.Panel(parent, "StatisticsWindow", AreaSize, AreaPosition, "STATISTICS");
        var stats = area.gameObject.AddComponent<zq_DataBaseStatictics>();
        var column = UIObject.Create("Counts", area);
        column.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 400f), new Vector2(0f, -280f));
        var kit = new LoginKit(column.transform);
        // Pair returns only the value text, so the component can change the numbers while the
        // captions stay fixed.
        stats.PlayersCountText = Pair(kit, "Players", "PLAYERS");
        stats.LastPlayersCountText = Pair(kit, "Recent", "PLAYED THIS WEEK");
        stats.BanPlayersCountText = Pair(kit, "Banned", "BANNED");
        stats.GamePlayTimeText = Pair(kit, "PlayTime", "TOTAL PLAY TIME");
        return stats;
    }

    static zq_SupportTicketManager TicketsWindow(Transform parent)
    {
        var area = AccountTables.Panel(parent, "TicketsWindow", AreaSize, AreaPosition, "SUPPORT TICKETS");
        var console = area.gameObject.AddComponent<zq_SupportTicketManager>();
        // The list gives up 500 on the right. The ticket view, 440 wide and centred 250 from the
        // right edge, spans 30 to 470 from that edge and so stays clear of it.
        var listArea = AccountTables.LeftPart(area, "ListArea", 500f);
        var list = AccountTables.List(listArea, 70f, 70f);
        // The first cell is a blank strip 2% wide. AccountTables.Row left-aligns only the cell at
        // index 1, so the title goes there, with the strip as its indent.
        var template = AccountTables.Row(list, "RowTemplate", [0f, 0.02f, 1f], ["", ""]);
        var row = template.Row.gameObject.AddComponent<zq_SupportTicket>();
        row.TitleText = template.Cells[1];
        template.Row.gameObject.AddComponent<Button>().onClick.AddListener(row.Select);
        template.Row.gameObject.SetActive(false);
        console.RowTemplate = template.Row.gameObject;
        console.TicketsPanel = list;
        AccountTables.SmallButton(listArea, "Reload", "RELOAD", new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(0f, 36f), console.LoadTickets);

        var view = UIObject.Create("TicketView", area);
        view.rectTransform.Place(new Vector2(1f, 1f), new Vector2(440f, 520f), new Vector2(-250f, -330f));
        var kit = new LoginKit(view.transform);
        console.TitleText = kit.Line("Title", "", 22, Color.white, 32f);
        console.NameText = kit.Line("User", "", 16, LoginKit.Muted);
        console.MessageText = kit.Line("Message", "", 18, Color.white, 150f);
        console.ReplyInput = kit.Input("ReplyInput", "Reply...");
        kit.Button("Reply", "SEND REPLY", console.Reply);
        console.TicketViewUI = view;
        return console;
    }

    static zq_DataBaseCreator DiagnosticWindow(Transform parent)
    {
        var area = AccountTables.Panel(parent, "DiagnosticWindow", AreaSize, AreaPosition, "DIAGNOSTIC");
        var diagnostic = area.gameObject.AddComponent<zq_DataBaseCreator>();
        // The results leave 480 on the right for the log, which spans 20 to 460 from the right
        // edge.
        var list = AccountTables.List(AccountTables.LeftPart(area, "Results", 480f), 70f, 20f);
        var template = AccountTables.Row(list, "RowTemplate", [0f, 0.6f, 1f], ["", ""], 30f);
        // Row centres every cell but the one at index 1, so the first column has to be
        // left-aligned by hand.
        template.Cells[0].alignment = TextAnchor.MiddleLeft;
        template.Row.gameObject.SetActive(false);
        diagnostic.RowTemplate = template.Row.gameObject;
        diagnostic.RowsPanel = list;
        diagnostic.LogText = LoginKit.Label("Log", area, "", 15, TextAnchor.UpperLeft);
        diagnostic.LogText.rectTransform.Place(new Vector2(1f, 1f), new Vector2(440f, 500f), new Vector2(-240f, -330f));
        AccountTables.SmallButton(area, "Run", "RUN AGAIN", new Vector2(1f, 0f), new Vector2(180f, 40f), new Vector2(-120f, 36f), diagnostic.RunDiagnostic);
        return diagnostic;
    }

    /// <summary>
    /// Stacks a small caption over a large value and returns the value alone; a dash shows until
    /// something is written there.
    /// </summary>
    static Text Pair(LoginKit kit, string name, string caption)
    {
        kit.Line(name + "Caption", caption, 16);
        return kit.Line(name, "-", 28, Color.white, 40f);
    }

    static GameObject Loading(Transform parent)
    {
        var cover = UIObject.Create<Image>("Loading", parent);
        cover.color = new Color(0f, 0f, 0f, 0.45f);
        cover.rectTransform.Stretch();
        var label = LoginKit.Label("Text", cover.transform, "LOADING...", 24, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    static zq_ConfirmationWindow Confirmation(Transform parent)
    {
        var (content, kit) = Dialog(parent, "Confirmation");
        var window = content.gameObject.AddComponent<zq_ConfirmationWindow>();
        // The content is the very object the component sits on, so hiding it deactivates the
        // component as well. The manager therefore holds the window by reference, and the window
        // has to be opened through that.
        window.content = content.gameObject;
        window.descriptionText = kit.Line("Description", "", 22, Color.white, 60f);
        kit.Button("Confirm", "CONFIRM", window.Confirm);
        kit.Button("Cancel", "CANCEL", window.Cancel, primary: false);
        content.gameObject.SetActive(false);
        return window;
    }

    static zq_ConfirmationWindowWithInput InputConfirmation(Transform parent)
    {
        var (content, kit) = Dialog(parent, "InputConfirmation");
        var window = content.gameObject.AddComponent<zq_ConfirmationWindowWithInput>();
        window.content = content.gameObject;
        // The description is 40 high here against 60 in the plain dialog, as the same 260-high box
        // must also hold the input.
        window.descriptionText = kit.Line("Description", "", 22, Color.white, 40f);
        window.inputField = kit.Input("Input", "Reason");
        kit.Button("Confirm", "CONFIRM", window.Confirm);
        kit.Button("Cancel", "CANCEL", window.Cancel, primary: false);
        content.gameObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// Returns the full-screen cover and not the box, so that hiding the content takes away the
    /// dimming and the box together. The kit works on the box, which keeps the text and buttons
    /// inside it.
    /// </summary>
    static (Image Content, LoginKit Kit) Dialog(Transform parent, string name)
    {
        var cover = UIObject.Create<Image>(name, parent);
        cover.color = new Color(0f, 0f, 0f, 0.6f);
        cover.rectTransform.Stretch();
        var box = UIObject.Create<Image>("Box", cover.transform);
        box.color = LoginKit.Panel;
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 260f));
        return (cover, new LoginKit(box.transform));
    }
}
