using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// The helpers every backend request shares: request forms with their identity, hash and session id, the
/// request hash, text clean-up and small parsers. Field protection lives in zq_DataBaseUtils.Protection.cs, the
/// local record cipher in zq_DataBaseUtils.LocalRecord.cs.
/// </summary>
public static partial class zq_DataBaseUtils
{
    /// <summary>A form that proves the identity by the hash (ID when true, none when false), with the session id when asked.</summary>
    public static WebForm CreateWWWForm(bool addBasicHash, bool addSID) => CreateWWWForm(addBasicHash ? FormHashParm.ID : FormHashParm.None, addSID);

    public static WebForm CreateWWWForm(FormHashParm identity, bool addSID)
    {
        var form = new WebForm();
        var holder = zq_DataBase.Instance;
        if (identity != FormHashParm.None)
        {
            var user = holder?.LocalUser;
            string value = user is null ? "0"
                : identity == FormHashParm.Name ? user.LoginName ?? ""
                : user.ID.ToString(CultureInfo.InvariantCulture);
            if (identity == FormHashParm.Name) AddSecureField(form, "name", value);
            AddSecureField(form, "hash", CreateSecretHash(value));
        }
        // The session id is never protected: the backend needs it to find the session before anything else.
        if (addSID && holder != null) form.AddField("sid", AppSession.IdText);
        return form;
    }

    /// <summary>The MD5 of the text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Sum(string text) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text ?? "")));

    /// <summary>The request hash: the lower-case hexadecimal MD5 of the value followed by the shared secret.</summary>
    public static string CreateSecretHash(string text) => Md5Sum((text ?? "") + SecretKey).ToLowerInvariant();

    static string SecretKey => zq_LoginWoxDataBase.Instance?.SecretKey ?? "";

    /// <summary>No answer, an HTTP status of 400 or above, or a body that could not be read.</summary>
    public static bool IsNetworkError(WebRequest request) => request.result != WebRequestResult.Success;

    /// <summary>The text without the separators of the backend's lists ("|" and "&amp;&amp;").</summary>
    public static string SanitazeString(string text) => (text ?? "").Replace("|", "").Replace("&&", "");

    const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghlmnopqrustowuvwxyz";

    /// <summary>A random text of that many characters of the key alphabet (no "i", "j" or "k").</summary>
    public static string GenerateKey(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = KeyAlphabet[RandomNumberGenerator.GetInt32(KeyAlphabet.Length)];
        return new string(chars);
    }

    public static int ToInt(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Warning("Can't parse this string: " + text);
        return 0;
    }

    /// <summary>"1d 01h:00m" from a day on, "00h:59m" below.</summary>
    public static string TimeFormat(float minutes)
    {
        var span = TimeSpan.FromMinutes(minutes);
        return span.TotalHours >= 24
            ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:D2}h:{2:D2}m", span.Days, span.Hours, span.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m", span.Hours, span.Minutes);
    }

    static readonly Regex UserNamePattern = new("^[a-zA-Z0-9_ ]+$", RegexOptions.CultureInvariant);

    public static bool IsUsername(string text) => UserNamePattern.IsMatch(text ?? "");

    public static string ReverseChars(string text)
    {
        var chars = (text ?? "").ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static bool ContainsAny(string text, IEnumerable<string> words) => words.Any(w => (text ?? "").Contains(w, StringComparison.Ordinal));

    public static bool IsEnumFlagPresent<T>(T value, T flag) where T : struct, Enum
    {
        long v = Convert.ToInt64(value, CultureInfo.InvariantCulture), f = Convert.ToInt64(flag, CultureInfo.InvariantCulture);
        return (v & f) == f;
    }

    /// <summary>This device's identifier: made once and kept in the settings store.</summary>
    public static string DeviceIdentifier
    {
        get
        {
            var id = SettingsStore.GetString(DeviceIdKey);
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            SettingsStore.SetString(DeviceIdKey, id);
            return id;
        }
    }

    const string DeviceIdKey = "device.uniqueidentifier";

    public static string GetBrenmoSessionID() => AppSession.IdText;
}
