using System.Text.RegularExpressions;
using Backend.Accounts;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>
/// Whitelisting of a signed-in player's wallet on the game contract: plain "sid", "name" (the session's login
/// name) with its "hash", "type" 1 and "address", which must be the wallet the account saved. Replies
/// "success|{transaction hash}"; 404 while the backend has no chain, 502 when the chain refuses.
/// </summary>
public static partial class WalletScript
{
    public static RouteGroupBuilder MapWalletScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Wallet, Handle);
        return group;
    }

    [GeneratedRegex("^0x[0-9a-fA-F]{40}$")]
    private static partial Regex WalletAddress();

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, Caller caller, Whitelister whitelister)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        var account = await caller.RequireAsync(form);
        string name = form.Required("name");
        context.RequireHash(form, name);
        Caller.RequireNamed(account, loginName: name, id: null);
        if (form.RequiredInt("type") != 1) throw Refused.BadRequest("Unknown type.");
        string address = form.Required("address");
        if (!WalletAddress().IsMatch(address)) throw Refused.BadRequest("Not a wallet address.");
        // Only the account's own saved wallet: nobody whitelists an address of their choosing.
        if (!string.Equals(address, account.WalletId, StringComparison.OrdinalIgnoreCase)) throw Refused.Forbidden("That is not this account's wallet.");
        if (!whitelister.IsOn) return Replies.Status(StatusCodes.Status404NotFound);
        try
        {
            string hash = await whitelister.WhitelistAsync(address, http.RequestAborted);
            context.Log($"info: account {account.Id} whitelisted on chain");
            return Replies.Success("|" + hash);
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            context.Log($"warn: whitelisting of account {account.Id} failed: {e.GetType().Name}");
            return Replies.Status(StatusCodes.Status502BadGateway);
        }
    }
}
