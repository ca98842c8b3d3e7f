/*
 * Reads a posted form and hands out its fields, turning bad input into a Refused exception so that
 * callers need not test for it. ReadAsync builds the instance from the request. Required,
 * RequiredInt and RequiredLong go through Secure, which takes the raw value from Plain and opens
 * it with the cipher.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Backend.Protocol;

/// <summary>A posted form with its protected fields opened, and the caller's own address.</summary>
public sealed class RequestForm
{
    private readonly IFormCollection _form;
    private readonly FieldCipher _cipher;

    public RequestForm(IFormCollection form, FieldCipher cipher, string address)
    {
        _form = form;
        _cipher = cipher;
        Address = address;
    }

    /// <summary>The connection's address, never the one the form claims.</summary>
    public string Address { get; }

    /// <summary>
    /// A wrong content type and a form that breaks while being read both end as a 400; an
    /// OperationCanceledException is not caught and passes through.
    /// </summary>
    public static async Task<RequestForm> ReadAsync(HttpContext http, FieldCipher cipher)
    {
        if (!http.Request.HasFormContentType) throw Refused.BadRequest("Expected a form post.");
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            throw Refused.BadRequest("The form could not be read.");
        }
        return new RequestForm(form, cipher, AddressOf(http));
    }

    public static string AddressOf(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress ?? IPAddress.None;
        // A dual-stack socket shows an IPv4 caller as "::ffff:a.b.c.d"; mapped back, the same
        // caller has one text, which matters because the rate limiter counts by it.
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return address.ToString();
    }

    public bool Has(string key) => _form.ContainsKey(key);

    /// <summary>A field the client never protects ("sid", "session_id", raw JSON data).</summary>
    public string? Plain(string key) => _form.TryGetValue(key, out var values) ? values[0] : null;

    /// <summary>A field the client may protect; a repeated field counts once (forms can carry "hash" twice).</summary>
    public string? Secure(string key)
    {
        string? value = Plain(key);
        if (value is null) return null;
        if (!_cipher.TryOpen(value, out string clear)) throw Refused.BadRequest($"The protected field {key} does not open.");
        return clear;
    }

    /// <summary>
    /// Only an absent field is refused: an empty one comes back as "", so callers check the content
    /// themselves.
    /// </summary>
    public string Required(string key) => Secure(key) ?? throw Refused.BadRequest($"Missing field {key}.");

    public int RequiredInt(string key)
    {
        string text = Required(key);
        // Takes "-5" and "+5" but no blanks, separators or decimals; 2147483648 is one past the
        // int range and fails as well.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw Refused.BadRequest($"Field {key} is not a number.");
        return value;
    }

    public long RequiredLong(string key)
    {
        string text = Required(key);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            throw Refused.BadRequest($"Field {key} is not a number.");
        return value;
    }
}
