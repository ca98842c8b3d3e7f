using System.Globalization;
using Backend.Accounts;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// A signed-in player's support ticket ("type"; "name" = the player's nick, "hash" of it): 1 submit "title" and
/// "content", 2 the open ticket ("reply|{message}|{reply}|{id}", empty without one), 5 close ticket "id". One
/// open ticket per account. The staff's list and answers (3, 4) belong to the admin panel and are refused here.
/// </summary>
public static class SupportScript
{
    public const int MaxTitle = 80, MaxContent = 2000;

    public static RouteGroupBuilder MapSupportScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Support, Handle).RequireRateLimiting(RateLimits.Auth);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Caller caller)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        var account = await caller.RequireAsync(form);
        string nick = form.Required("name");
        context.RequireHash(form, nick);
        if (nick != account.Nick) throw Refused.Forbidden("The form names another account than its session's.");
        var open = db.SupportTickets.Where(t => t.AccountId == account.Id && !t.Closed);
        switch (form.RequiredInt("type"))
        {
            case 1:
            {
                // The ticket reply joins fields with "|": none may hold one.
                string title = form.Required("title").Replace("|", ""), content = form.Required("content").Replace("|", "");
                if (title.Length < 3 || content.Length < 8 || title.Length > MaxTitle || content.Length > MaxContent)
                    throw Refused.BadRequest($"A ticket needs a title of 3 to {MaxTitle} characters and a message of 8 to {MaxContent}.");
                if (await open.AnyAsync()) return Replies.Status(StatusCodes.Status409Conflict, "Close the open ticket first.");
                db.SupportTickets.Add(new SupportTicket { AccountId = account.Id, Title = title, Message = content, CreatedAt = context.Now });
                await db.SaveChangesAsync();
                return Replies.Success();
            }
            case 2:
            {
                var ticket = await open.AsNoTracking().OrderByDescending(t => t.Id).FirstOrDefaultAsync();
                return Replies.Plain(ticket is null ? "" : string.Join("|", "reply", ticket.Message, ticket.Reply, ticket.Id.ToString(CultureInfo.InvariantCulture)));
            }
            case 5:
            {
                int id = form.RequiredInt("id");
                int closed = await open.Where(t => t.Id == id).ExecuteUpdateAsync(s => s.SetProperty(t => t.Closed, true));
                return closed > 0 ? Replies.Success() : Replies.Status(StatusCodes.Status404NotFound, "No open ticket of yours has that id.");
            }
            case 3:
            case 4:
                throw Refused.Forbidden("Tickets are answered in the admin panel.");
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }
}
