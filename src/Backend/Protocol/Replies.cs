using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Backend.Protocol;

/// <summary>
/// Every reply of every script is made here: "success" lines, numeric codes as 200 bodies, refusals by status.
/// The client reads a body that starts with "success" as a success and every status from 400 as an error.
/// </summary>
public static class Replies
{
    public const string SuccessWord = "success";

    public static IResult Success(string text = "") => Body(StatusCodes.Status200OK, SuccessWord + text);

    public static IResult Success(long number) => Success(number.ToString(CultureInfo.InvariantCulture));

    public static IResult Code(ErrorCode code) => Body(StatusCodes.Status200OK, ((int)code).ToString(CultureInfo.InvariantCulture));

    /// <summary>A plain body that is not a success line (the Init and Security replies, the probe page).</summary>
    public static IResult Plain(string text) => Body(StatusCodes.Status200OK, text);

    /// <summary>A refusal or a non-error outcome told by its status (401, 403, 409, 202, 204, ...).</summary>
    public static IResult Status(int status, string text = "") =>
        status == StatusCodes.Status204NoContent ? Results.StatusCode(status) : Body(status, text);

    /// <summary>
    /// The sign-in reply: "success", then one "key|value" line per field. Encrypted for a run that asked for the
    /// public key, because it carries the wallet password and key store.
    /// </summary>
    public static IResult SignIn(IEnumerable<KeyValuePair<string, string>> fields, ReplyCipher cipher, string? encryptForSid)
    {
        var text = new StringBuilder(SuccessWord);
        foreach (var (key, value) in fields) text.Append('\n').Append(key).Append('|').Append(value);
        string body = text.ToString();
        return Body(StatusCodes.Status200OK, encryptForSid is null ? body : cipher.Encrypt(body, encryptForSid));
    }

    public static IResult Json(object value) => Results.Json(value);

    private static IResult Body(int status, string text) => Results.Text(text, "text/plain; charset=utf-8", Encoding.UTF8, status);
}
