/*
 * Builds three account screens from the game's own scene builders and fills them with fixed data
 * instead of backend replies. Each scene signs in the same sample account first, since the windows
 * read the shared zq_DataBase instance. Ranking pushes its rows in while building, whereas the
 * admin panel is filled by AdminDriver a frame later, once the panel has had time to start.
 */
using Engine;
using Engine.UI;

/// <summary>The ranking, the profile and the admin panel with a signed-in sample account and sample rows.</summary>
public static class AccountsDemoScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.AddContent("tool-RankingDemo", "RankingDemo", _ => Ranking());
        registry.AddContent("tool-ProfileDemo", "ProfileDemo", _ => Profile());
        registry.AddContent("tool-AdminDemo", "AdminDemo", _ => Admin());
    }

    static void Backdrop(Transform canvas)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", canvas);
        backdrop.color = LoginKit.Backdrop;
        backdrop.rectTransform.Stretch();
    }

    /// <summary>
    /// Init comes first because Instance is used straight after it. The status goes into the
    /// account's role: 0 for the ranking and profile scenes, 2 for the admin panel.
    /// </summary>
    static void SignIn(int status)
    {
        zq_DataBase.Init();
        zq_DataBase.Instance!.OnLogin(new LoginUserInfo
        {
            ID = 12, LoginName = "kestrel", NickName = "Kestrel", Kills = 1204, Deaths = 388, Score = 48210, PlayTime = 1935,
            Role = new PavixAccountRoleRef(status), Coins = [5400, 35, 0], ShopData = new zq_ShopUserData(),
        });
        zq_DataBase.Instance.isLogged = true;
    }

    static void Ranking()
    {
        PlaceholderScene.AddCamera();
        SignIn(0);
        var canvas = UIObject.Create<Canvas>("Canvas");
        Backdrop(canvas.transform);
        var owner = new GameObject("Ranking");
        // The owner stays inactive until FetchOnStart is off; activating it earlier could let the
        // window start its own fetch.
        owner.SetActive(false);
        var ranking = RankingScene.Window(canvas.transform, owner);
        ranking.FetchOnStart = false;
        owner.SetActive(true);
        var names = new[] { ("Vortex", 2), ("Nightjar", 1), ("Kestrel", 0), ("Ember", 0), ("Quill", 0), ("Rook", 0), ("Saffron", 0), ("Tundra", 0), ("Umber", 0), ("Wren", 0), ("Yarrow", 0), ("Zephyr", 0) };
        var reply = new Players();
        // Scores and kills fall and deaths rise with the index, so the rows are already in rank
        // order. Row 2, Kestrel, gets score 52400, 1306 kills and 382 deaths; the last row gets
        // 13700, 433 and 751.
        for (int i = 0; i < names.Length; i++)
            reply.players.Add(new Players.Player { nick = names[i].Item1, status = names[i].Item2, score = 61000 - i * 4300, kills = 1500 - i * 97, deaths = 300 + i * 41 });
        ranking.ShowPlayers(reply);
    }

    static void Profile()
    {
        PlaceholderScene.AddCamera();
        SignIn(0);
        var canvas = UIObject.Create<Canvas>("Canvas");
        Backdrop(canvas.transform);
        ProfileWindowUI.Build(canvas.transform);
    }

    static void Admin()
    {
        SignIn(2);
        AdminPanelScene.Build(null!);
        new GameObject("Demo").AddComponent<AdminDriver>();
    }

    sealed class AdminDriver : Behaviour
    {
        int step;

        protected override void Update()
        {
            // Acts on the second update only. The counter rises even when the panel is missing, so
            // there is no second try.
            if (++step != 2 || zq_AdminUserPanel.Instance is not { } panel) return;
            panel.ShowUserInfo(new LoginUserInfo
            {
                ID = 31, LoginName = "ember", NickName = "Ember", Kills = 842, Deaths = 510, Score = 29500, PlayTime = 760,
                Role = new PavixAccountRoleRef(0), Coins = [1250, 4, 0], ShopData = new zq_ShopUserData(),
            });
            // The date is set on the panel's current user, so it follows the call that shows the
            // account; the call without arguments then refreshes the panel with it.
            panel.m_currentUser.SetUserDate("2026-11-02 18:44:10");
            panel.ShowUserInfo();
            zq_AdminWindowManager.Log("information obtained.");
        }
    }
}
