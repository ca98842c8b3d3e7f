/*
 * Builds the ranking scene: camera, input, canvas with backdrop, the ranking window and the object
 * that closes the loading panel. Window can also be called with another parent, owner and back
 * action, so it depends on nothing else in Build. It lays out the table and gives zq_RankingWox a
 * hidden row to use as its template.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The ranking scene: the ranking window (the best players, the local player first) and a way back to the menu.</summary>
public static class RankingScene
{
    /// <summary>
    /// Column edges as fractions of the row width: six edges bound five columns. PLAYER runs from
    /// 0.1 to 0.55, which is 351 of the header's 780 units. Header and rows share the array, so
    /// they stay aligned.
    /// </summary>
    static readonly float[] Columns = [0f, 0.1f, 0.55f, 0.72f, 0.86f, 1f];

    public static void Build(Scene scene)
    {
        PlaceholderScene.AddCamera();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = UIObject.Create<Canvas>("RankingCanvas");
        var backdrop = UIObject.Create<Image>("Backdrop", canvas.transform);
        backdrop.color = LoginKit.Backdrop;
        backdrop.rectTransform.Stretch();
        // Puts the component on an object outside the panel, so it stays active when the panel is
        // hidden.
        Window(canvas.transform, new GameObject("Ranking Window"));
        new GameObject("Scene Ready").AddComponent<CloseLoadingPanelOnStart>();
    }

    /// <summary>The ranking window under the parent, its component on the given object; BACK goes to the menu scene unless told otherwise.</summary>
    public static zq_RankingWox Window(Transform parent, GameObject owner, Action? back = null)
    {
        var panel = AccountTables.Panel(parent, "RankingPanel", new Vector2(820f, 620f), Vector2.Zero, "RANKING");
        // The fully transparent background leaves just the captions visible.
        var header = AccountTables.Row(panel, "Header", Columns, ["#", "PLAYER", "SCORE", "KILLS", "DEATHS"], 30f, new Color(0f, 0f, 0f, 0f));
        header.Row.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780f, 30f), new Vector2(0f, -82f));
        foreach (var cell in header.Cells) cell.color = LoginKit.Muted;

        var list = AccountTables.List(panel, 100f, 70f);
        var template = AccountTables.Row(list, "RowTemplate", Columns, ["", "", "", "", ""]);
        var row = template.Row.gameObject.AddComponent<zq_RankingUIWox>();
        row.background = template.Row;
        (row.RankText, row.PlayerNameText, row.ScoreText, row.KillsText, row.DeathsText) = (template.Cells[0], template.Cells[1], template.Cells[2], template.Cells[3], template.Cells[4]);
        // Switched off after its cells are wired, so the empty template does not appear as a row
        // in the list.
        template.Row.gameObject.SetActive(false);

        var ranking = owner.AddComponent<zq_RankingWox>();
        ranking.Content = panel.gameObject;
        ranking.RowTemplate = template.Row.gameObject;
        ranking.RankingPanel = list;
        AccountTables.SmallButton(panel, "Refresh", "REFRESH", new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(-100f, 36f), ranking.Refresh);
        // Without a back action the button falls back to the component's own return to the menu
        // scene.
        AccountTables.SmallButton(panel, "Back", "BACK", new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(100f, 36f), back ?? ranking.SwitchToMenuScene);
        return ranking;
    }
}
