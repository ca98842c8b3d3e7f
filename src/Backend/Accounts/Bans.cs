using System.Net;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>Bans by account, address and device. An account is banned only here, and its status follows.</summary>
public sealed class Bans(BackendDb db, BackendContext context)
{
    public const int MaxReasonLength = 200;

    private RolePositions Roles => context.Options.Roles;

    /// <summary>The first ban that names the account, the address or the device; empty parts match nothing.</summary>
    public Task<Ban?> FindAsync(int? accountId, string? address, string? device)
    {
        address = BannableAddress(address);
        device = string.IsNullOrEmpty(device) || device == "none" ? null : device;
        if (accountId is null && address is null && device is null) return Task.FromResult<Ban?>(null);
        return db.Bans.AsNoTracking()
            .Where(b => (accountId != null && b.AccountId == accountId)
                || (address != null && b.Address == address)
                || (device != null && b.Device == device))
            .OrderBy(b => b.Id)
            .FirstOrDefaultAsync();
    }

    public async Task BanAsync(Account actor, Account target, string reason)
    {
        if (Moderation.RefuseBan(Roles, actor.Id, actor.Status, target.Id, target.Status) is { } refusal) throw Refused.Forbidden(refusal);
        reason = PlainText.Clean(reason, MaxReasonLength);
        if (reason.Length == 0) throw Refused.BadRequest("Write an reason to ban this user.");

        await using var transaction = await db.Database.BeginTransactionAsync();
        await db.Bans.Where(b => b.AccountId == target.Id).ExecuteDeleteAsync();
        db.Bans.Add(new Ban
        {
            AccountId = target.Id,
            Name = target.Name,
            Address = BannableAddress(target.Ip) ?? "",
            Device = target.DeviceId,
            Reason = reason,
            Author = actor.Nick,
            CreatedAt = context.Now,
        });
        await db.SaveChangesAsync();
        await db.Accounts.Where(a => a.Id == target.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, Roles.Banned));
        await transaction.CommitAsync();
    }

    public async Task RestoreAsync(Account actor, Account target)
    {
        if (Moderation.RefuseRestore(Roles, actor.Status, target.Status) is { } refusal) throw Refused.Forbidden(refusal);
        if (target.Status != Roles.Banned) throw Refused.Conflict("The account is not banned.");
        await using var transaction = await db.Database.BeginTransactionAsync();
        await db.Bans.Where(b => b.AccountId == target.Id).ExecuteDeleteAsync();
        await db.Accounts.Where(a => a.Id == target.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, Roles.Default));
        await transaction.CommitAsync();
    }

    /// <summary>
    /// Loopback is every local player's address (the embedded backend, a test machine): banning it would lock out
    /// everyone on the host, so it is never stored or matched.
    /// </summary>
    private static string? BannableAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || !IPAddress.TryParse(address, out var parsed) || IPAddress.IsLoopback(parsed)) return null;
        return address;
    }
}
