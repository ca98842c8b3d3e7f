using System.Security.Cryptography;
using System.Text;

namespace Backend.Accounts;

/// <summary>Random keys for mails, and the hashes the store keeps of them instead.</summary>
public static class Keys
{
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>Letters and digits that cannot be misread for each other (no I/1, O/0).</summary>
    public static string New(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    public static bool Matches(string key, string hash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(key)), Encoding.ASCII.GetBytes(hash));
}
