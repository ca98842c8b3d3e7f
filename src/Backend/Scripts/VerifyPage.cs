/*
 * Builds the link for the verification mail and answers it when opened. Link puts the plain key in
 * the query, while registration stores its hash on the account, so the GET handler hashes the key
 * it receives and confirms the unverified account holding that hash.
 */
using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>The page the verification mail links to: opening it confirms the account.</summary>
public static class VerifyPage
{
    public static string Link(BackendContext context, string key) =>
        $"{context.PublicUrl}{context.Options.HostPath}{ScriptNames.Verify}?key={Uri.EscapeDataString(key)}";

    public static RouteGroupBuilder MapVerifyPage(this RouteGroupBuilder group)
    {
        group.MapGet(ScriptNames.Verify, async (string? key, BackendDb db) =>
        {
            if (string.IsNullOrEmpty(key)) return Replies.Status(StatusCodes.Status404NotFound, "This link is not valid.");
            string hash = Keys.Hash(key);
            // Test and change are one UPDATE, run at once without SaveChanges. It sets Verified
            // and empties the hash, so opening the link again matches no row and gets the 404.
            int confirmed = await db.Accounts.Where(a => !a.Verified && a.VerifyKeyHash == hash)
                .ExecuteUpdateAsync(s => s.SetProperty(a => a.Verified, true).SetProperty(a => a.VerifyKeyHash, ""));
            return confirmed > 0
                ? Replies.Plain("Your account is confirmed. You can sign in now.")
                : Replies.Status(StatusCodes.Status404NotFound, "This link is not valid, or it was used already.");
        });
        return group;
    }
}
