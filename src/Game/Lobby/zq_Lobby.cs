/*
 * Drives the menu's connection as a chain of callbacks. Awake registers the client callbacks and
 * starts InitialLoadProcess, which loads the game data and then settles the nick; ConnectVelor
 * starts the connection, and OnConnectedToMaster and OnJoinedLobby carry it on. When single
 * sessions are verified, the first connection has an empty nick: OnFriendListUpdate checks the
 * name, sets it and disconnects, and OnDisconnected connects again under it. connectionState ties
 * this together, because OnDisconnected reads it to choose between reconnecting, changing region
 * and stopping, so it must be set before a deliberate disconnect.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;

namespace TARQ.Runtime;

/// <summary>
/// The menu scene's network controller: it works out the nick, connects with the account's authentication values,
/// makes sure the account has no other session open (a first connection without nick asks who is online), joins
/// the lobby and opens the home window; it handles every disconnection while the menu is shown and is where rooms
/// are created and joined.
/// </summary>
public sealed partial class zq_Lobby : zq_VelorHelper, IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks
{
    public SeverRegionCode DefaultServer = SeverRegionCode.sa;
    public bool ShowVelorStatistics = true;
    /// <summary>
    /// The ping limits on offer; CurrentMaxPing is an index into this array, not a ping.
    /// </summary>
    public int[] MaxPing = [100, 200, 500, 1000];
    /// <summary>
    /// Set this before calling Disconect: Authenticating reconnects, ChangingRegion goes to
    /// ServerRegionID, and other values end as Disconnected.
    /// </summary>
    public LobbyConnectionState connectionState = LobbyConnectionState.Disconnected;
    public int CurrentMaxPing;
    /// <summary>
    /// A region index as RegionCodeOf takes it; -1 lets ConnectToServerRegion use the preferred
    /// region.
    /// </summary>
    public int ServerRegionID = -1;
    public GameModeSettings[] GameModes = [];
    public bool rememberMe;
    public string justCreatedRoomName = "";
    /// <summary>
    /// Holds the name while it is not yet the network nick: during session verification, or while a
    /// staff password is being asked for.
    /// </summary>
    public string CachePlayerName = "";
    public Action? onShowMenu;
    public RoomInfo? checkingRoom;
    public bool quittingApp;
    public bool isSeekingMatch;
    /// <summary>
    /// Keeps GoToMainMenu from opening the home window again once it has been shown.
    /// </summary>
    public bool alreadyLoadHome;
    /// <summary>
    /// Keyed by room name. UpdateCache maintains it; JoinAPublicRoom and SetRoomPassworld read it.
    /// </summary>
    [NonCloned] public Dictionary<string, RoomInfo> cachedRoomList = new();

    public const string RememberNickKey = "remembernick";
    public const string PlayerNameKey = "playername";
    public const string PreferredRegionKey = "preferredregion";
    public const string SignedInElsewhereText = "Your account has connected from another game session.";

    static zq_Lobby? instance;

    /// <summary>
    /// Searches again when the cached object is no longer live, and may still return null.
    /// </summary>
    public static zq_Lobby? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_Lobby>();

    static zq_LobbyUI? UI => zq_LobbyUI.Instance;

    protected override void Awake()
    {
        base.Awake();
        BundleManager.Singleton?.CloseLoadingPanel();
        // On a redirect to the login nothing below runs: no callbacks are registered and no
        // loading starts.
        if (zq_PavixUtility.RedirectToLoginIfNeeded()) return;
        // Must come before the loading coroutine, which can end in a connection whose callbacks
        // arrive here.
        SetupVelorSettings();
        zq_UtilityHelper.CaptureCursor(false);
        StartCoroutine(InitialLoadProcess());
        if (TARQ.Audio.zq_AudioController.Instance?.PlayBackground() is { } music) StartCoroutine(music);
        UI?.InitialSetup();
    }

    /// <summary>The lobby music fades out as the player heads for a room.</summary>
    static void FadeOutMusic()
    {
        // The fade runs on the audio controller rather than on the lobby, so it does not depend on
        // this object while the scene changes.
        if (TARQ.Audio.zq_AudioController.Instance is { } audio && audio.StopBackground() is { } fade) audio.StartCoroutine(fade);
    }

    void SetupVelorSettings()
    {
        if (Client is not { } client) return;
        client.AddCallbackTarget(this);
        client.OfflineMode = false;
        // MoveToGameScene pauses the queue, so it has to be running again when the menu opens.
        client.IsMessageQueueRunning = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Pairs with AddCallbackTarget in SetupVelorSettings; without it the client would go on
        // calling a lobby that has been disabled.
        Client?.RemoveCallbackTarget(this);
    }

    IEnumerator InitialLoadProcess()
    {
        UI?.Loading(true, "LOADING LOCAL GAME CONTENT...");
        // The modes and the UI setup below read the game data, so it must be loaded first. Data
        // that is already cached skips the wait.
        if (!zq_GameData.isDataCached) yield return zq_GameData.AsyncLoadData();
        yield return WaitForEndOfFrame.Instance;
        SetUpGameModes();
        UI?.Setup();
        UI?.Loading(true, null);
        // Last, because it can open the name window or start connecting, which needs the UI set
        // up.
        GetPlayerName();
    }

    /// <summary>
    /// Keeps the enabled modes in order, so positions can differ from gameModes: with mode 0
    /// disabled, GameModes[0] is gameModes[1]. selectedMode is an index into gameModes, not into
    /// this array.
    /// </summary>
    public void SetUpGameModes() =>
        GameModes = (zq_GameData.Instance?.gameModes ?? new()).Where(m => m.isEnabled).ToArray();

    // ---- the nick ----

    public void GetPlayerName()
    {
        // A nick that is already set goes straight to the menu. Otherwise the logged account's
        // nick is used, and without an account one is remembered or proposed.
        if (string.IsNullOrEmpty(zq_VelorNetwork.NickName))
        {
            if (zq_DataBase.IsUserLogged)
            {
                SetNickName(zq_DataBase.LocalLoggedUser.NickName);
                DispatchCoins();
                GoToMainMenu();
            }
            else GeneratePlayerName();
            return;
        }
        DispatchCoins();
        GoToMainMenu();
    }

    public void GeneratePlayerName()
    {
        connectionState = LobbyConnectionState.WaitingForUserName;
        if (rememberMe)
        {
            CachePlayerName = SettingsStore.GetString(PropertiesKeys.GetUniqueKey(RememberNickKey));
            if (string.IsNullOrEmpty(CachePlayerName))
            {
                // Turning rememberMe off makes the repeated call take the guest path, so it
                // recurses just once.
                rememberMe = false;
                GeneratePlayerName();
                return;
            }
            SetNickName(CachePlayerName);
            GoToMainMenu();
            return;
        }
        var data = zq_GameData.Instance;
        string proposal = string.Format(CultureInfo.InvariantCulture, data?.guestNameFormat ?? "Guest {0}", GameRandom.Range(1, 9999));
        // A name saved by SetPlayerName replaces the random guest name when the game data allows
        // it.
        if (data is { RememberPlayerName: true }) proposal = SettingsStore.GetString(PropertiesKeys.GetUniqueKey(PlayerNameKey), proposal);
        CachePlayerName = proposal;
        UI?.SetNickField(proposal);
        SetNickName(proposal);
        // No connection is made here; it follows when SetPlayerName is called with the chosen
        // name.
        UI?.ChangeWindow("player name");
        UI?.HideLoadingIn(0.2f);
    }

    public void SetPlayerName(string name)
    {
        CachePlayerName = name;
        // Saved on each call; RememberPlayerName only decides whether GeneratePlayerName reads it
        // back.
        SettingsStore.SetString(PropertiesKeys.GetUniqueKey(PlayerNameKey), name);
        SetNickName(name);
        ConnectVelor();
    }

    /// <summary>The staff name in <see cref="CachePlayerName"/> connects once its password matches.</summary>
    public bool EnterPassword(string password)
    {
        // Comparing with true also refuses when there is no game data, since the result is then
        // null.
        if (zq_GameData.Instance?.CheckPasswordUse(CachePlayerName, password) != true) return false;
        SetNickName(CachePlayerName);
        ConnectVelor();
        return true;
    }

    public void SetNickName(string name)
    {
        // Line breaks and outer spaces are dropped, so " Ana\n" becomes "Ana" and null becomes
        // empty.
        name = (name ?? "").Replace("\n", "").Replace("\r", "").Trim();
        // With session verification the first name goes only to the cache. The network nick stays
        // empty, which is how OnJoinedLobby knows that the check is still due.
        if (zq_GameData.Instance is { verifySingleSession: true } && string.IsNullOrEmpty(zq_VelorNetwork.NickName))
            CachePlayerName = name;
        else
            zq_VelorNetwork.NickName = name;
        if (rememberMe) SettingsStore.SetString(PropertiesKeys.GetUniqueKey(RememberNickKey), name);
    }

    public void SetRememberMe(bool value) => rememberMe = value;

    static void DispatchCoins()
    {
        foreach (var coin in zq_GameData.Instance?.gameCoins ?? new()) zq_EventHandler.DispatchCoinUpdate(coin);
    }

    /// <summary>
    /// Continues from wherever the connection stands: in the lobby it shows the menu, connected it
    /// joins the lobby, and offline it connects.
    /// </summary>
    public void GoToMainMenu()
    {
        if (Client is not { } client) return;
        if (client.IsConnected && client.InLobby)
        {
            if (string.IsNullOrEmpty(client.NickName)) Log.Error("Player nick name has not been authenticated!");
            connectionState = LobbyConnectionState.Connected;
            if (!alreadyLoadHome)
            {
                UI?.Home();
                alreadyLoadHome = true;
            }
            SetLobbyChat(true);
            UI?.HideLoadingIn(0.2f);
        }
        else if (client.IsConnected)
        {
            // In other states nothing is sent, because OnConnectedToMaster joins the lobby when
            // that state is reached.
            if (client.State == ClientState.ConnectedToMaster) client.JoinLobby();
        }
        else ConnectVelor();
    }

    // ---- connecting ----

    /// <summary>The values the relay's session check reads: the nick, the account and this run's session.</summary>
    public AuthenticationValues BuildAuthenticationValues()
    {
        string nick = zq_VelorNetwork.NickName;
        var values = new AuthenticationValues(nick);
        // Guests, and accounts without useVelorAuthentication, send the nick alone.
        if (!zq_DataBase.IsUserLogged || zq_LoginWoxDataBase.Instance is not { useVelorAuthentication: true }) return values;
        var user = zq_DataBase.LocalLoggedUser;
        values.AuthType = CustomAuthenticationType.Custom;
        values.AddAuthParameter("type", "0");
        values.AddAuthParameter(SessionCheckAuthenticator.NickKey, nick);
        // The invariant culture keeps the ID's text the same whatever the player's system language
        // is.
        values.AddAuthParameter(SessionCheckAuthenticator.AccountIdKey, user.ID.ToString(CultureInfo.InvariantCulture));
        values.AddAuthParameter("ip", user.IP);
        if (zq_LoginWoxDataBase.UseDeviceId()) values.AddAuthParameter("deviceId", zq_DataBaseUtils.DeviceIdentifier);
        values.AddAuthParameter(SessionCheckAuthenticator.SessionIdKey, AppSession.IdText);
        return values;
    }

    public void ConnectVelor()
    {
        // Does nothing when already connected, so callers need not check first.
        if (Client is not { } client || client.IsConnected) return;
        connectionState = LobbyConnectionState.Connecting;
        client.GameVersion = zq_GameData.Instance?.GameVersion ?? client.GameVersion;
        // Rebuilt for each connection because the nick can change in between: it is empty before
        // session verification and filled after it. ConnectToServerRegion keeps these values,
        // since it only fills in missing ones.
        client.AuthValues = BuildAuthenticationValues();
        if (UsesNameServer)
            ConnectToServerRegion(ServerRegionID, true);
        else
            ConnectTo(GameRelay.Endpoint);
        UI?.Loading(true, "CONNECTING TO THE SERVER...");
    }

    void ConnectTo(RelayEndpoint? endpoint)
    {
        if (endpoint is not { } target)
        {
            Log.Warning("No relay to connect to: the host named none.");
            return;
        }
        // ConnectVelor, the caller, has already checked that there is a client.
        Client!.Connect(GameRelay.TransportFor(target));
    }

    public void Disconect()
    {
        SetLobbyChat(false);
        // The work goes on in OnDisconnected with the cause DisconnectByClientLogic, where
        // connectionState decides the next step.
        if (Client is { IsConnected: true } client) client.Disconnect();
    }

    /// <summary>The lobby chat on (connected with the game's version) or off, when the game uses it.</summary>
    public void SetLobbyChat(bool active)
    {
        if (zq_LobbyChat.Instance is not { } chat || zq_GameData.Instance is not { UseLobbyChat: true } data) return;
        if (active) chat.Connect(data.GameVersion);
        else chat.Disconnect();
    }

    /// <summary>
    /// Invoked by ConnectToServerRegion 0.2 seconds after it sets ChangingRegion, so that
    /// OnDisconnected then moves to the new region.
    /// </summary>
    public void DelayDisconnect() => Disconect();

    public void ResetValues() => zq_VelorNetwork.IsMessageQueueRunning = true;

    /// <summary>Asks who of [<see cref="CachePlayerName"/>] is online.</summary>
    public void RequestSessionVerification() => Client?.FindFriends([CachePlayerName]);

    public void SignOut()
    {
        // Emptied so that GeneratePlayerName finds no remembered nick and proposes one.
        SettingsStore.SetString(PropertiesKeys.GetUniqueKey(RememberNickKey), "");
        Disconect();
        UI?.ChangeWindow("player name");
        // With the nick empty, the next name goes through session verification again where the
        // game data asks for it.
        zq_VelorNetwork.NickName = "";
        zq_LoginWoxDataBase.SignOut();
    }

    public void OnConnected() => Log.Info($"Server connection established to: {CurrentServerName}");

    public void OnConnectedToMaster()
    {
        Log.Info("Connected to Master.");
        Client?.JoinLobby();
    }

    public void OnJoinedLobby()
    {
        UI?.Home();
        var client = Client!;
        // The nick is still empty when SetNickName has put the name in the cache. The loading text
        // then stays until OnFriendListUpdate answers.
        if (string.IsNullOrEmpty(client.NickName))
        {
            connectionState = LobbyConnectionState.Authenticating;
            Log.Info("Player has joined to the lobby, now verifying session...");
            RequestSessionVerification();
            UI?.Loading(true, "VERIFYING PLAYER SESSION...");
            return;
        }
        connectionState = LobbyConnectionState.Connected;
        Log.Info($"Player <b>{client.NickName}</b> joined to the lobby, UserId: {client.UserId}");
        if (!alreadyLoadHome) alreadyLoadHome = true;
        UI?.HideLoadingIn(2f);
        SetLobbyChat(true);
        // Turns the message queue on again in case a move to a match had paused it.
        ResetValues();
    }

    public void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
        // With a nick already set the list does not answer a session check and is ignored.
        if (!string.IsNullOrEmpty(Client?.NickName)) return;
        // This connection was made without the nick, so an online user with that ID is another
        // session.
        if (friends.Any(f => f.UserId == CachePlayerName && f.IsOnline))
        {
            Log.Info("This account has a session open.");
            connectionState = LobbyConnectionState.Authenticating;
            UI?.ShowConnectionPopup("OK", SignedInElsewhereText, () =>
            {
                // Replaces Authenticating before the disconnect; otherwise OnDisconnected would
                // connect again.
                connectionState = LobbyConnectionState.Disconnected;
                Disconect();
                UI?.Loading(true, null);
                UI?.HideLoadingIn(0.2f);
                SignOut();
            });
            return;
        }
        connectionState = LobbyConnectionState.Authenticating;
        // The nick must be set before disconnecting: OnDisconnected sees Authenticating and
        // reconnects, and ConnectVelor then sends this nick.
        zq_VelorNetwork.NickName = CachePlayerName;
        DispatchCoins();
        Disconect();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.DisconnectByClientLogic)
        {
            UI?.FadeBlackOut(1f);
            // OnCustomAuthenticationFailed shows its own popup with the reason, so no second one
            // is opened here.
            if (cause == DisconnectCause.CustomAuthenticationFailed)
            {
                connectionState = LobbyConnectionState.Disconnected;
                return;
            }
            UI?.ShowConnectionPopup("TRY AGAIN",
                string.Format(CultureInfo.InvariantCulture, "<size=25><b>OPPS!</b></size>\nCOULD NOT CONNECT TO THE SERVER.\nCAUSE: {0}", cause),
                () =>
                {
                    ConnectVelor();
                    Log.Warning("Failed to connect to server, cause: " + cause);
                });
            connectionState = LobbyConnectionState.Disconnected;
            return;
        }
        // Checked before the state, so closing the game during a region change or a session check
        // does not reconnect.
        if (quittingApp)
        {
            Log.Info("Disconnect from Server!");
            return;
        }
        switch (connectionState)
        {
            case LobbyConnectionState.ChangingRegion:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Changing server! region to: {0}", ServerRegionID));
                // The client is no longer connected, so even with initial false this goes on to
                // connect instead of scheduling another disconnect.
                ConnectToServerRegion(ServerRegionID, false);
                ClearRoomList();
                break;
            case LobbyConnectionState.Authenticating:
                Log.Info("Authentication complete, finishing connection...");
                UI?.Loading(true, "FINISHING UP...");
                // The second connection of the session check, now made under the verified nick.
                ConnectVelor();
                break;
            default:
                Log.Info(UsesNameServer && ServerRegionID == -1 ? "Disconnect from cloud!" : "Disconnect from Server.");
                connectionState = LobbyConnectionState.Disconnected;
                break;
        }
    }

    public void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data)
    {
        Log.Warning("Custom authentication response");
        // The returned values are only logged; the connection does not wait for this method.
        foreach (var pair in data) Log.Info(string.Format(CultureInfo.InvariantCulture, "CA Pair: {0}: {1}", pair.Key, pair.Value));
    }

    public void OnCustomAuthenticationFailed(string message)
    {
        string text = "Custom Authentication Failed: " + message;
        Log.Warning(text);
        // Trying again goes through ConnectVelor, which builds the authentication values anew.
        UI?.ShowConnectionPopup("TRY AGAIN", text, ConnectVelor);
    }

    void OnApplicationQuit()
    {
        // Set before disconnecting, because OnDisconnected reads it to decide against
        // reconnecting.
        quittingApp = true;
        Disconect();
    }
}
