using System.Globalization;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;

namespace Backend.Scripts;

/// <summary>
/// The best players by score ("top" = how many). Open to anyone, so it names players by nick only: the login
/// name is half of a sign-in and stays out ("name" is sent empty). Banned accounts are not ranked.
/// </summary>
public static class RankingScript
{
    public static RouteGroupBuilder MapRankingScript(this RouteGroupBuilder group)
    {
        group.MapPost(ScriptNames.Ranking, Handle);
        return group;
    }

    private static async Task<IResult> Handle(HttpContext http, BackendContext context, BackendDb db)
    {
        var form = await RequestForm.ReadAsync(http, context.Fields);
        string top = form.Plain("top") ?? "";
        if (!int.TryParse(top, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1) throw Refused.BadRequest("Field top must be a positive number.");
        count = Math.Min(count, context.Options.MaxRankingRows);
        int banned = context.Options.Roles.Banned;

        var players = await db.Accounts.AsNoTracking()
            .Where(a => a.Status != banned)
            .OrderByDescending(a => a.Score).ThenByDescending(a => a.Kills).ThenBy(a => a.Id)
            .Take(count)
            .Select(a => new RankedPlayer("", a.Nick, a.Kills, a.Deaths, a.Score, a.Status, 0))
            .ToListAsync();
        if (players.Count == 0) return Replies.Status(StatusCodes.Status204NoContent);
        return Replies.Json(new { players });
    }

    private sealed record RankedPlayer(string name, string nick, int kills, int deaths, int score, int status, int clan);
}
