using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// The answer to one backend request, handed to its callback and valid only while the callback runs (the
/// request is released right after). Network failures and HTTP statuses of 400 and above are Error, a body
/// that begins with "success" is Success, anything else Unknown; a reply that cannot be decrypted is Error too.
/// </summary>
public struct PavixResult
{
    public enum Status { Success = 0, Error = 1, Unknown = 2, Fail = 3 }

    /// <summary>How <see cref="FromJson{T}"/> shapes the reply before parsing it.</summary>
    public enum JsonConversion { Default = 0, AddRoot = 1, RemoveArray = 2 }

    const string SuccessMark = "success";
    const string EncryptedMark = "encrypt";

    public WebRequest WWW;
    public Status resultState;

    string? readable;
    string? unreadable;

    public PavixResult(WebRequest request, Status state = Status.Unknown)
    {
        WWW = request;
        resultState = state;
        readable = null;
        unreadable = null;
    }

    /// <summary>Classifies the finished exchange; the request runner calls it once, before the callback.</summary>
    public void Build()
    {
        if (zq_DataBaseUtils.IsNetworkError(WWW))
        {
            resultState = Status.Error;
            return;
        }
        if (!TryReadable(out var text, out unreadable))
        {
            resultState = Status.Error;
            return;
        }
        readable = text;
        if (text.StartsWith(SuccessMark, StringComparison.Ordinal)) resultState = Status.Success;
        else resultState = HTTPCode == 400 ? Status.Fail : Status.Unknown;
    }

    public readonly int HTTPCode => (int)WWW.responseCode;

    public readonly bool isError => resultState == Status.Error;

    /// <summary>The body as received.</summary>
    public readonly string RawText => WWW.downloadText;

    /// <summary>The body, decrypted when the backend sent it encrypted; empty when it could not be decrypted.</summary>
    public readonly string RawTextReadable => readable ?? (TryReadable(out var text, out _) ? text : "");

    /// <summary>The readable body without its leading "success".</summary>
    public readonly string Text
    {
        get
        {
            var text = RawTextReadable;
            return text.StartsWith(SuccessMark, StringComparison.Ordinal) ? text[SuccessMark.Length..] : text;
        }
    }

    /// <summary>What went wrong, for the player: the network's error, or why the reply could not be read.</summary>
    public readonly string ErrorText => unreadable ?? WWW.error ?? "";

    public readonly bool isEqual(string text) => Text.Contains(text, StringComparison.Ordinal);

    public readonly void Print(bool asWarning = false)
    {
        var level = asWarning ? LogLevel.Warning : LogLevel.Info;
        if (zq_DataBaseUtils.IsNetworkError(WWW)) Log.Write(level, WWW.error ?? "");
        else Log.Write(level, string.Format(CultureInfo.InvariantCulture, "({0}) {1}", HTTPCode, ReplyLog.Redact(Text)));
    }

    public readonly void PrintError()
    {
        var text = Text;
        Log.Error(ErrorText + (text.Length > 0 ? "\nExtra: " + ReplyLog.Redact(text) : ""));
    }

    /// <summary>The reply read as JSON into the type; null (and an error line) when it is not that JSON.</summary>
    public readonly T? FromJson<T>(JsonConversion conversion = JsonConversion.Default, string rootName = "") where T : class
    {
        var text = Text;
        var json = conversion switch
        {
            JsonConversion.AddRoot => "{" + JsonSerializer.Serialize(rootName) + ":" + text + "}",
            JsonConversion.RemoveArray => text.Length >= 2 ? text[1..^1] : "",
            _ => text,
        };
        try { return JsonSerializer.Deserialize<T>(json, ReplyJson); }
        catch (JsonException e)
        {
            Log.Error($"The server's reply could not be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    static readonly JsonSerializerOptions ReplyJson = new() { IncludeFields = true };

    readonly bool TryReadable(out string text, out string? problem)
    {
        problem = null;
        text = WWW.downloadText;
        if (!text.StartsWith(EncryptedMark, StringComparison.Ordinal) || zq_LoginWoxDataBase.Instance is not { PeerToPeerEncryption: true })
            return true;
        try
        {
            // Only the mark is taken off: the same letters may turn up inside the Base64 by chance.
            text = AES.Decrypt(text[EncryptedMark.Length..], AppSession.IdText);
            return true;
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            problem = "The server's reply could not be decrypted (" + e.Message + ")";
            text = "";
            return false;
        }
    }
}
