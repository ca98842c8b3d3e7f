using Engine;
using TARQ.Runtime;

/// <summary>One bought item: its type and its id.</summary>
public sealed class zq_ShopPurchase
{
    public int TypeID;
    public int ID;
}

/// <summary>
/// The account's purchase record, read from the column "purchases": each entry "type,id-" in order, so the empty
/// list is the empty text.
/// </summary>
public sealed class zq_ShopUserData
{
    public string PurchasesSource = "";
    public List<zq_ShopPurchase> ShopPurchases = new();

    /// <summary>Fills the record from the sign-in table's "purchases" entry.</summary>
    public void SetRawData(IReadOnlyDictionary<string, string> table)
    {
        if (!table.TryGetValue("purchases", out var source))
        {
            Log.Warning("The account record has no purchases entry.");
            source = "";
        }
        PurchasesSource = source;
        ShopPurchases = Decompile(source);
    }

    public bool isItemPurchase(TARQItemType type, int id) => ShopPurchases.Any(p => p.TypeID == (int)type && p.ID == id);

    /// <summary>The entries of a purchase text; parts that are not two numbers are skipped.</summary>
    public static List<zq_ShopPurchase> Decompile(string source)
    {
        var list = new List<zq_ShopPurchase>();
        foreach (var part in (source ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = part.Split(',');
            if (fields.Length >= 2 && int.TryParse(fields[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int type)
                && int.TryParse(fields[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                list.Add(new zq_ShopPurchase { TypeID = type, ID = id });
            else Log.Warning("A purchase entry could not be read: " + part);
        }
        return list;
    }
}
