using Backend.Protocol;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Balances change by one conditional update each (never read-modify-write), with a ledger row in the same
/// transaction: an overdraft or an overflow changes nothing.
/// </summary>
public sealed class Coins(BackendDb db, BackendContext context)
{
    public int CurrencyCount => context.Options.InitialCoins.Length;

    public async Task<IReadOnlyList<long>> BalancesAsync(int accountId)
    {
        var rows = await db.CoinBalances.AsNoTracking().Where(b => b.AccountId == accountId).ToListAsync();
        var balances = new long[CurrencyCount];
        foreach (var row in rows)
            if (row.CoinId >= 0 && row.CoinId < balances.Length) balances[row.CoinId] = row.Balance;
        return balances;
    }

    /// <summary>The opening balances of a new account, inside the caller's transaction.</summary>
    public void Open(Account account)
    {
        long now = context.Now;
        var initial = context.Options.InitialCoins;
        for (int coin = 0; coin < initial.Length; coin++)
        {
            db.CoinBalances.Add(new CoinBalance { AccountId = account.Id, CoinId = coin, Balance = initial[coin] });
            if (initial[coin] != 0)
                db.CoinLedger.Add(new CoinLedgerEntry { AccountId = account.Id, CoinId = coin, Delta = initial[coin], BalanceAfter = initial[coin], Reason = "opening", At = now });
        }
    }

    /// <summary>Adds (positive delta) or deducts (negative delta); the new balance, or a refusal.</summary>
    public async Task<long> ChangeAsync(int accountId, int coinId, long delta, string reason)
    {
        if (coinId < 0 || coinId >= CurrencyCount) throw Refused.BadRequest("No such coin.");
        long amount = Math.Abs(delta);
        if (delta == 0 || amount > context.Options.MaxCoinChange) throw Refused.BadRequest("The amount must be a positive number under the cap.");

        long ceiling = context.Options.MaxBalance - Math.Max(delta, 0);
        long floor = Math.Max(-delta, 0);
        await EnsureRowAsync(accountId, coinId);
        await using var transaction = await db.Database.BeginTransactionAsync();
        int updated = await db.CoinBalances
            .Where(b => b.AccountId == accountId && b.CoinId == coinId && b.Balance >= floor && b.Balance <= ceiling)
            .ExecuteUpdateAsync(s => s.SetProperty(b => b.Balance, b => b.Balance + delta));
        if (updated == 0)
            throw Refused.Conflict(delta < 0 ? "The balance is too low." : "The balance would pass its limit.");
        long balance = await db.CoinBalances.Where(b => b.AccountId == accountId && b.CoinId == coinId).Select(b => b.Balance).FirstAsync();
        db.CoinLedger.Add(new CoinLedgerEntry { AccountId = accountId, CoinId = coinId, Delta = delta, BalanceAfter = balance, Reason = reason, At = context.Now });
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        return balance;
    }

    /// <summary>A currency added after the account was made starts at zero (made outside the change's transaction).</summary>
    private async Task EnsureRowAsync(int accountId, int coinId)
    {
        if (await db.CoinBalances.AnyAsync(b => b.AccountId == accountId && b.CoinId == coinId)) return;
        db.CoinBalances.Add(new CoinBalance { AccountId = accountId, CoinId = coinId });
        try
        {
            await db.SaveChangesAsync();
        }
        catch (DbUpdateException)
        {
            // A parallel change made it first.
            db.ChangeTracker.Clear();
        }
    }
}
