using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene's barracks: the window "barracks" with the profile and ranking tabs, and the home window's
/// PROFILE and RANKING buttons (the profile opens the barracks, the ranking its own scene).
/// </summary>
public static class LobbyBarracks
{
    public const string BarracksWindow = "barracks";
    public const string ProfileTab = "profile", RankingTab = "ranking";

    public static zq_BarracksWindow Build(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        var root = HudKit.Node("Window " + BarracksWindow, canvas);
        root.rectTransform.Stretch();
        var barracks = root.AddComponent<zq_BarracksWindow>();
        barracks.firstWindow = ProfileTab;
        barracks.Content = root;

        var side = kit.Box("Tabs", root.transform, HudKit.PanelSolid);
        kit.At(side.gameObject, new Vector2(0f, 0.5f), 300, 420, 30);
        barracks.TitleText = kit.Label("Title", side.transform, "", 30, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(barracks.TitleText.gameObject, new Vector2(0.5f, 1f), 280, 60, 0, -20);

        // The account panels are laid out in screen pixels, like the sign-in scene's; they sit beside the tabs.
        var profile = ProfileWindowUI.Build(root.transform);
        var ranking = RankingScene.Window(root.transform, root, ui.Home);
        ranking.FetchOnStart = false; // the tab asks for the list each time it opens
        var rankingPanel = ranking.Content!;

        (string Name, string Caption, GameObject Window, Action? OnOpen)[] tabs =
        [
            (ProfileTab, "PROFILE", profile.gameObject, null),
            (RankingTab, "RANKING", rankingPanel, ranking.Refresh),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            var button = kit.Button("Tab " + tabs[i].Name, side.transform, tabs[i].Caption, HudKit.Accent, () => barracks.OpenWindow(index), 24);
            kit.At(button.gameObject, new Vector2(0.5f, 1f), 240, 60, 0, -110 - 80 * i);
            tabs[i].Window.SetActive(false);
            barracks.windows.Add(new zq_BarracksWindow.MenuWindow { Name = tabs[i].Name, Window = tabs[i].Window, OpenButton = button, onOpen = tabs[i].OnOpen });
        }
        var back = kit.Button("Back", side.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 240, 60, 0, 30);

        ui.windows.Add(new WindowUI { Name = BarracksWindow, UIRoot = root, hidePersistents = true, showTopMenu = false });
        root.SetActive(false);
        if (ui.Find("home")?.UIRoot is { } home) BuildHomeButtons(kit, home.transform, ui);
        return barracks;
    }

    /// <summary>Opens the barracks on the given tab.</summary>
    public static void Open(zq_LobbyUI ui, string tab)
    {
        ui.ChangeWindow(BarracksWindow);
        zq_BarracksWindow.Instance?.OpenWindow(tab);
    }

    static void BuildHomeButtons(HudKit kit, Transform home, zq_LobbyUI ui)
    {
        var nav = kit.Box("Barracks Buttons", home, HudKit.PanelSolid);
        // Under the economy's buttons, whatever the height of the home window.
        kit.At(nav.gameObject, new Vector2(0f, 0.5f), 300, 200, -340, -255);
        (string Caption, Action OnClick)[] buttons = [("PROFILE", () => Open(ui, ProfileTab)), ("RANKING", ui.Open_Scene_Ranking)];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = kit.Button(buttons[i].Caption, nav.transform, buttons[i].Caption, HudKit.Accent, buttons[i].OnClick, 24);
            kit.At(button.gameObject, new Vector2(0.5f, 1f), 240, 60, 0, -30 - 85 * i);
        }
    }
}
