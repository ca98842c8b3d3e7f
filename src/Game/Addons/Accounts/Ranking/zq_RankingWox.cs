using Engine;
using TARQ.Runtime;

/// <summary>
/// The ranking window: asks the Ranking script for the best players and lists them, the local player's row
/// first. Rows are matched to the local player by nick, since the backend keeps login names to itself.
/// </summary>
public sealed class zq_RankingWox : Behaviour
{
    public LoginUserInfo? thisPlayer;
    public int thisUserRank;
    public bool FetchOnStart = true;
    public int Top = 100;
    public GameObject? Content;
    public GameObject? RowTemplate;
    public Transform? RankingPanel;
    public Players? players;
    public zq_LoginWoxDataBase? LoginDataBase;
    public List<GameObject> currentList = new();
    public bool Requesting;
    public bool firstFetchComplete;

    /// <summary>The local player's row, when it was made (it is not in <see cref="currentList"/>).</summary>
    public GameObject? LocalRow { get; private set; }

    zq_PavixWebRequest? webRequest;
    zq_PavixWebRequest WebRequest => webRequest ??= new zq_PavixWebRequest(this);

    protected override void Awake()
    {
        BundleManager.Singleton?.CloseLoadingPanel();
        LoginDataBase = zq_LoginWoxDataBase.Instance;
    }

    protected override void OnEnable()
    {
        if (FetchOnStart && !firstFetchComplete && !Requesting) Fetch();
    }

    public void Open()
    {
        Content?.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        if (Requesting) return;
        Clean();
        Fetch();
    }

    public void Clean()
    {
        foreach (var row in currentList) Destroy(row);
        currentList.Clear();
        if (LocalRow != null) Destroy(LocalRow);
        LocalRow = null;
    }

    public void SwitchToMenuScene() => MatchLinks.LoadMenuScene();

    void Fetch()
    {
        Requesting = true;
        var form = new WebForm();
        form.AddField("top", Top);
        WebRequest.POST(zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Ranking), form, result =>
        {
            firstFetchComplete = true;
            Requesting = false;
            if (result.isError)
            {
                result.PrintError();
                return;
            }
            if (result.HTTPCode == 204)
            {
                Log.Info("Not player registered yet.");
                return;
            }
            var reply = result.FromJson<Players>();
            if (reply is null)
            {
                Log.Warning("Unexpected response: " + result.RawText);
                return;
            }
            ShowPlayers(reply);
        });
    }

    /// <summary>Rows for a reply: the local player's first, then everyone else in the reply's order.</summary>
    public void ShowPlayers(Players reply)
    {
        players = reply;
        var ranked = reply.players.Select(p => p.GetLoginUserInfo()).ToList();
        Clean();
        string localNick = zq_DataBase.IsUserLogged ? zq_DataBase.LocalLoggedUser.NickName : "";
        int local = localNick.Length == 0 ? -1 : ranked.FindIndex(p => string.Equals(p.NickName, localNick, StringComparison.OrdinalIgnoreCase));
        thisPlayer = local >= 0 ? ranked[local] : null;
        thisUserRank = Math.Max(local, 0);
        // A local player outside the list gets no first row: there is no position to show.
        if (thisPlayer != null)
        {
            LocalRow = NewRow(thisPlayer, thisUserRank + 1);
            if (LocalRow?.GetComponent<zq_RankingUIWox>() is { background: { } background } row) background.color = row.ModColor;
        }
        for (int i = 0; i < ranked.Count; i++)
        {
            if (i == local) continue;
            if (NewRow(ranked[i], i + 1) is { } made) currentList.Add(made);
        }
    }

    GameObject? NewRow(LoginUserInfo user, int rank)
    {
        if (RowTemplate == null || RankingPanel == null) return null;
        var row = Instantiate(RowTemplate, RankingPanel);
        row.SetActive(true);
        row.GetComponent<zq_RankingUIWox>()?.SetInfo(user, rank);
        return row;
    }
}
