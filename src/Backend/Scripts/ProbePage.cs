using Backend.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Backend.Scripts;

/// <summary>The connectivity probe: a page that answers 200 to a plain GET, so a game on a LAN can point its probe here.</summary>
public static class ProbePage
{
    public const string Path = "/probe";

    public static IEndpointRouteBuilder MapProbePage(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(Path, () => Replies.Plain("ok"));
        return routes;
    }
}
