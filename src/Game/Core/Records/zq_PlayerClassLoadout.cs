using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>The four weapon ids of one player class, and its "{0}&amp;{1}&amp;{2}&amp;{3}" text form.</summary>
public sealed class zq_PlayerClassLoadout
{
    public int Primary = 0;
    public int Secondary = 1;
    public int Perks = 2;
    public int Letal = 3;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}&{1}&{2}&{3}", Primary, Secondary, Perks, Letal);

    /// <summary>
    /// Reads "a&amp;b&amp;c&amp;d". All four parts must be decimal ints or nothing changes (false, with a warning),
    /// so a damaged stored text never leaves a half-updated loadout.
    /// </summary>
    public bool FromString(string? text)
    {
        var parts = (text ?? "").Split('&');
        if (parts.Length < 4 ||
            !TryParseId(parts[0], out int primary) || !TryParseId(parts[1], out int secondary) ||
            !TryParseId(parts[2], out int perks) || !TryParseId(parts[3], out int letal))
        {
            Log.Warning($"Loadout text '{text}' is not four weapon ids joined by '&'; loadout unchanged.");
            return false;
        }
        Primary = primary;
        Secondary = secondary;
        Perks = perks;
        Letal = letal;
        return true;
    }

    /// <summary>Reads entry <paramref name="index"/> of a ","-separated list of loadout texts.</summary>
    public bool FromString(string? text, int index)
    {
        var entries = (text ?? "").Split(',');
        if (index < 0 || index >= entries.Length)
        {
            Log.Warning($"Loadout list has no entry {index}; loadout unchanged.");
            return false;
        }
        return FromString(entries[index]);
    }

    public zq_GunInfo GetPrimaryGunInfo() => zq_GameData.Instance!.GetWeapon(Primary);
    public zq_GunInfo GetSecondaryGunInfo() => zq_GameData.Instance!.GetWeapon(Secondary);
    public zq_GunInfo GetPerksGunInfo() => zq_GameData.Instance!.GetWeapon(Perks);
    public zq_GunInfo GetLetalGunInfo() => zq_GameData.Instance!.GetWeapon(Letal);

    static bool TryParseId(string part, out int id) =>
        int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
}
