using System.Globalization;
using Backend.Accounts;
using Backend.Protocol;
using Backend.Rules;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// A signed-in player's support ticket ("type"; "name" = the player's nick, "hash" of it): 1 submit "title" and
/// "content", 2 the open ticket ("reply|{message}|{reply}|{id}", empty without one), 5 close ticket "id". One
/// open ticket per account. Staff (a moderator's or an admin's session): 3 every unanswered open ticket
/// ("title|message|reply|id|user" joined by "&&"), 4 answer ticket "id" with "reply". Stored texts lose "|",
/// "&&" and line breaks, so the joined replies always split back.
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
        int type = form.RequiredInt("type");
        var account = type is 3 or 4 ? await caller.RequireStaffAsync(form) : await caller.RequireAsync(form);
        string nick = form.Required("name");
        context.RequireHash(form, nick);
        if (nick != account.Nick) throw Refused.Forbidden("The form names another account than its session's.");
        var open = db.SupportTickets.Where(t => t.AccountId == account.Id && !t.Closed);
        switch (type)
        {
            case 1:
            {
                // The ticket reply joins fields with "|": none may hold one.
                string title = PlainText.Clean(form.Required("title"), MaxTitle + 1), content = PlainText.Clean(form.Required("content"), MaxContent + 1);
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
                return Replies.Plain(await AllUnansweredAsync(db));
            case 4:
            {
                int id = form.RequiredInt("id");
                string reply = PlainText.Clean(form.Required("reply"), MaxContent);
                if (reply.Length == 0) throw Refused.BadRequest("The reply is empty.");
                int answered = await db.SupportTickets.Where(t => t.Id == id && !t.Closed).ExecuteUpdateAsync(s => s.SetProperty(t => t.Reply, reply));
                return answered > 0 ? Replies.Success() : Replies.Status(StatusCodes.Status404NotFound, "No open ticket has that id.");
            }
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }

    /// <summary>Every unanswered open ticket, oldest first, with its player's nick.</summary>
    private static async Task<string> AllUnansweredAsync(BackendDb db)
    {
        var tickets = await db.SupportTickets.AsNoTracking()
            .Where(t => !t.Closed && t.Reply == "")
            .OrderBy(t => t.Id)
            .Join(db.Accounts, t => t.AccountId, a => a.Id, (t, a) => new { t.Title, t.Message, t.Reply, t.Id, a.Nick })
            .ToListAsync();
        return string.Join("&&", tickets.Select(t => string.Join("|", t.Title, t.Message, t.Reply, t.Id.ToString(CultureInfo.InvariantCulture), t.Nick)));
    }
}
