/*
 * Builds the HUD panels that belong to the room rather than to the player, as object trees with
 * their components added in code. The usual path is to create a holder under the given parent, lay
 * out boxes and labels through the kit, then give a component the texts and objects it works on.
 * The pause menu ties several pieces together: its buttons act on the shared UI root and its first
 * window drives the scoreboard. For that reason the root, the scoreboard and the menu component
 * must exist before the menu is built.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The room's own panels: the pause menu with its windows, the vote-kick panel, the chat, the ping and the idle
// countdown, and the services behind them.
public static partial class HudBuilder
{
    /// <summary>
    /// Serves as the window's name in the menu and, upper-cased, as the caption of its button, so
    /// changing it changes both.
    /// </summary>
    public const string SettingsWindow = "settings";

    /// <summary>
    /// Fills in a menu component that the caller has already added. The body spans the full area,
    /// and the header and footer are created after it so that they draw over the windows inside it.
    /// </summary>
    static void BuildPauseMenu(HudKit kit, Transform parent, zq_UIReferences root, zq_PlayerScoreboard scoreboard, zq_PauseMenu menu)
    {
        var content = HudKit.Node("Pause Menu", parent);
        kit.Fill(content);
        menu.content = content;

        var body = HudKit.Node("Body", content.transform);
        kit.Fill(body);
        var header = kit.Box("Header", content.transform, HudKit.PanelSolid).gameObject;
        kit.At(header, Top, 1920, 64, 0, 0);
        var footer = kit.Box("Footer", content.transform, HudKit.PanelSolid).gameObject;
        kit.At(footer, Bottom, 1920, 76, 0, 0);
        menu.layoutRoots = [header, body, footer];

        var title = kit.Label("Title", header.transform, "MATCH MENU", 26, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(title.gameObject, Left, 400, 64, 40, 0);

        // The scoreboard stays where the HUD keeps it (it follows the room while hidden); its window shows and hides it.
        var boardWindow = HudKit.Node("Scoreboard Window", body.transform);
        kit.Fill(boardWindow);
        var settingsWindow = HudKit.Node("Settings Window", body.transform);
        kit.Fill(settingsWindow);
        var dim = kit.Box("Dim", settingsWindow.transform, new Color(0f, 0f, 0f, 0.55f));
        kit.Fill(dim.gameObject);
        zq_RuntimeSettingsWindow.Build(settingsWindow.transform, autoSaveSettings: true, applySettingsOnChange: false);

        // The two arrays run in parallel: position i in both describes one window. Buttons sit at
        // -110 + i * 220, that is -110 and 110, so two buttons 200 wide leave a gap of 20 around
        // the centre. A third entry would land at 330 and the row would no longer be centred.
        string[] names = [zq_RoomMenu.ScoreboardWindow, SettingsWindow];
        GameObject[] objects = [boardWindow, settingsWindow];
        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy both buttons
            // would call OpenWindow(2), the value of i after the loop, which is past the last
            // window.
            int index = i;
            var open = kit.Button("Open " + names[i], header.transform, names[i].ToUpperInvariant(), HudKit.Row, () => menu.OpenWindow(index), 18);
            open.GetComponentInChildren<Text>(true)!.color = Color.white;
            kit.At(open.gameObject, Centre, 200, 44, -110 + i * 220, 0);
            menu.windows.Add(new MenuWindow { Name = names[i], Window = objects[i], OpenButton = open });
        }
        // Index 0 is the scoreboard only because it comes first in names; reordering that array
        // would tie the board to the settings window. The board lives outside the menu's content,
        // so hiding the menu would not hide it, hence the handler on close.
        menu.windows[0].onOpen = active => scoreboard.SetActive(active, false);
        menu.onClose = () => scoreboard.SetActive(false, false);

        var resume = kit.Button("Resume", footer.transform, "RESUME", HudKit.Accent, () => ResumeFromMenu(root), 20);
        kit.At(resume.gameObject, Right, 200, 50, -40, 0);
        var leave = kit.Button("Leave", footer.transform, "LEAVE MATCH", new Color(0.6f, 0.22f, 0.2f), () => root.LeftRoom(false), 20);
        kit.At(leave.gameObject, Left, 220, 50, 40, 0);
        var suicide = kit.Button("Suicide", footer.transform, "SUICIDE", HudKit.Row, root.Suicide, 20);
        suicide.GetComponentInChildren<Text>(true)!.color = Color.white;
        kit.At(suicide.gameObject, Left, 180, 50, 290, 0);
        // Starts hidden, and the root keeps the object so that the button can be shown later. The
        // change-team button below follows the same rule.
        suicide.gameObject.SetActive(false);
        root.SuicideButton = suicide.gameObject;
        var change = kit.Button("Change Team", footer.transform, "CHANGE TEAM", HudKit.Row, root.ActiveChangeTeam, 20);
        change.GetComponentInChildren<Text>(true)!.color = Color.white;
        kit.At(change.gameObject, Left, 220, 50, 500, 0);
        change.gameObject.SetActive(false);
        root.ChangeTeamButton = change.gameObject;
    }

    // Resume as the pause key does, so the room menu's pause state follows.
    static void ResumeFromMenu(zq_UIReferences root)
    {
        // A null from the network or from the lookup fails the pattern, as does a menu that is not
        // paused, and the root then resumes directly. The isPaused check matters because a toggle
        // on an unpaused menu would pause it.
        if (zq_VelorNetwork.For(root)?.FindInScope<zq_RoomMenu>() is { isPaused: true } menu) menu.TogglePause();
        else root.Resume();
    }

    /// <summary>
    /// A property, so the vector is made on each read, unlike the anchors held in static readonly
    /// fields.
    /// </summary>
    static Vector2 Right => new(1f, 0.5f);

    /// <summary>
    /// The vote component and its view share the holder while the window is a child, so hiding the
    /// window leaves both components active. The view's references are set after AddComponent
    /// returns, so it cannot use them while it is being added.
    /// </summary>
    static zq_KickVotationUI BuildVotePanel(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Vote Kick", parent);
        kit.At(holder, Left, 340, 200, 24, 60);
        holder.AddComponent<zq_KickVotation>();
        var window = kit.Box("Window", holder.transform, HudKit.PanelSolid);
        kit.Fill(window.gameObject);
        var panel = holder.AddComponent<zq_KickVotationUI>();
        panel.Window = window.gameObject;
        var w = window.transform;
        panel.TitleText = kit.Label("Title", w, "", 16, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(panel.TitleText.gameObject, TopLeft, 310, 26, 16, -10);
        panel.VotingText = kit.Label("Voting", w, "", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(panel.VotingText.gameObject, TopLeft, 310, 34, 16, -38);
        kit.Label("Yes Label", w, "YES", 16, TextAnchor.MiddleLeft, new Color(0.3f, 0.85f, 0.35f)).gameObject.Let(g => kit.At(g, TopLeft, 60, 26, 16, -80));
        panel.YesText = kit.Label("Yes", w, "0", 22, TextAnchor.MiddleLeft);
        kit.At(panel.YesText.gameObject, TopLeft, 60, 26, 70, -80);
        kit.Label("No Label", w, "NO", 16, TextAnchor.MiddleLeft, new Color(0.9f, 0.3f, 0.25f)).gameObject.Let(g => kit.At(g, TopLeft, 60, 26, 170, -80));
        panel.NoText = kit.Label("No", w, "0", 22, TextAnchor.MiddleLeft);
        kit.At(panel.NoText.gameObject, TopLeft, 60, 26, 220, -80);
        panel.VoteConfirmation = kit.Label("Confirmation", w, "", 18, TextAnchor.MiddleLeft);
        kit.At(panel.VoteConfirmation.gameObject, TopLeft, 310, 26, 16, -116);
        var keys = HudKit.Node("Key Info", w);
        kit.At(keys, BottomLeft, 310, 44, 16, 14);
        var yes = kit.Button("Vote Yes", keys.transform, "[F1] YES", new Color(0.3f, 0.75f, 0.35f), panel.VoteYes, 18);
        kit.At(yes.gameObject, Left, 145, 40, 0, 0);
        var no = kit.Button("Vote No", keys.transform, "[F2] NO", new Color(0.8f, 0.3f, 0.25f), panel.VoteNo, 18);
        kit.At(no.gameObject, Right, 145, 40, 0, 0);
        // The two vote buttons sit under one node so that they can be hidden together while the
        // title and the counts stay visible.
        panel.KeyInfoUI = keys;
        return panel;
    }

    static zq_RoomChat BuildChat(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Room Chat", parent);
        // Right of the minimap and above the kill-cam panel, so the lines cross neither.
        kit.At(holder, BottomLeft, 560, 220, 296, 240);
        var text = kit.Label("Lines", holder.transform, "", 18, TextAnchor.LowerLeft);
        kit.At(text.gameObject, BottomLeft, 560, 170, 0, 50);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // A group on the lines alone lets them fade without dimming the input field, which is a
        // sibling and not a child.
        text.gameObject.AddComponent<CanvasGroup>();
        var fieldImage = kit.Box("Input", holder.transform, HudKit.PanelSolid);
        // The box has to take pointer hits, or a click would not reach the input field on it.
        fieldImage.raycastTarget = true;
        kit.At(fieldImage.gameObject, BottomLeft, 560, 40, 0, 0);
        var field = fieldImage.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldImage;
        var typed = kit.Label("Text", fieldImage.transform, "", 18, TextAnchor.MiddleLeft);
        kit.Fill(typed.gameObject, 8);
        field.textComponent = typed;
        var hint = kit.Label("Placeholder", fieldImage.transform, "Type a message, Return sends", 16, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.Fill(hint.gameObject, 8);
        field.placeholder = hint;
        var chat = holder.AddComponent<zq_RoomChat>();
        chat.chatUIRoot = holder;
        chat.chatInputField = field;
        chat.chatText = text;
        return chat;
    }

    /// <summary>
    /// The warning sits 24 units under the ping line, which is itself 24 high, and starts hidden.
    /// The idle countdown needs no hiding: its text is empty until something is written to it.
    /// </summary>
    static void BuildPingAndIdle(HudKit kit, Transform parent)
    {
        var ping = HudKit.Node("Ping", parent);
        kit.At(ping, TopLeft, 200, 24, 24, -40);
        var tracker = ping.AddComponent<zq_PingTracker>();
        tracker.pingText = kit.Label("Text", ping.transform, "", 16, TextAnchor.MiddleLeft, HudKit.Muted);
        tracker.pingText.rectTransform.Stretch();
        var indicator = kit.Label("High Ping", ping.transform, "HIGH PING", 16, TextAnchor.MiddleLeft, new Color(0.95f, 0.3f, 0.25f));
        kit.At(indicator.gameObject, TopLeft, 200, 24, 0, -24);
        indicator.gameObject.SetActive(false);
        tracker.highPingIndicator = indicator.gameObject;

        var idle = HudKit.Node("AFK", parent);
        kit.At(idle, Centre, 900, 40, 0, 200);
        var afkText = kit.Label("Countdown", idle.transform, "", 26, TextAnchor.MiddleCenter, new Color(0.95f, 0.3f, 0.25f));
        afkText.rectTransform.Stretch();
        var afk = idle.AddComponent<zq_AFK>();
        afk.afkText = afkText;
    }
}

static class HudBuilderExtensions
{
    /// <summary>
    /// Runs an action on a value in the middle of an expression. The vote panel uses it to place
    /// labels that need no variable afterwards.
    /// </summary>
    public static void Let<T>(this T value, Action<T> action) => action(value);
}
