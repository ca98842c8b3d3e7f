/*
 * Runs one untracked query in which any single match is enough, and IsBannedAsync reuses it
 * without a device.
 */
using Backend.Rules;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Accounts;

/// <summary>Finds the ban that covers an address, a device or an account name.</summary>
public sealed class BanList(BackendDb db)
{
    public Task<Ban?> FindAsync(string address, string? deviceId, string? name)
    {
        string device = string.IsNullOrEmpty(deviceId) || deviceId == "none" ? "" : deviceId;
        string nameKey = string.IsNullOrEmpty(name) ? "" : NameRules.Key(name);
        // Ban rows can hold an empty address, so each part needs its non-empty guard; without it,
        // a blank value would match blank rows.
        return db.Bans.AsNoTracking().FirstOrDefaultAsync(b =>
            (b.Ip != "" && b.Ip == address) || (device != "" && b.DeviceId == device) || (nameKey != "" && b.NameKey == nameKey));
    }

    public async Task<bool> IsBannedAsync(string address, string? name) => await FindAsync(address, null, name) is not null;
}
