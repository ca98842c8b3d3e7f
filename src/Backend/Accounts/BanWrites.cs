using System.Net;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>
/// Setting and lifting bans (the admin panel's). An account is banned only here, and its status follows: the
/// ban row covers its name, and the address and device it was last seen with.
/// </summary>
public sealed class BanWrites(BackendDb db, BackendContext context)
{
    public const int MaxReasonLength = 200;

    private RolePositions Roles => context.Options.Roles;

    public async Task BanAsync(Account actor, Account target, string reason)
    {
        if (Moderation.RefuseBan(Roles, actor.Id, actor.Status, target.Id, target.Status) is { } refusal) throw Refused.Forbidden(refusal);
        reason = PlainText.Clean(reason, MaxReasonLength);
        if (reason.Length == 0) throw Refused.BadRequest("Write an reason to ban this user.");

        await using var transaction = await db.Database.BeginTransactionAsync();
        await db.Bans.Where(b => b.NameKey == target.NameKey).ExecuteDeleteAsync();
        db.Bans.Add(new Ban
        {
            NameKey = target.NameKey,
            Name = target.Name,
            Ip = BannableAddress(target.Ip),
            DeviceId = target.DeviceId,
            Reason = reason,
            By = actor.Nick,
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
        await db.Bans.Where(b => b.NameKey == target.NameKey).ExecuteDeleteAsync();
        await db.Accounts.Where(a => a.Id == target.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, Roles.Default));
        await transaction.CommitAsync();
    }

    /// <summary>
    /// The device a later ban of the account covers, from its after-sign-in check. That check carries no session,
    /// so only a client at the address the account last signed in from may set it: nobody else can tie their
    /// victim's ban to a device of their choosing.
    /// </summary>
    public async Task RememberDeviceAsync(string? name, string address, string? device)
    {
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(device) || device == "none" || device.Length > 128) return;
        string key = NameRules.Key(name);
        await db.Accounts.Where(a => a.NameKey == key && a.Ip == address && a.DeviceId != device)
            .ExecuteUpdateAsync(s => s.SetProperty(a => a.DeviceId, device));
    }

    /// <summary>
    /// Loopback is every local player's address (the embedded backend, a test machine): banning it would lock out
    /// everyone on the host, so it is never stored.
    /// </summary>
    private static string BannableAddress(string address) =>
        IPAddress.TryParse(address, out var parsed) && !IPAddress.IsLoopback(parsed) ? address : "";
}
