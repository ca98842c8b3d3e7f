/*
 * Builds the lobby's operator window as two views in one panel, the team overview and the operator
 * grid, under a shared fade layer. Build creates the zq_PlayerSelectorLobby component first,
 * because the buttons made later call its methods, then fills its fields with the widgets.
 * TeamSlot makes one half of the overview and Tile makes the hidden pattern for a grid entry. The
 * finished panel is registered with the lobby UI, and the component is returned to the caller.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The lobby window "operators": both teams' chosen operators with the favourite-team choice, and the grid of
/// one team's operators with a large display of the one pointed at.
/// </summary>
public static class OperatorPickerWindow
{
    /// <summary>
    /// Registered in the lobby's window list, so code that opens this window by name has to use the
    /// same string.
    /// </summary>
    public const string WindowName = "operators";

    public static zq_PlayerSelectorLobby Build(HudKit kit, Transform parent, zq_LobbyUI ui)
    {
        var panel = kit.Box("Window " + WindowName, parent, HudKit.PanelSolid);
        kit.At(panel.gameObject, new Vector2(0.5f, 0.5f), 1500, 820);
        var picker = panel.gameObject.AddComponent<zq_PlayerSelectorLobby>();
        kit.At(kit.Label("Title", panel.transform, "OPERATORS", 34, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 1f), 1400, 80, 0, -16);

        var overview = HudKit.Node("Teams", panel.transform);
        kit.Fill(overview);
        // Index 0 is the overview and 1 the grid. Both Windows and TeamsUI are written by index,
        // so the component must already have two places in each.
        picker.Windows[0] = overview;
        for (int i = 0; i < 2; i++)
        {
            var team = i == 0 ? Team.Team1 : Team.Team2;
            // Slot 0 is Team1 on the left, slot 1 Team2 on the right. Centres at -340 and 340 lie
            // 680 apart, so boxes 560 wide leave a gap of 120.
            picker.TeamsUI[i] = TeamSlot(kit, overview.transform, picker, team, i == 0 ? -340 : 340);
        }
        var back = kit.Button("Back", overview.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 300, 60, 0, 30);

        var grid = HudKit.Node("Grid", panel.transform);
        kit.Fill(grid);
        picker.Windows[1] = grid;
        var tiles = HudKit.Node("Tiles", grid.transform);
        kit.At(tiles, new Vector2(0f, 0.5f), 820, 320, 60, 20);
        kit.RowLayout(tiles, 20);
        picker.OperatorsListPanel = tiles.transform;
        // Parented to the grid and not to Tiles, so the pattern itself takes no place in the row.
        picker.OperatorUIPrefab = Tile(kit, grid.transform);
        picker.operatorsCountText = kit.Label("Count", grid.transform, "", 26, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(picker.operatorsCountText.gameObject, new Vector2(0f, 1f), 300, 50, 60, -110);

        var display = kit.Box("Display", grid.transform, HudKit.Row);
        kit.At(display.gameObject, new Vector2(1f, 0.5f), 480, 620, -60, 20);
        picker.TeamNameSelectorText = kit.Label("Team", display.transform, "", 22, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(picker.TeamNameSelectorText.gameObject, new Vector2(0.5f, 1f), 440, 40, 0, -16);
        picker.OperatorSelectorImg = kit.Box("Picture", display.transform, Color.white);
        kit.At(picker.OperatorSelectorImg.gameObject, new Vector2(0.5f, 0.5f), 280, 420, 0, 0);
        picker.OperatorSelectorText = kit.Label("Name", display.transform, "", 34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(picker.OperatorSelectorText.gameObject, new Vector2(0.5f, 0f), 440, 60, 0, 16);
        // This Back returns through the picker to its main view, while the overview's Back leaves
        // through ui.Home.
        var done = kit.Button("Back", grid.transform, "BACK", HudKit.Muted, picker.ShowMain, 24);
        kit.At(done.gameObject, new Vector2(0.5f, 0f), 300, 60, 0, 30);
        // The window starts on the overview, so the grid is switched off once its contents are
        // built.
        grid.SetActive(false);

        // Added after both views so that it draws over them. At alpha 0 it is invisible, and with
        // blocksRaycasts off the buttons below still receive clicks.
        var fade = kit.Box("Fade", panel.transform, Color.black);
        fade.rectTransform.Stretch();
        picker.FadeAlpha = fade.gameObject.AddComponent<CanvasGroup>();
        picker.FadeAlpha.alpha = 0f;
        picker.FadeAlpha.blocksRaycasts = false;

        // Appended without a check for an entry of the same name, so call Build once for each
        // lobby UI.
        ui.windows.Add(new WindowUI { Name = WindowName, UIRoot = panel.gameObject });
        return picker;
    }

    /// <summary>
    /// Builds one team's box, with x as its offset from the panel's centre. The texts start empty
    /// and are left for the component to fill.
    /// </summary>
    static zq_PSTeamUI TeamSlot(HudKit kit, Transform parent, zq_PlayerSelectorLobby picker, Team team, float x)
    {
        var box = kit.Box("Team " + team, parent, HudKit.Row);
        kit.At(box.gameObject, new Vector2(0.5f, 0.5f), 560, 600, x, 10);
        var slot = box.gameObject.AddComponent<zq_PSTeamUI>();
        slot.TeamNameText = kit.Label("Team", box.transform, "", 28, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(slot.TeamNameText.gameObject, new Vector2(0.5f, 1f), 520, 50, 0, -14);
        slot.PreviewImage = kit.Box("Picture", box.transform, Color.white);
        // Offsets count down from the top edge with 10 between parts: the team name ends at 14 +
        // 50 = 64, the picture runs from 74 to 374 and the operator name starts at 384.
        kit.At(slot.PreviewImage.gameObject, new Vector2(0.5f, 1f), 200, 300, 0, -74);
        slot.OperatorNameText = kit.Label("Operator", box.transform, "", 34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(slot.OperatorNameText.gameObject, new Vector2(0.5f, 1f), 520, 50, 0, -384);
        var choose = kit.Button("Choose", box.transform, "CHOOSE", HudKit.Accent, team == Team.Team2 ? picker.ShowUpTeam2Operators : picker.ShowUpTeam1Operators, 22);
        kit.At(choose.gameObject, new Vector2(0.5f, 0f), 260, 54, 0, 90);
        var fav = kit.Label("Favourite", box.transform, "FAVOURITE TEAM", 20, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(fav.gameObject, new Vector2(0.5f, 0f), 300, 50, 0, 24);
        // The label and the button below share one spot at the bottom of the box, so only one of
        // them should be visible at a time.
        slot.FavUI = fav.gameObject;
        slot.FavButton = kit.Button("Make Favourite", box.transform, "MAKE FAVOURITE", HudKit.Muted, () => picker.SetTeamFav(team), 18);
        kit.At(slot.FavButton.gameObject, new Vector2(0.5f, 0f), 260, 48, 0, 24);
        return slot;
    }

    /// <summary>
    /// Makes the pattern for a grid entry. It ends inactive, and a copy of an inactive object is
    /// inactive too, so each copy must be switched on.
    /// </summary>
    static zq_PSOperatorUI Tile(HudKit kit, Transform parent)
    {
        var box = kit.Card("Operator Tile", parent, HudKit.Row, 250, 320);
        var tile = box.gameObject.AddComponent<zq_PSOperatorUI>();
        // The pictures keep a 2:3 shape throughout the window: 170 by 255 here, 200 by 300 in a
        // team box and 280 by 420 in the display.
        tile.PreviewImage = kit.Box("Picture", box.transform, Color.white);
        kit.At(tile.PreviewImage.gameObject, new Vector2(0.5f, 0.5f), 170, 255);
        var selected = kit.Box("Selected", box.transform, new Color(0.95f, 0.62f, 0.15f, 0.9f));
        kit.At(selected.gameObject, new Vector2(0.5f, 0f), 250, 10);
        tile.SelectedUI = selected.gameObject;
        // Stretched over the tile and added last, so it covers the picture and the selection bar;
        // at 0.65 alpha they still show through dimly.
        var blocked = kit.Box("Blocked", box.transform, new Color(0f, 0f, 0f, 0.65f));
        blocked.rectTransform.Stretch();
        kit.At(kit.Label("Text", blocked.transform, "LOCKED", 26, TextAnchor.MiddleCenter, HudKit.Muted).gameObject, new Vector2(0.5f, 0.5f), 240, 50);
        tile.BlockedUI = blocked.gameObject;
        box.gameObject.SetActive(false);
        return tile;
    }
}
