using Multiplayer.Relay;

namespace Multiplayer.Client;

/// <summary>What the client presents when connecting. An empty user id gets one made by the relay.</summary>
public sealed class AuthenticationValues
{
    public AuthenticationValues(string userId = "") => UserId = userId;

    public CustomAuthenticationType AuthType { get; set; } = CustomAuthenticationType.None;

    public string UserId { get; set; }

    /// <summary>Sent in insertion order to the relay's authentication hook.</summary>
    public Dictionary<string, object?> Parameters { get; } = new();

    public void AddAuthParameter(string key, string value) => Parameters[key] = value;
}
