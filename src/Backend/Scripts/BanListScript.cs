using System.Globalization;
using Backend.Accounts;
using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>
/// Ban checks ("typ"): 2 this address or device (start-up), 3 this address or account name (while signed in),
/// 4 the account, address or device (after sign-in). A ban answers 202 (with the ban as JSON for 2 and 4);
/// anything else 200 with an empty body. The address is always the connection's own.
/// </summary>
public static class BanListScript
{
    public static RouteGroupBuilder MapBanListScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.BanList, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BanList bans, BanWrites writes)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        int typ = form.RequiredInt("typ");
        if (typ == 4) await writes.RememberDeviceAsync(form.Plain("name"), form.Address, form.Plain("deviceId"));
        var ban = typ switch
        {
            2 => await bans.FindAsync(form.Address, form.Plain("deviceId"), null),
            3 => await bans.FindAsync(form.Address, null, form.Required("name")),
            4 => await bans.FindAsync(form.Address, form.Plain("deviceId"), form.Required("name")),
            _ => throw Refused.BadRequest("Unknown typ."),
        };
        if (ban is null) return Replies.Plain("");
        if (typ == 3) return Replies.Status(StatusCodes.Status202Accepted, "banned");
        return Results.Json(new Dictionary<string, string>
        {
            ["id"] = ban.Id.ToString(CultureInfo.InvariantCulture),
            ["name"] = ban.Name,
            ["reason"] = ban.Reason,
            ["ip"] = ban.Ip,
            ["by"] = ban.By,
        }, statusCode: StatusCodes.Status202Accepted);
    }
}
