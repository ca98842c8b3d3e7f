/*
 * Writes columns of a single account with ExecuteUpdateAsync. For match totals and play time the
 * limits sit in the WHERE clause, so check and write are one statement and zero updated rows means
 * refusal. UpdateBatchAsync validates the whole batch first, then records the match and updates
 * the columns in one transaction; the other methods need no transaction of their own. The account
 * passed in supplies only its Id, and its loaded properties are not refreshed by these writes.
 */
using System.Globalization;
using System.Linq.Expressions;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Query;

namespace Backend.Accounts;

/// <summary>
/// Column writes the client asks for, each checked against the operation's whitelist and written by one
/// conditional statement: a refused batch changes nothing.
/// </summary>
public sealed class AccountWrites(BackendDb db, BackendContext context, WalletSecrets walletSecrets)
{
    /// <summary>One "key"/"values" batch; a batch with totals is a match save and needs the match's id.</summary>
    public async Task UpdateBatchAsync(Account account, string keys, string values, string? matchId)
    {
        // Names and values pair up by position, so a value that itself contains "|" makes the
        // counts differ and the batch is refused.
        var names = keys.Split('|');
        var texts = values.Split('|');
        if (names.Length != texts.Length) throw Refused.BadRequest("The batch has a different number of keys and values.");
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Length) throw Refused.BadRequest("The batch names a column twice.");

        var numbers = new List<(WritableColumn Column, int Value)>();
        var strings = new List<(WritableColumn Column, string Value)>();
        for (int i = 0; i < names.Length; i++)
        {
            var column = WritableColumns.For(DataBaseTyp.UpdateBatch, names[i]) ?? throw Refused.BadRequest($"The column \"{names[i]}\" may not be written.");
            if (column.IsNumber)
            {
                // NumberStyles.None accepts digits only: "12" passes, while "-1", "+1", " 1",
                // "1.0" and anything above 2147483647 are refused.
                if (!int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                    throw Refused.BadRequest($"The value of {names[i]} is not a whole number from 0.");
                numbers.Add((column, number));
            }
            else
            {
                if (!StoredText.FitsReplyLine(texts[i], column.MaxLength)) throw Refused.BadRequest($"The value of {names[i]} is too long or holds a line break.");
                // The key-store password is kept sealed; only its owner's sign-in reply opens it.
                strings.Add((column, column == WritableColumns.WalletPassword ? walletSecrets.Seal(texts[i]) : texts[i]));
            }
        }

        // Only number columns make a batch a match save; a batch of texts needs no match id and
        // records no match.
        bool isMatch = numbers.Count > 0;
        if (isMatch && !MatchRules.IsWellFormedMatchId(matchId)) throw Refused.BadRequest("A batch with match totals needs the match's id.");

        var caps = context.Options.MatchCaps;
        IQueryable<Account> target = db.Accounts.Where(a => a.Id == account.Id);
        // Each total adds a condition on the stored value. With a new value of 120 and a cap of
        // 50, the stored one must lie from 70 to 120: 69 would grow too much, 121 would go down,
        // and 120 itself is allowed. The query does not run until the update below.
        foreach (var (column, value) in numbers)
            target = target.Where(Within(column.Number!, value - MatchRules.CapFor(column, caps), value));

        // Leaving without a commit rolls back, so when the totals are refused the match record
        // goes too, and the same match id can be sent again.
        await using var transaction = await db.Database.BeginTransactionAsync();
        if (isMatch)
        {
            if (await db.MatchSaves.AnyAsync(m => m.AccountId == account.Id && m.MatchId == matchId))
                throw Refused.Conflict("This match is saved already.");
            db.MatchSaves.Add(new MatchSave { AccountId = account.Id, MatchId = matchId!, SavedAt = context.Now });
            try
            {
                // Two requests for the same match can both pass the check above before either
                // commits, so a failed insert is reported as the same conflict. SaveChangesAsync
                // also writes any other pending changes tracked by db.
                await db.SaveChangesAsync();
            }
            catch (DbUpdateException)
            {
                throw Refused.Conflict("This match is saved already.");
            }
        }
        int updated = await target.ExecuteUpdateAsync(set =>
        {
            foreach (var (column, value) in numbers) set.SetProperty(column.Number!, value);
            foreach (var (column, value) in strings) set.SetProperty(column.Text!, value);
        });
        // One total out of range fails the whole WHERE clause, so no column is written, texts
        // included. A missing account also ends here.
        if (updated == 0) throw Refused.Conflict("The totals may not go down, nor grow past the cap of one match.");
        await transaction.CommitAsync();
    }

    /// <summary>One raw column ("meta", "friends").</summary>
    public async Task SaveValueAsync(Account account, string key, string value)
    {
        var column = WritableColumns.For(DataBaseTyp.SaveValue, key) ?? throw Refused.BadRequest($"The column \"{key}\" may not be written.");
        if (!StoredText.FitsReplyLine(value, column.MaxLength)) throw Refused.BadRequest($"The value of {key} is too long or holds a line break.");
        if (key == "meta" && !StoredText.IsJsonObjectOrEmpty(value)) throw Refused.BadRequest("The metadata must be a JSON object.");
        await db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(set => set.SetProperty(column.Text!, value));
    }

    /// <summary>
    /// Adds the minutes to the stored play time and returns the total read back afterwards.
    /// </summary>
    public async Task<int> AddPlayTimeAsync(Account account, int minutes)
    {
        if (minutes < 1 || minutes > context.Options.MaxPlayMinutesPerSave) throw Refused.BadRequest("The minutes must be a positive number under the cap.");
        // Keeps the sum within an int: for 30 minutes the stored value may be at most 2147483617.
        // The addition happens in the database, so concurrent saves both count.
        int ceiling = int.MaxValue - minutes;
        int updated = await db.Accounts.Where(a => a.Id == account.Id && a.PlayTime <= ceiling)
            .ExecuteUpdateAsync(set => set.SetProperty(a => a.PlayTime, a => a.PlayTime + minutes));
        if (updated == 0) throw Refused.Conflict("The play time is at its limit.");
        // A separate query, so the total may already include another request's minutes.
        return await db.Accounts.Where(a => a.Id == account.Id).Select(a => a.PlayTime).FirstAsync();
    }

    public Task UpdateIpAsync(Account account, string address) =>
        db.Accounts.Where(a => a.Id == account.Id).ExecuteUpdateAsync(set => set.SetProperty(a => a.Ip, address));

    /// <summary>column BETWEEN low AND high, with both bounds sent as parameters.</summary>
    private static Expression<Func<Account, bool>> Within(Expression<Func<Account, int>> column, int low, int high)
    {
        // EF Core turns a property read on a captured object into a parameter, whereas a bare
        // constant would be written into the SQL and give different text for each value.
        var bounds = new Bounds(low, high);
        var holder = Expression.Constant(bounds);
        var body = Expression.AndAlso(
            Expression.GreaterThanOrEqual(column.Body, Expression.Property(holder, nameof(Bounds.Low))),
            Expression.LessThanOrEqual(column.Body, Expression.Property(holder, nameof(Bounds.High))));
        // The column's own parameter is reused because column.Body refers to that very object; a
        // new one would leave the body unbound.
        return Expression.Lambda<Func<Account, bool>>(body, column.Parameters);
    }

    private sealed record Bounds(int Low, int High);
}
