using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace TARQ.Runtime;

/// <summary>
/// A staff name that needs a password in the lobby (it only earns a coloured name). The asset keeps a salted
/// PBKDF2-SHA256 digest, "pbkdf2-sha256$iterations$salt$hash" (base64), never the password itself.
/// </summary>
public sealed class GameTeamInfo
{
    const string Scheme = "pbkdf2-sha256";
    const int DefaultIterations = 100_000;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public string UserName = "";
    public StaffRole m_Role = StaffRole.Moderator;
    /// <summary>The password digest (see <see cref="MakePasswordDigest"/>).</summary>
    public string Password = "";
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 m_Color = Vector4.One;

    /// <summary>A digest for the asset, with a fresh random salt.</summary>
    public static string MakePasswordDigest(string password, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>Compares in fixed time; a malformed digest never matches.</summary>
    public bool PasswordMatches(string? password)
    {
        if (password is null) return false;
        var parts = Password.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out int iterations) || iterations < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException) { return false; }
        if (salt.Length == 0 || expected.Length == 0) return false;
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
