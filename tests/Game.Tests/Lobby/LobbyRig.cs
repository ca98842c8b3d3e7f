using Backend;
using Engine;
using Game.Tests.Accounts;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using TARQ.Runtime;

namespace Game.Tests.Lobby;

/// <summary>
/// The real backend and the real relay over UDP on loopback, with the relay asking the backend about every
/// account's connection, and a headless game whose registry holds the menu scene and a login scene.
/// </summary>
sealed class LobbyRig : IDisposable
{
    public const string MenuScene = "Menu", LoginScene = "Login";

    public readonly LiveBackend Backend = new();
    public readonly RelayServer Relay;
    public readonly AccountRig Game;

    public LobbyRig()
    {
        Relay = RelayServer.StartEmbedded(0, new SessionCheckAuthenticator(Backend.Host.RelaySessionRefusalAsync), new NetLogBridge());
        GameRelay.Endpoint = RelayEndpoint.Local(Relay.Port);
        var registry = new SceneRegistry();
        registry.Add("Start", _ => { });
        registry.Add(LoginScene, PlaceholderScene.Builder("LOGIN"));
        registry.Add(MenuScene, LobbyScene.Build);
        Game = new AccountRig(s =>
        {
            s.PhpHostPath = Backend.Host.ScriptFolderUrl;
            s.SecretKey = BackendOptions.DevelopmentSharedSecret;
            s.useVelorAuthentication = true;
        }, realTransport: true, registry: registry);
    }

    /// <summary>Registers an account and signs this run in to it; the nick is the name with "N" after it.</summary>
    public LoginUserInfo SignUp(string name)
    {
        AppSession.Renew(); // a run of its own, bound to no account of an earlier test
        var registered = ClientFlows.Register(Game, name, name + "N", "secret1");
        if (registered.State != PavixResult.Status.Success) throw new InvalidOperationException($"register: {registered.Code} {registered.Text}");
        return ClientFlows.SignIn(Game, name, "secret1");
    }

    /// <summary>Signs this run in to an account made before (another run of the same player).</summary>
    public LoginUserInfo SignUpAgain(string name) => ClientFlows.SignIn(Game, name, "secret1");

    public zq_Lobby OpenMenu()
    {
        SceneManager.LoadScene(MenuScene);
        Game.RunUntil(() => zq_Lobby.Instance is not null);
        return zq_Lobby.Instance!;
    }

    public string ActiveScene => World.Current.ActiveScene.name;

    public void RunUntil(Func<bool> condition, double seconds = 15) => Game.RunUntil(condition, seconds);

    public void Dispose()
    {
        Game.Dispose();
        Relay.Stop();
        GameRelay.Endpoint = null;
        Backend.Dispose();
    }
}
