using Microsoft.AspNetCore.Http;

namespace Backend.Protocol;

/// <summary>Thrown by the shared checks (form, session, whitelists) to refuse the request with a status.</summary>
public sealed class Refused(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static Refused BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static Refused NoSession() => new(StatusCodes.Status401Unauthorized, "No signed-in session.");
    public static Refused Forbidden(string reason) => new(StatusCodes.Status403Forbidden, reason);
    public static Refused NotFound(string reason) => new(StatusCodes.Status404NotFound, reason);
    public static Refused Conflict(string reason) => new(StatusCodes.Status409Conflict, reason);
}
