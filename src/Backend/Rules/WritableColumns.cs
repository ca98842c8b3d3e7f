using System.Linq.Expressions;
using Backend.Protocol;
using Backend.Store;

namespace Backend.Rules;

/// <summary>A column the client may name, and what it may hold.</summary>
public sealed record WritableColumn(string Key, Expression<Func<Account, int>>? Number, Expression<Func<Account, string>>? Text, int MaxLength = 0)
{
    public bool IsNumber => Number is not null;
}

/// <summary>
/// The only columns each DataBase operation may touch, by the name the client sends. A name not listed here
/// refuses the whole request: client-chosen names never reach SQL.
/// </summary>
public static class WritableColumns
{
    /// <summary>The match totals; a batch that writes them is a match save.</summary>
    public static readonly WritableColumn Kills = new("kills", a => a.Kills, null);
    public static readonly WritableColumn Deaths = new("deaths", a => a.Deaths, null);
    public static readonly WritableColumn Score = new("score", a => a.Score, null);
    public static readonly WritableColumn WalletPassword = new("walletpwd", null, a => a.WalletPwd, 128);

    private static readonly Dictionary<string, WritableColumn> Batch = Index(
        Kills, Deaths, Score,
        // The sign-ins counter's name starts with a blank on the wire.
        new(" NumOfAppOpened", a => a.NumOfAppOpened, null),
        new("NumOfDiamondRecharges", a => a.NumOfDiamondRecharges, null),
        new("NumOfRewarAdsWatched", a => a.NumOfRewarAdsWatched, null),
        new("NumOfReviveAdsPlayed", a => a.NumOfReviveAdsPlayed, null),
        new("NumOfMultiModePlayed", a => a.NumOfMultiModePlayed, null),
        new("NumOfSingleModePlayed", a => a.NumOfSingleModePlayed, null),
        new("NumOfWins", a => a.NumOfWins, null),
        new("NumOfItemPurchases", a => a.NumOfItemPurchases, null),
        new("NumOfWalletLogin", a => a.NumOfWalletLogin, null),
        new("walletname", null, a => a.WalletName, 64),
        new("walletid", null, a => a.WalletId, 64),
        WalletPassword,
        new("pkey", null, a => a.PKey, 8192));

    private static readonly Dictionary<string, WritableColumn> Lookup = Index(new WritableColumn("nick", null, a => a.NickKey, 64));

    private static readonly Dictionary<string, WritableColumn> Values = Index(
        new WritableColumn("meta", null, a => a.Meta, 16384),
        new WritableColumn("friends", null, a => a.Friends, 4096));

    /// <summary>The column an operation may use under that name, or null.</summary>
    public static WritableColumn? For(int typ, string key)
    {
        var table = typ switch { DataBaseTyp.UpdateBatch => Batch, DataBaseTyp.UserExists => Lookup, DataBaseTyp.SaveValue => Values, _ => null };
        return table is not null && table.TryGetValue(key, out var column) ? column : null;
    }

    public static bool IsMatchTotal(WritableColumn column) => column == Kills || column == Deaths || column == Score;

    private static Dictionary<string, WritableColumn> Index(params WritableColumn[] columns) =>
        columns.ToDictionary(c => c.Key, StringComparer.Ordinal);
}
