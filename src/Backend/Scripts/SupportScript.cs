using System.Globalization;
using System.Text;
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
/// Support tickets ("type"): 1 submit, 2 the player's open ticket, 5 close it; staff: 3 every unanswered ticket,
/// 4 answer one. Every request needs a signed-in session ("sid") whose account's nick is the form's "name"; a
/// player sees and closes only their own ticket and holds one open ticket at a time.
/// </summary>
public static class SupportScript
{
    public const int MaxTitleLength = 64;
    public const int MaxTextLength = 1000;

    public static RouteGroupBuilder MapSupportScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Support, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db, Caller caller)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        int type = form.RequiredInt("type");
        bool staffOnly = type is SupportType.AllTickets or SupportType.Answer;
        var account = staffOnly ? await caller.RequireStaffAsync(form) : await caller.RequireAsync(form);
        string nick = form.Required("name");
        context.RequireHash(form, nick);
        if (nick != account.Nick) throw Refused.Forbidden("The form names another account than its session's.");

        switch (type)
        {
            case SupportType.Submit:
                return await SubmitAsync(db, context, account, form);
            case SupportType.OwnTicket:
                var own = await db.Tickets.AsNoTracking().Where(t => t.AccountId == account.Id && !t.Closed).OrderBy(t => t.Id).FirstOrDefaultAsync();
                if (own is null) return Replies.Status(StatusCodes.Status204NoContent);
                return Replies.Plain(string.Join("|", "reply", own.Message, own.Reply, own.Id.ToString(CultureInfo.InvariantCulture)));
            case SupportType.Close:
                int closeId = form.RequiredInt("id");
                int closed = await db.Tickets.Where(t => t.Id == closeId && t.AccountId == account.Id && !t.Closed)
                    .ExecuteUpdateAsync(s => s.SetProperty(t => t.Closed, true));
                return closed == 0 ? Replies.Status(StatusCodes.Status404NotFound, "No such open ticket of yours.") : Replies.Success();
            case SupportType.AllTickets:
                return Replies.Plain(await AllUnansweredAsync(db));
            case SupportType.Answer:
                int answerId = form.RequiredInt("id");
                string reply = PlainText.Clean(form.Required("reply"), MaxTextLength);
                if (reply.Length == 0) throw Refused.BadRequest("The reply is empty.");
                int answered = await db.Tickets.Where(t => t.Id == answerId && !t.Closed).ExecuteUpdateAsync(s => s.SetProperty(t => t.Reply, reply));
                return answered == 0 ? Replies.Status(StatusCodes.Status404NotFound, "No such open ticket.") : Replies.Success();
            default:
                throw Refused.BadRequest("Unknown type.");
        }
    }

    private static async Task<IResult> SubmitAsync(BackendDb db, BackendContext context, Account account, RequestForm form)
    {
        string title = PlainText.Clean(form.Required("title"), MaxTitleLength);
        string message = PlainText.Clean(form.Required("content"), MaxTextLength);
        if (title.Length == 0 || message.Length == 0) throw Refused.BadRequest("A ticket needs a title and a message.");
        await using var transaction = await db.Database.BeginTransactionAsync();
        if (await db.Tickets.AnyAsync(t => t.AccountId == account.Id && !t.Closed)) throw Refused.Conflict("You have an open ticket already.");
        db.Tickets.Add(new SupportTicket { AccountId = account.Id, Title = title, Message = message, CreatedAt = context.Now });
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        return Replies.Success();
    }

    /// <summary>"title|message|reply|id|user" per ticket, joined by "&&", oldest first; the user is the nick.</summary>
    private static async Task<string> AllUnansweredAsync(BackendDb db)
    {
        var tickets = await db.Tickets.AsNoTracking()
            .Where(t => !t.Closed && t.Reply == "")
            .OrderBy(t => t.Id)
            .Join(db.Accounts, t => t.AccountId, a => a.Id, (t, a) => new { t.Title, t.Message, t.Reply, t.Id, a.Nick })
            .ToListAsync();
        var text = new StringBuilder();
        foreach (var t in tickets)
        {
            if (text.Length > 0) text.Append("&&");
            text.Append(t.Title).Append('|').Append(t.Message).Append('|').Append(t.Reply).Append('|')
                .Append(t.Id.ToString(CultureInfo.InvariantCulture)).Append('|').Append(t.Nick);
        }
        return text.ToString();
    }
}
