/*
 * Turns a byte count into text by picking the 1024-based unit from its logarithm and scaling the
 * value to it.
 */
using System.Globalization;

namespace TARQ.Runtime;

/// <summary>Byte counts as people read them: "0 bytes", "512 bytes", "1.5 KB", "3.2 MB".</summary>
public static class ByteSize
{
    public static readonly string[] SizeSuffixes = ["bytes", "KB", "MB", "GB", "TB", "PB", "EB", "ZB", "YB"];

    public static string Format(long value, int decimalPlaces = 1)
    {
        if (decimalPlaces < 0) throw new ArgumentOutOfRangeException(nameof(decimalPlaces));
        // The negation of long.MinValue does not fit in a long, so long.MaxValue stands in for it.
        if (value < 0) return "-" + Format(value == long.MinValue ? long.MaxValue : -value, decimalPlaces);
        string number = "{0:n" + decimalPlaces.ToString(CultureInfo.InvariantCulture) + "}";
        if (value == 0) return string.Format(CultureInfo.InvariantCulture, number + " bytes", 0);
        int mag = Math.Min(SizeSuffixes.Length - 1, (int)Math.Log(value, 1024));
        decimal adjusted = (decimal)value / (1L << (mag * 10));
        // Keeps the number below 1000 while a larger unit exists: 1000 bytes starts at mag 0, then
        // becomes 0.9766 of the next unit and reads "1.0 KB".
        if (Math.Round(adjusted, decimalPlaces) >= 1000 && mag < SizeSuffixes.Length - 1)
        {
            mag++;
            adjusted /= 1024;
        }
        return string.Format(CultureInfo.InvariantCulture, number + " {1}", adjusted, SizeSuffixes[mag]);
    }
}
