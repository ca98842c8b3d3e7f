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
        PlatformServices.Reset();
        Relay = RelayServer.StartEmbedded(0, new SessionCheckAuthenticator(Backend.Host.RelaySessionRefusalAsync), new NetLogBridge());
        GameRelay.Endpoint = RelayEndpoint.Local(Relay.Port);
        var registry = new SceneRegistry();
        registry.Add("Start", _ => { });
        registry.Add(LoginScene, PlaceholderScene.Builder("LOGIN"));
        registry.Add(new GameData().standardSceneString.RANKING, RankingScene.Build);
        registry.Add(MenuScene, LobbyScene.Build);
        // Each map a marker scene under its own name, so a test sees which map a room led to.
        foreach (var map in Engine.DataAssets.Load<zq_GameData>(zq_GameData.AssetName).AllScenes)
            registry.AddContent(map.m_Scene, map.RealSceneName, _ => new GameObject("Match of " + map.RealSceneName));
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
        var previous = zq_Lobby.Instance; // a menu opened before lives until the end of the frame
        SceneManager.LoadScene(MenuScene);
        Game.RunUntil(() => zq_Lobby.Instance is { } lobby && lobby != previous);
        return zq_Lobby.Instance!;
    }

    public string ActiveScene => World.Current.ActiveScene.name;

    readonly List<OtherPlayer> others = new();

    /// <summary>Another player, connected as a guest; serviced with the game's frames.</summary>
    public OtherPlayer Other(string nick)
    {
        var other = new OtherPlayer(this, nick);
        others.Add(other);
        RunUntil(() => other.Client.IsConnectedAndReady);
        return other;
    }

    public void Track(OtherPlayer other) => others.Add(other);

    /// <summary>Another account, registered and signed in on the backend in a run of its own (not yet connected).</summary>
    public OtherAccount Account(string name)
    {
        var user = SignUp(name);
        return new OtherAccount(user.NickName, user.ID, AppSession.IdText);
    }

    /// <summary>That account's player connected to the relay with its session, under its nick.</summary>
    public OtherPlayer SignedIn(OtherAccount account)
    {
        var auth = new Multiplayer.Client.AuthenticationValues(account.Nick) { AuthType = CustomAuthenticationType.Custom };
        auth.AddAuthParameter(SessionCheckAuthenticator.NickKey, account.Nick);
        auth.AddAuthParameter(SessionCheckAuthenticator.AccountIdKey, account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        auth.AddAuthParameter(SessionCheckAuthenticator.SessionIdKey, account.Session);
        var other = new OtherPlayer(this, account.Nick, auth: auth);
        others.Add(other);
        RunUntil(() => other.Client.IsConnectedAndReady);
        return other;
    }

    public void RunUntil(Func<bool> condition, double seconds = 15) =>
        Game.RunUntil(() => { foreach (var o in others) o.Client.Service(); return condition(); }, seconds);

    /// <summary>Runs a little real time (messages in flight over loopback arrive).</summary>
    public void Settle(double seconds = 0.3)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        RunUntil(() => DateTime.UtcNow >= until);
    }

    public zq_Lobby SignedInAtTheLobby(string name = "Alice")
    {
        SignUp(name);
        var lobby = OpenMenu();
        RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && lobby.Client!.InLobby);
        return lobby;
    }

    public void Dispose()
    {
        foreach (var other in others) other.Dispose();
        Game.Dispose();
        Relay.Stop();
        GameRelay.Endpoint = null;
        Backend.Dispose();
    }
}

/// <summary>Another player on the same relay: a bare service client over UDP, as a guest.</summary>
sealed class OtherPlayer : IDisposable
{
    public readonly Multiplayer.Client.MultiplayerClient Client = new(new Multiplayer.StopwatchClock());
    public readonly Multiplayer.Testing.CallbackRecorder Recorder = new();

    public OtherPlayer(LobbyRig rig, string nick, int? port = null, Multiplayer.Client.AuthenticationValues? auth = null)
    {
        Client.GameVersion = zq_GameData.Instance!.GameVersion;
        Client.NickName = nick;
        Client.AuthValues = auth;
        Client.AddCallbackTarget(Recorder);
        Client.Connect(new Multiplayer.Transport.Udp.UdpClientTransport("127.0.0.1", port ?? rig.Relay.Port));
    }

    public void Dispose() => Client.Disconnect();
}

/// <summary>An account of another player: its nick, id and the run (session) it signed in with.</summary>
sealed record OtherAccount(string Nick, int Id, string Session);
