/// <summary>A coin purchase made with real money, sent to the backend as JSON.</summary>
public sealed class CoinPurchaseData
{
    public string productID = "";
    public int coins;
    public int coinID;
    public string receipt = "";
}

/// <summary>The store's receipt of a coin purchase.</summary>
public sealed class PurchaseReceipt(string method, string orderid, string transid)
{
    public string method = method;
    public string orderid = orderid;
    public string transid = transid;
}

/// <summary>Holder of the backend's JSON records.</summary>
public static class JsonPavixStructures;
