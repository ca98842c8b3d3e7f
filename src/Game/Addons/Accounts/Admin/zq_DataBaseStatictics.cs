/*
 * Loads the account totals when the page starts and writes them to its labels. GetDataBaseStats
 * can be called again to refresh; it shows the loading view, posts a type 6 request to the Admin
 * script and hides the view as soon as a reply arrives, whatever the outcome.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The database's counts: players, recent players, banned players and the total play time.</summary>
public sealed class zq_DataBaseStatictics : zq_LoginWoxBase
{
    public Text? PlayersCountText, BanPlayersCountText, LastPlayersCountText, GamePlayTimeText;

    protected override void Start() => GetDataBaseStats();

    public void GetDataBaseStats()
    {
        zq_AdminWindowManager.SetLoading(true);
        var form = CreateForm(FormHashParm.None, true);
        // No player is involved, so the fixed name "admin" fills the name field and is also what
        // the hash is made from.
        zq_DataBaseUtils.AddSecureField(form, "name", "admin");
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash("admin"));
        zq_DataBaseUtils.AddSecureField(form, "type", 6);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
        {
            zq_AdminWindowManager.SetLoading(false);
            if (result.isError)
            {
                zq_AdminWindowManager.Log(result.RawText);
                result.PrintError();
                return;
            }
            if (result.resultState != PavixResult.Status.Success)
            {
                result.Print(true);
                return;
            }
            var parts = result.RawTextReadable.Split('|');
            // For example "success|1200|85|14|3600" gives 1200 players, 85 recent, 14 banned and a
            // play time formatted from 3600. A shorter reply leaves the labels unchanged.
            if (parts.Length < 5) return;
            if (PlayersCountText != null) PlayersCountText.text = parts[1];
            if (LastPlayersCountText != null) LastPlayersCountText.text = parts[2];
            if (BanPlayersCountText != null) BanPlayersCountText.text = parts[3];
            if (GamePlayTimeText != null) GamePlayTimeText.text = zq_DataBaseUtils.TimeFormat(zq_DataBaseUtils.ToInt(parts[4]));
        });
    }
}
