namespace Multiplayer.Transport.Udp;

/// <summary>Which service of the relay a UDP connection is for; both share one port.</summary>
public enum RelayService : byte
{
    Game = 0,
    Chat = 1,
}

/// <summary>The key a connection request carries: it names the service and keeps stray traffic out.</summary>
internal static class RelayServiceKeys
{
    public const int MaxLength = 32;
    private const string GameKey = "relay.game/1";
    private const string ChatKey = "relay.chat/1";

    public static string For(RelayService service) => service == RelayService.Chat ? ChatKey : GameKey;

    public static bool TryParse(string? key, out RelayService service)
    {
        service = key == ChatKey ? RelayService.Chat : RelayService.Game;
        return key is GameKey or ChatKey;
    }
}
