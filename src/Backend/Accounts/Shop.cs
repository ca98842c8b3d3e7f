using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// A purchase: the item is the one entry the client's new record adds to the stored one; its price comes from the
/// catalogue. The entry is appended and the price deducted in one transaction, each by a conditional update, so a
/// repeated or parallel confirmation and an overdraft change nothing.
/// </summary>
public sealed class Shop(BackendDb db, Coins coins, ShopCatalogue catalogue)
{
    public sealed record Bought(int Type, int Id, int Price, long Balance);

    public async Task<Bought> BuyAsync(int accountId, string line, int coinId)
    {
        string stored = await db.Accounts.Where(a => a.Id == accountId).Select(a => a.Purchases).FirstAsync();
        var owned = PurchaseRecord.Parse(stored);
        var added = PurchaseRecord.Parse(line).Where(e => !owned.Contains(e)).Distinct().ToList();
        if (added.Count == 0) throw Refused.Conflict("The item is owned already.");
        if (added.Count > 1) throw Refused.BadRequest("One purchase buys one item.");
        var (type, id) = added[0];
        var item = catalogue.Find(type, id);
        if (item is not { Purchasable: true }) throw Refused.BadRequest("That item is not for sale.");
        if (coinId < 0 || coinId >= coins.CurrencyCount || item.BlockedCoins.Contains(coinId)) throw Refused.BadRequest("That coin cannot pay for the item.");

        await coins.EnsureRowAsync(accountId, coinId);
        await using var transaction = await db.Database.BeginTransactionAsync();
        string updatedRecord = stored + PurchaseRecord.Entry(type, id);
        int written = await db.Accounts.Where(a => a.Id == accountId && a.Purchases == stored)
            .ExecuteUpdateAsync(s => s.SetProperty(a => a.Purchases, updatedRecord));
        if (written == 0) throw Refused.Conflict("Another purchase changed the record first.");
        long balance = item.Price >= 1
            ? await coins.ChangeAsync(accountId, coinId, -item.Price, $"shop {type},{id}")
            : (await coins.BalancesAsync(accountId))[coinId];
        await transaction.CommitAsync();
        return new Bought(type, id, item.Price, balance);
    }
}
