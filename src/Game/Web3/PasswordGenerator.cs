using System.Security.Cryptography;

/// <summary>The key store's password: random bytes from the cryptographic generator, as lower-case hex.</summary>
public static class PasswordGenerator
{
    public static string GenerateRandomPassword(int length)
    {
        if (length <= 0) throw new ArgumentException("Byte string length must be greater than zero.", nameof(length));
        return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(length));
    }
}
