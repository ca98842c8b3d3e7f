using Backend.Accounts;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>
/// A signed-in player's purchase: plain "sid", "name" (the session's login name) with its "hash", "type" 0, "id"
/// (own), "line" (the record with the new item last) and "coinid". The "coins" price the game sends is ignored.
/// Replies "done|{new balance}".
/// </summary>
public static class ShopScript
{
    public static RouteGroupBuilder MapShopScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Shop, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, Caller caller, Shop shop)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        var account = await caller.RequireAsync(form);
        string name = form.Required("name");
        context.RequireHash(form, name);
        Caller.RequireNamed(account, loginName: name, id: form.Secure("id"));
        if (form.RequiredInt("type") != 0) throw Refused.BadRequest("Unknown type.");
        var bought = await shop.BuyAsync(account.Id, form.Required("line"), form.RequiredInt("coinid"));
        context.Log($"info: account {account.Id} bought {bought.Type},{bought.Id} for {bought.Price}");
        return Replies.Done(bought.Balance);
    }
}
