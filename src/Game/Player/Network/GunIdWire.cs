namespace TARQ.Runtime;

/// <summary>
/// A weapon id as it travels in the player's stream: one byte, with 255 meaning "no gun" (−1). A catalogue
/// must therefore hold at most 255 weapons (ids 0..254).
/// </summary>
public static class GunIdWire
{
    public const byte NoGun = 255;
    public const int MaxWeapons = 255;

    public static byte ToByte(int gunId) => gunId is >= 0 and < MaxWeapons ? (byte)gunId : NoGun;

    public static int FromByte(byte value) => value == NoGun ? -1 : value;

    /// <summary>False (with an error) when the catalogue is too large for the stream's byte.</summary>
    public static bool CatalogueFits(zq_GameData data)
    {
        if (data.AllWeapons.Count <= MaxWeapons) return true;
        Engine.Log.Error($"GameData lists {data.AllWeapons.Count} weapons; at most {MaxWeapons} fit the player's stream.");
        return false;
    }
}
