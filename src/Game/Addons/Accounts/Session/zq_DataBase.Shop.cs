using System.Globalization;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

public sealed partial class zq_DataBase
{
    /// <summary>
    /// Buys one item: the backend takes the price from its own catalogue, appends the entry and deducts once, and
    /// answers "done|{new balance}"; only then does the local record change. Guests change only their own copy.
    /// A refusal comes back with a line the player can read.
    /// </summary>
    public void PurchaseItem(ShopProductData item, int coinID, Action<bool, string> done)
    {
        LocalUser.ShopData ??= new zq_ShopUserData();
        var purchases = new List<zq_ShopPurchase>(LocalUser.ShopData.ShopPurchases) { new() { TypeID = (int)item.Type, ID = item.ID } };
        string line = zq_ShopData.CompilePurchases(purchases);
        if (!IsUserLogged)
        {
            ApplyPurchase(purchases, line);
            SubtractCoins(item.Price, coinID);
            Log.Info("Purchase successfully____zq_DataBase.Instance.isLogged==false");
            done(true, "");
            return;
        }

        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "type", 0);
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "coins", item.Price);
        zq_DataBaseUtils.AddSecureField(form, "coinid", coinID);
        zq_DataBaseUtils.AddSecureField(form, "line", line);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Shop), form, result =>
        {
            if (result.isError)
            {
                if (result.HTTPCode == 404) Log.Warning("Shop addon server script was not found, make sure you have upload it, check the Shop addon documentation.");
                else Log.Warning(result.ErrorText);
                done(false, PurchaseFailure(result));
                return;
            }
            string text = result.RawText.Trim();
            if (!text.StartsWith("done", StringComparison.Ordinal))
            {
                Log.Warning(text);
                done(false, PurchaseFailedText);
                return;
            }
            ApplyPurchase(purchases, line);
            // The backend deducted already: take its balance instead of sending a second deduction.
            var parts = text.Split('|');
            if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int balance))
                LocalUser.SetCoinLocally(coinID, balance);
            if (zq_TARQ.Coins.GetCoinData(coinID) is { } coin) zq_EventHandler.DispatchCoinUpdate(coin);
            HudLinks.CurrencyBar?.Refresh();
            FireUpdateData();
            Log.Info("Purchase successfully");
            done(true, "");
        });
    }

    public const string PurchaseFailedText = "The purchase did not go through. Try again.";
    public const string ShopUnavailableText = "The shop is not available right now.";
    public const string NoConnectionText = "Could not reach the server. Try again.";

    /// <summary>The backend's own refusal ("The item is owned already.") when it gave one; else what went wrong.</summary>
    static string PurchaseFailure(PavixResult result)
    {
        if (result.HTTPCode == 404) return ShopUnavailableText;
        if (result.HTTPCode == 0) return NoConnectionText;
        string reason = result.RawText.Trim();
        return reason.Length is > 0 and <= 80 && !reason.Contains('<') ? reason : PurchaseFailedText;
    }

    void ApplyPurchase(List<zq_ShopPurchase> purchases, string line)
    {
        LocalUser.ShopData!.ShopPurchases = purchases;
        LocalUser.ShopData.PurchasesSource = line;
    }
}
