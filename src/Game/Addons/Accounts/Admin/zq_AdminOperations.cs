/*
 * Changes the coin balance of the player selected in zq_AdminUserPanel. Start fills the coin
 * names, NextCoin moves the choice round them, and UpdateCoins checks the amount, hands the
 * request to the confirmation window as a callback and posts it to the DataBase script from there.
 * A successful answer carries the new total, which is written to the local user before the panel
 * shows that user again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Runtime;

/// <summary>Adds coins to the selected player's balance or takes them away (the DataBase script's coin change, naming the player).</summary>
public sealed class zq_AdminOperations : zq_LoginWoxBase
{
    public InputField? coinsInputField;
    /// <summary>The chosen coin's name; the coin button steps through the game data's coins.</summary>
    public Text? coinLabel;
    public int coinIndex;
    readonly List<string> coinNames = new();

    protected override void Start() => SetupCoinWindow();

    public void SetupCoinWindow()
    {
        coinNames.Clear();
        foreach (var coin in zq_TARQ.Coins.GetAllCoins()) coinNames.Add(coin.CoinName);
        coinIndex = 0;
        ShowCoin();
    }

    public void NextCoin()
    {
        if (coinNames.Count == 0) return;
        // Wraps to the first coin after the last: with 3 coins, index 2 gives (2 + 1) % 3 = 0. The
        // count check above is needed because a remainder by zero throws.
        coinIndex = (coinIndex + 1) % coinNames.Count;
        ShowCoin();
    }

    void ShowCoin()
    {
        if (coinLabel != null) coinLabel.text = coinNames.Count > 0 ? coinNames[coinIndex].ToUpperInvariant() : "-";
    }

    /// <summary>A whole amount above 0, or null.</summary>
    public static int? Amount(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int amount) && amount > 0 ? amount : null;

    public void UpdateCoins(bool add)
    {
        // NumberStyles.None takes digits only, so "-5", "+5", " 5", "0" and a missing field all
        // stop here; the direction comes from add, not from a sign.
        if (Amount(coinsInputField?.text ?? "") is not int amount)
        {
            Log.Warning("Coins have to be > 0 to request an update operation.");
            zq_AdminWindowManager.Log("Coins have to be > 0 to request an update operation.");
            return;
        }
        var user = zq_AdminUserPanel.Instance?.CurrentUser;
        if (user is null || string.IsNullOrEmpty(user.LoginName)) return;
        // Copied now because NextCoin may move coinIndex before the callback runs; the request and
        // the local update must name the same coin.
        int coin = coinIndex;
        ConfirmOp(() =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Send: {0} to coinID {1}", amount, coin));
            var form = CreateForm(FormHashParm.None, true);
            zq_DataBaseUtils.AddSecureField(form, "id", user.ID);
            zq_DataBaseUtils.AddSecureField(form, "name", user.LoginName);
            zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(user.LoginName));
            zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_UPDATE_USER_COINS);
            zq_DataBaseUtils.AddSecureField(form, "values", amount);
            zq_DataBaseUtils.AddSecureField(form, "param", coin);
            zq_DataBaseUtils.AddSecureField(form, "key", add ? 1 : 2);
            WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
            {
                if (result.isError)
                {
                    zq_AdminWindowManager.Log(result.RawText);
                    result.PrintError();
                    return;
                }
                if (PavixSettings is { FullLogs: true }) result.Print();
                if (result.resultState != PavixResult.Status.Success)
                {
                    result.Print(true);
                    return;
                }
                if (!int.TryParse(result.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int total))
                {
                    Log.Warning("Unknown response: " + result.RawText);
                    return;
                }
                // The answer is read as the balance after the change, not the difference: adding
                // 50 to 100 expects "150" here.
                user.SetCoinLocally(coin, total);
                zq_AdminWindowManager.Log(string.Format(CultureInfo.InvariantCulture, "User coins updated, the new total is: {0}", total));
                zq_AdminUserPanel.Instance?.ShowUserInfo(user);
                // Amount rejects "0", so pressing again without typing a new amount sends nothing.
                if (coinsInputField != null) coinsInputField.text = "0";
            });
        });
    }

    public void ConfirmOp(Action callback) => zq_AdminWindowManager.ShowConfirmationWindow("Confirm Operation", callback);
}
