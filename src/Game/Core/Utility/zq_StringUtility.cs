using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TARQ.Runtime;

public static class zq_StringUtility
{
    // The key alphabet is part of existing item names, so it keeps its odd tail (no i, j or k; u and w twice).
    const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghlmnopqrustowuvwxyz";

    public static string GetTimeFormat(float minutes, float seconds) =>
        minutes >= 0f && minutes < 1e6f && seconds >= 0f && seconds < 100f && minutes == MathF.Floor(minutes) && seconds == MathF.Floor(seconds)
            ? Clock((int)minutes, (int)seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>Whole minutes and remaining seconds of a total, "mm:ss".</summary>
    public static string GetTimeFormat(int totalSeconds) =>
        totalSeconds >= 0
            ? Clock(totalSeconds / 60, totalSeconds % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", totalSeconds / 60, totalSeconds % 60);

    // "mm:ss" written straight into the text: the match clock makes one a second, and formatting through
    // string.Format boxed both numbers and more besides.
    static string Clock(int minutes, int seconds)
    {
        int digits = 2;
        while (digits < 10 && minutes >= Pow10(digits)) digits++;
        return string.Create(digits + 3, (minutes, seconds), static (span, t) =>
        {
            int m = t.minutes;
            for (int i = span.Length - 4; i >= 0; i--, m /= 10) span[i] = (char)('0' + m % 10);
            span[^3] = ':';
            span[^2] = (char)('0' + t.seconds / 10);
            span[^1] = (char)('0' + t.seconds % 10);
        });
    }

    static int Pow10(int n)
    {
        int p = 1;
        for (int i = 0; i < n; i++) p *= 10;
        return p;
    }

    /// <summary>A random key; drawn from a cryptographic source because keys also name reset links and sign-in states.</summary>
    public static string GenerateKey(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = KeyAlphabet[RandomNumberGenerator.GetInt32(KeyAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>"ExclusiveFullScreen" → "Exclusive Full Screen".</summary>
    public static string? NicifyVariableName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        var sb = new StringBuilder(name.Length + 8);
        sb.Append(char.ToUpperInvariant(name[0]));
        for (int i = 1; i < name.Length; i++)
        {
            if (char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
