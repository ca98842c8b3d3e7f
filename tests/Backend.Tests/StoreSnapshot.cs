using System.Text.Json;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>Every row a write could touch, as one text: equal snapshots mean nothing changed.</summary>
public static class StoreSnapshot
{
    public static Task<string> TakeAsync(BackendRig rig) => rig.QueryAsync(async db =>
    {
        var accounts = await db.Accounts.AsNoTracking().OrderBy(a => a.Id).ToListAsync();
        var balances = await db.CoinBalances.AsNoTracking().OrderBy(b => b.AccountId).ThenBy(b => b.CoinId).ToListAsync();
        var ledger = await db.CoinLedger.AsNoTracking().OrderBy(l => l.Id).ToListAsync();
        var matches = await db.MatchSaves.AsNoTracking().OrderBy(m => m.AccountId).ThenBy(m => m.MatchId).ToListAsync();
        var bans = await db.Bans.AsNoTracking().OrderBy(b => b.Id).ToListAsync();
        var tickets = await db.SupportTickets.AsNoTracking().OrderBy(t => t.Id).ToListAsync();
        return JsonSerializer.Serialize(new { accounts, balances, ledger, matches, bans, tickets });
    });
}
