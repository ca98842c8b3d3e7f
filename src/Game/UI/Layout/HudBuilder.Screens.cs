/*
 * Builds the views that take over from normal play: the scoreboard with its row menu, the kill-cam
 * panel, the round result and the match summary. Each view's component goes on a holder that stays
 * active, while the visible part is a child that starts switched off, so the component can show it
 * when needed. The scoreboard differs in that its tables and its row template are the parts
 * switched off. Texts are created empty or with a neutral value and handed to the components,
 * which own them from then on.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The scoreboard, the kill-cam panel and the end screens.
public static partial class HudBuilder
{
    static zq_PlayerScoreboard BuildScoreboard(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Scoreboard", parent);
        kit.Fill(holder);
        var board = holder.AddComponent<zq_PlayerScoreboard>();

        // The row is built once, switched off and handed to the board as its template. Its fixed
        // height of 34 is what the column in a table stacks by, so a change here alters how many
        // players fit.
        var template = kit.Box("Row", holder.transform, HudKit.Row);
        kit.Height(template.gameObject, 34);
        var row = template.gameObject.AddComponent<zq_PlayerScoreboardUI>();
        // Created before the icon and the texts so that the tint lies behind them.
        var highlight = kit.Box("Local", template.transform, new Color(HudKit.Accent.r, HudKit.Accent.g, HudKit.Accent.b, 0.25f));
        kit.Fill(highlight.gameObject);
        row.localHighlight = highlight.gameObject;
        row.LevelIcon = kit.Icon("Level", template.transform, "level", HudKit.Accent);
        kit.At(row.LevelIcon.gameObject, Left, 22, 22, 10, 0);
        row.NameText = kit.Label("Name", template.transform, "", 18, TextAnchor.MiddleLeft);
        kit.At(row.NameText.gameObject, Left, 250, 34, 42, 0);
        row.KillsText = kit.Label("Kills", template.transform, "0", 18, TextAnchor.MiddleCenter);
        kit.At(row.KillsText.gameObject, new Vector2(1f, 0.5f), 60, 34, -190, 0);
        row.DeathsText = kit.Label("Deaths", template.transform, "0", 18, TextAnchor.MiddleCenter);
        kit.At(row.DeathsText.gameObject, new Vector2(1f, 0.5f), 60, 34, -126, 0);
        row.ScoreText = kit.Label("Score", template.transform, "0", 18, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(row.ScoreText.gameObject, new Vector2(1f, 0.5f), 70, 34, -52, 0);
        var kick = kit.Button("Kick", template.transform, "KICK", new Color(0.75f, 0.2f, 0.18f), row.Kick, 13);
        kit.At(kick.gameObject, new Vector2(1f, 0.5f), 42, 24, -6, 0);
        row.KickButton = kick.gameObject;
        var rowButton = template.gameObject.AddComponent<Button>();
        rowButton.targetGraphic = template;
        rowButton.onClick.AddListener(row.OnClick);
        // The whole row acts as a button, so its background must take pointer hits; the kick
        // button is a child on top and has its own handler.
        template.raycastTarget = true;
        template.gameObject.SetActive(false);
        board.playerscoreboardUIBinding = template.gameObject;

        // Tables are 580 wide, so centres at -300 and 300 put their inner edges at -10 and 10. The
        // single table for Team.All sits at 0 and overlaps both, so it is an alternative to the
        // pair and not an addition. They start hidden for that reason.
        board.TwoTeamScoreboards =
        [
            Table(kit, holder.transform, Team.Team1, new Vector2(-300, -10)),
            Table(kit, holder.transform, Team.Team2, new Vector2(300, -10)),
        ];
        board.OneTeamScoreboard = Table(kit, holder.transform, Team.All, new Vector2(0, -10));

        board.SpectatorsCountText = kit.Label("Spectators", holder.transform, "", 16, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(board.SpectatorsCountText.gameObject, Centre, 400, 26, 0, -292);
        // Built last so that the menu draws over the tables it is opened from.
        board.popUpMenu = BuildPopUp(kit, holder.transform);
        return board;
    }

    /// <summary>
    /// Builds one team's panel with its stripe, headings, row area and join button. Team.All gives
    /// the variant without teams, with a fixed name and colour.
    /// </summary>
    static zq_PlayerScoreboardTable Table(HudKit kit, Transform parent, Team team, Vector2 offset)
    {
        var panel = kit.Box(team + " Table", parent, HudKit.PanelSolid);
        kit.At(panel.gameObject, Centre, 580, 520, offset.X, offset.Y);
        var table = panel.gameObject.AddComponent<zq_PlayerScoreboardTable>();
        table.team = team;
        var stripe = kit.Box("Team Colour", panel.transform, Color.white);
        kit.At(stripe.gameObject, Top, 580, 6, 0, 0);
        // The stripe is registered for Team.All too, so code that recolours this list will also
        // replace the accent colour set below.
        table.teamColorGraphics.Add(stripe);
        var name = kit.Label("Team Name", panel.transform, team == Team.All ? "PLAYERS" : "", 24, TextAnchor.MiddleLeft);
        kit.At(name.gameObject, TopLeft, 300, 40, 16, -12);
        // Only a real team's name label is registered for updates. For Team.All the caption stays
        // "PLAYERS", because the table gets no reference to it.
        if (team != Team.All) table.teamNameTexts.Add(name);
        else stripe.color = HudKit.Accent;
        // Offsets run from the panel's right edge, while the row's own offsets start 10 units
        // further in. For K the heading's centre is 195 + 40 = 235 from that edge and the kills
        // column's is 10 + 190 + 30 = 230. Moving a column in the row template means moving its
        // heading here.
        foreach (var (caption, x) in new[] { ("K", -200f), ("D", -136f), ("SCORE", -57f) })
        {
            var heading = kit.Label(caption, panel.transform, caption, 14, TextAnchor.MiddleCenter, HudKit.Muted);
            kit.At(heading.gameObject, new Vector2(1f, 1f), 80, 24, x + 5, -58);
        }
        var rows = HudKit.Node("Rows", panel.transform);
        // The margins leave 70 units below for the join button and 86 above for the name and
        // headings, so 520 - 156 = 364 remain. Nine rows of 34 with gaps of 4 take 338; a tenth
        // would need 376 and run over.
        var rt = rows.rectTransform.Stretch();
        rt.offsetMin = kit.S(10, 70);
        rt.offsetMax = kit.S(-10, -86);
        kit.Column(rows, 4);
        table.panel = rows.transform;

        // The team name is read once, while building; a name that changes later does not reach
        // this caption.
        var join = kit.Button("Join", panel.transform, team == Team.All ? "JOIN" : "JOIN " + HudText.Upper(team.GetTeamName()), HudKit.Accent, table.Join);
        kit.At(join.gameObject, Bottom, 240, 46, 0, 14);
        table.joinButton = join.gameObject;
        join.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return table;
    }

    /// <summary>
    /// Builds the menu opened from a scoreboard row, with one option button as the template for its
    /// entries. The template's click handler is empty.
    /// </summary>
    static zq_ScoreboardPopUpMenu BuildPopUp(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Row Menu", parent);
        kit.At(holder, BottomLeft, 200, 120);
        var menu = holder.AddComponent<zq_ScoreboardPopUpMenu>();
        var content = kit.Box("Content", holder.transform, HudKit.PanelSolid);
        kit.Fill(content.gameObject);
        kit.Column(content.gameObject, 2);
        var option = kit.Button("Option", content.transform, "", HudKit.Row, () => { }, 16);
        option.GetComponentInChildren<Text>(true)!.color = Color.white;
        kit.Height(option.gameObject, 34);
        // The vote panel listens for the first option.
        menu.options.Add(new zq_ScoreboardPopUpMenuBase.MenuOptions { Title = "VOTE KICK", AllowedForLocal = false, AllowedForBots = false });
        // The option button is the prefab and the content node is where entries go; the column on
        // that node stacks them, so entries need no position of their own.
        menu.listHandler = new TARQ.Internal.UIListHandler { PoolList = false, Prefab = option.gameObject, Panel = content.transform };
        menu.content = content.gameObject;
        content.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The tint is created before the panel so that the red wash stays behind the text. The level
    /// icon ends 80 units in and the texts start at 96, which keeps them apart.
    /// </summary>
    static zq_KillCamUI BuildKillCam(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Kill Cam", parent);
        kit.Fill(holder);
        var ui = holder.AddComponent<zq_KillCamUI>();
        var content = HudKit.Node("Content", holder.transform);
        kit.Fill(content);
        ui.content = content;

        var vignette = kit.Box("Tint", content.transform, new Color(0.35f, 0f, 0f, 0.25f));
        kit.Fill(vignette.gameObject);
        var panel = kit.Box("Panel", content.transform, HudKit.PanelSolid);
        kit.At(panel.gameObject, Bottom, 720, 170, 0, 60);
        var killedBy = kit.Label("Killed By", panel.transform, "KILLED BY", 16, TextAnchor.MiddleLeft, new Color(1f, 0.4f, 0.35f));
        kit.At(killedBy.gameObject, TopLeft, 300, 24, 96, -16);
        ui.levelIcon = kit.Icon("Level", panel.transform, "level", HudKit.Accent);
        kit.At(ui.levelIcon.gameObject, TopLeft, 60, 60, 20, -20);
        ui.KillerNameText = kit.Label("Killer", panel.transform, "", 34, TextAnchor.MiddleLeft);
        kit.At(ui.KillerNameText.gameObject, TopLeft, 380, 44, 96, -40);
        ui.GunImage = kit.Icon("Gun", panel.transform, "icon_ak47");
        kit.At(ui.GunImage.gameObject, TopRight, 150, 50, -24, -20);
        ui.GunNameText = kit.Label("Gun Name", panel.transform, "", 16, TextAnchor.MiddleRight, HudKit.Muted);
        kit.At(ui.GunNameText.gameObject, TopRight, 200, 24, -24, -74);
        kit.At(kit.Button("Revive Coins", panel.transform, "REVIVE", HudKit.Accent, ui.Revive).gameObject, BottomLeft, 220, 46, 96, 16);
        kit.At(kit.Button("Revive Ad", panel.transform, "WATCH AD TO REVIVE", new Color(0.3f, 0.7f, 0.95f), ui.WatchADToRevive, 17).gameObject, BottomLeft, 240, 46, 330, 16);
        ui.KillCamSpectatingText = kit.Label("Spectating", content.transform, "", 24, TextAnchor.UpperCenter);
        kit.At(ui.KillCamSpectatingText.gameObject, Top, 500, 70, 0, -170);
        content.SetActive(false);
        return ui;
    }

    static zq_RoundFinishScreen BuildRoundFinish(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Round Finish", parent);
        kit.Fill(holder);
        var screen = holder.AddComponent<zq_RoundFinishScreen>();
        var content = kit.Box("Content", holder.transform, new Color(0f, 0f, 0f, 0.55f));
        kit.Fill(content.gameObject);
        // A solid band under the lines: the match's own warnings below the crosshair stay out of the count.
        var band = kit.Box("Band", content.transform, HudKit.PanelSolid);
        // The band is 300 high and centred at 15, so it reaches from -135 to 165. The winner line
        // (55 to 125), the next line (-7 to 27) and the count (-100 to -20) fit inside it; a
        // larger or moved line needs a larger band.
        kit.At(band.gameObject, Centre, 1400, 300, 0, 15);
        screen.FinalWinnerText = kit.Label("Winner", content.transform, "", 48, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(screen.FinalWinnerText.gameObject, Centre, 1200, 70, 0, 90);
        screen.FinalUIText = kit.Label("Next", content.transform, "", 24, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(screen.FinalUIText.gameObject, Centre, 600, 34, 0, 10);
        screen.FinalCountText = kit.Label("Count", content.transform, "", 64, TextAnchor.MiddleCenter);
        kit.At(screen.FinalCountText.gameObject, Centre, 200, 80, 0, -60);
        screen.content = content.gameObject;
        content.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The background is fully opaque, unlike the round screen's, so the match behind it cannot be
    /// seen.
    /// </summary>
    static zq_GameFinish BuildGameFinish(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Match Summary", parent);
        kit.Fill(holder);
        var finish = holder.AddComponent<zq_GameFinish>();
        var content = kit.Box("Content", holder.transform, new Color(0.03f, 0.04f, 0.06f, 1f));
        kit.Fill(content.gameObject);
        finish.Content = content.gameObject;
        var c = content.transform;

        var title = kit.Label("Title", c, "MATCH COMPLETE", 52, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(title.gameObject, Top, 900, 70, 0, -70);
        finish.PlayerNameText = kit.Label("Player", c, "", 30, TextAnchor.MiddleCenter);
        kit.At(finish.PlayerNameText.gameObject, Top, 900, 44, 0, -150);

        var stats = kit.Box("Stats", c, HudKit.Panel);
        kit.At(stats.gameObject, Centre, 560, 380, -320, 10);
        // Each entry stores one new label in its field, so the array's order is the order of the
        // lines on screen. Lines step down by 56 from -24, which puts the sixth at -304 and its
        // lower edge at -348, inside the 380-high box. A seventh would not fit.
        float y = -24;
        foreach (var field in new Action<Text>[] { t => finish.KillsText = t, t => finish.DeathsText = t, t => finish.ScoreText = t,
                     t => finish.TimePlayedText = t, t => finish.HeadshotsText = t, t => finish.WinScoreText = t })
        {
            var line = kit.Label("Line", stats.transform, "", 24, TextAnchor.MiddleLeft);
            kit.At(line.gameObject, TopLeft, 520, 44, 30, y);
            field(line);
            y -= 56;
        }

        // Tiles are 220 by 130. Centres at y 110 and -40 leave 20 between the first two, and x 140
        // and 380 leave 20 between the columns. The coins tile sits at 35, halfway between the
        // other two.
        finish.KDRText = Tile(kit, c, "KDR", new Vector2(140, 110), 40);
        finish.TotalScoreText = Tile(kit, c, "Total", new Vector2(140, -40), 40);
        finish.CoinsText = Tile(kit, c, "Coins", new Vector2(380, 35), 40, HudKit.Accent);

        var doubleCoins = kit.Button("Double Coins", c, "WATCH AD: DOUBLE COINS", new Color(0.3f, 0.7f, 0.95f), finish.WatchADToMultiply, 18);
        kit.At(doubleCoins.gameObject, Centre, 300, 52, 260, -200);
        finish.DoubleCoinsButton = doubleCoins;
        var lobby = kit.Button("Lobby", c, "RETURN TO LOBBY", HudKit.Accent, finish.GoToLobby, 20);
        kit.At(lobby.gameObject, Bottom, 320, 56, 0, 70);
        content.gameObject.SetActive(false);
        return finish;
    }

    /// <summary>
    /// The position is the tile's centre, measured from the centre of the parent. A null colour is
    /// passed on, which leaves the choice to the kit's label.
    /// </summary>
    static Text Tile(HudKit kit, Transform parent, string name, Vector2 at, int size, Color? color = null)
    {
        var tile = kit.Box(name, parent, HudKit.Panel);
        kit.At(tile.gameObject, Centre, 220, 130, at.X, at.Y);
        var text = kit.Label("Value", tile.transform, "", size, TextAnchor.MiddleCenter, color);
        text.rectTransform.Stretch();
        return text;
    }
}
