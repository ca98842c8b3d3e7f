using System.Globalization;

namespace TARQ.Runtime.UI;

public static class zq_KillNotifierUtils
{
    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 111th; zero and below: the number alone.</summary>
    public static string AddOrdinal(int n)
    {
        string number = n.ToString(CultureInfo.InvariantCulture);
        if (n <= 0) return number;
        if (n % 100 is 11 or 12 or 13) return number + "th";
        return number + (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }
}
