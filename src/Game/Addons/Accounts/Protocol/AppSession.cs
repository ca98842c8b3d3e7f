using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

/// <summary>
/// This run of the game as the backend knows it: 63 random bits from the system's secure source, made once a
/// run. The backend binds the id to the account at sign-in, so it has to be unguessable; it also keys the
/// backend's encrypted replies.
/// </summary>
public static class AppSession
{
    static long id = NewId();

    public static long Id => id;

    /// <summary>The id as it is sent and hashed: decimal text.</summary>
    public static string IdText => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts a new run's id, as a fresh start of the game would.</summary>
    public static void Renew() => id = NewId();

    static long NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        long value;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            value = BinaryPrimitives.ReadInt64LittleEndian(bytes) & long.MaxValue;
        } while (value < 1_000_000_000); // the backend takes ten digits at least; a shorter draw is one in ten billion
        return value;
    }
}
