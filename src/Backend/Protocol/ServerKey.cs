using System.Security.Cryptography;

namespace Backend.Protocol;

/// <summary>The RSA-2048 key pair of protected fields: read from its PEM file, or made there on first start.</summary>
public static class ServerKey
{
    public static RSA LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var stored = RSA.Create();
            stored.ImportFromPem(File.ReadAllText(path));
            if (stored.KeySize != 2048) throw new InvalidOperationException($"The RSA key in {path} has {stored.KeySize} bits; protected fields need 2048.");
            return stored;
        }
        var rsa = RSA.Create(2048);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Private key: readable by this user only, made so before the key is written into it.
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, create))
        using (var writer = new StreamWriter(file))
            writer.Write(rsa.ExportPkcs8PrivateKeyPem());
        return rsa;
    }

    /// <summary>The public half as the XML text the client loads.</summary>
    public static string PublicXml(RSA rsa) => rsa.ToXmlString(false);
}
