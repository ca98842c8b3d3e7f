using System.Globalization;

namespace Multiplayer.Hosting;

/// <summary>Where a relay listens, as the game's setting writes it: "host:port", or "host" for the default port.</summary>
public readonly record struct RelayEndpoint(string Host, int Port)
{
    public const int DefaultPort = 5055;

    /// <summary>The relay the game starts for itself on this machine.</summary>
    public static RelayEndpoint Local(int port) => new("127.0.0.1", port);

    public static bool TryParse(string? text, out RelayEndpoint endpoint)
    {
        endpoint = default;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon < 0)
        {
            endpoint = new RelayEndpoint(text, DefaultPort);
            return true;
        }
        if (colon == 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
            return false;
        endpoint = new RelayEndpoint(text[..colon], port);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Host}:{Port}");
}
