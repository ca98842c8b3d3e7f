/*
 * Changes the local user's coin balances and reports the changes to the backend. SaveNewCoins and
 * SubtractCoins both go through UpdateUserCoins, which changes LocalUser.Coins first and posts
 * afterwards, while SetCoinPurchase touches the balance only once a successful reply is in. In
 * both, a total in the reply overwrites the local number and is announced through zq_EventHandler.
 * For a guest, UpdateUserCoins stops after writing the guest copy.
 */
using System.Globalization;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

public sealed partial class zq_DataBase
{
    public void SaveNewCoins(int amount, int coinID) => UpdateUserCoins(amount, coinID, PavixCoinsOp.Add, null);

    public bool SubtractCoins(int amount, int coinID)
    {
        UpdateUserCoins(amount, coinID, PavixCoinsOp.Deduct, null);
        return true;
    }

    /// <summary>
    /// Changes a balance locally at once, then on the backend; the backend's new total replaces the local one.
    /// Guests keep their coins only in the guest copy.
    /// </summary>
    public void UpdateUserCoins(int amount, int coinID, PavixCoinsOp op, Action? callback)
    {
        if (coinID < 0)
        {
            Log.Error("There is no coin with the id " + coinID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Pads with zeros so that the index used below exists: [5] with coin 2 becomes [5, 0, 0].
        var coins = LocalUser.Coins;
        while (coins.Count <= coinID) coins.Add(0);
        if (op == PavixCoinsOp.Add) coins[coinID] += amount;
        else
        {
            if (coins[coinID] - amount <= 0) Log.Warning("User wallet shouldn't be negatived.");
            coins[coinID] -= amount;
            HudLinks.CurrencyBar?.Refresh();
        }
        // Must follow the balance change and precede the guest return: it writes only for guests,
        // whose path ends at the next line without running the callback.
        SaveGameDataToLocal();
        if (!IsUserLogged) return;

        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_UPDATE_USER_COINS);
        // The size of the change, not the new balance; "key" carries the direction.
        zq_DataBaseUtils.AddSecureField(form, "values", amount);
        zq_DataBaseUtils.AddSecureField(form, "param", coinID);
        zq_DataBaseUtils.AddSecureField(form, "key", (int)op);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            if (result.isError)
            {
                Log.Info(result.RawText);
                result.PrintError();
                return;
            }
            if (FullLogs) result.Print();
            if (result.resultState != PavixResult.Status.Success) result.Print(true);
            else if (int.TryParse(result.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int total))
            {
                // Overwrites instead of adding, since the local balance already holds the change:
                // 100 plus 50 shows 150 until a reply of 170 sets 170.
                LocalUser.SetCoinLocally(coinID, total);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "User coins updated, the new total is: {0}", total));
                if (zq_TARQ.Coins.GetCoinData(coinID) is { } coin) zq_EventHandler.DispatchCoinUpdate(coin);
                FireUpdateData();
            }
            else Log.Warning("Unknown response: " + result.RawText);
            // Runs for each reply that is not an error, also a refused or unreadable one, so it
            // does not tell success.
            callback?.Invoke();
        });
    }

    /// <summary>Records a coin purchase made with real money; the backend answers the coin's new total.</summary>
    public void SetCoinPurchase(CoinPurchaseData data, Action<bool>? callback)
    {
        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_SAVE_COINS_PURCHASE);
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        // CoinPurchaseData has only public fields, which System.Text.Json leaves out unless
        // IncludeFields is set.
        form.AddField("data", System.Text.Json.JsonSerializer.Serialize(data, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            result.Print();
            bool ok = result.resultState == PavixResult.Status.Success;
            if (ok && int.TryParse(result.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int total))
            {
                LocalUser.SetCoinLocally(data.coinID, total);
                if (zq_TARQ.Coins.GetCoinData(data.coinID) is { } coin) zq_EventHandler.DispatchCoinUpdate(coin);
            }
            // Reports the backend's status alone: a success whose text is not a number still
            // passes true and leaves the balance as it was.
            callback?.Invoke(ok);
        });
    }
}
