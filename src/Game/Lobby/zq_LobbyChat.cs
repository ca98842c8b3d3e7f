using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer;
using Multiplayer.Chat;
using Multiplayer.Client;
using Multiplayer.Hosting;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The menu scene's text chat, on the relay's chat service with the network nick as user id: channels with
/// history, private conversations (named "own:other"), status, and the commands typed after a backslash
/// (zq_LobbyChat.Commands.cs). The lobby switches it on when it joins the lobby and off when it leaves for a room
/// or disconnects. Whatever players wrote (messages, names, channel names) is drawn exactly as typed.
/// </summary>
public sealed partial class zq_LobbyChat : Behaviour, IChatClientListener, IConnectionCallbacks
{
    public string[] ChannelsToJoinOnConnect = [];
    public int HistoryLengthToFetch;
    public string selectedChannelName = "";
    public bool ShowState = true;
    public GameObject? ChatRoot;
    public GameObject? ChatButton;
    public GameObject? ChatPanel;
    public GameObject? Title;
    public InputField? InputFieldChat;
    public Text? CurrentChannelText;
    public Text? ChannelText;
    public Text? StateText;
    public Text? UserIdText;
    /// <summary>Its "show" state opens the chat window, "hide" closes it.</summary>
    public UIPanelAnimator? ChatAnimator;
    /// <summary>Channel tabs by channel name; no tab is ever made, so every join subscribes.</summary>
    [NonCloned] public Dictionary<string, Toggle> channelToggles = new();
    public bool isShow;
    public bool subscribed;
    public int TestLength = 0x800;

    /// <summary>Messages kept per channel on this client: the panel is rebuilt from them on every message.</summary>
    public const int MessagesKept = 100;

    public const string ConnectedAsText = "Connected as ";

    [NonCloned] ChatClient? chatClient;
    [NonCloned] byte[] testBytes = new byte[0x800];
    [NonCloned] string? lastRefusal;

    static zq_LobbyChat? _instance;

    public static zq_LobbyChat? Instance => IsLive(_instance) ? _instance : _instance = FindObjectOfType<zq_LobbyChat>();

    /// <summary>The game service's client, whose callbacks this component registers for.</summary>
    static MultiplayerClient? Client => zq_VelorNetwork.Instance?.Client;

    /// <summary>The service connection; null until the first <see cref="Connect"/>.</summary>
    public ChatClient? Chat => chatClient;

    /// <summary>
    /// The service settings' chat application id: here, a relay to chat on. The relay's chat is its second service,
    /// so a host that names a relay (or a name server of region relays) has one.
    /// </summary>
    public static bool HasChatAppId => GameRelay.Endpoint is not null || GameRelay.NameServer is not null;

    protected override void Awake()
    {
        base.Awake();
        Application.quitRequested += OnApplicationQuit;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartChat());
    }

    IEnumerator StartChat()
    {
        UserIdText?.SetPlainText("");
        if (StateText) StateText!.text = "";
        UserIdText?.gameObject.SetActive(true);
        StateText?.gameObject.SetActive(true);
        Title?.SetActive(true);
        ChatPanel?.SetActive(false);
        ChatButton?.SetActive(false);
        if (!HasChatAppId)
        {
            TurnOff();
            yield break;
        }
        while (!zq_GameData.isDataCached) yield return null;
        if (zq_GameData.Instance is not { UseLobbyChat: true })
        {
            TurnOff();
            yield break;
        }
        Client?.AddCallbackTarget(this);
        subscribed = true;
    }

    void TurnOff()
    {
        ChatRoot?.SetActive(false);
        enabled = false;
    }

    protected override void Update()
    {
        chatClient?.Service();
        if (StateText && StateText!.gameObject.activeSelf != ShowState) StateText.gameObject.SetActive(ShowState);
    }

    public bool isConnected() => chatClient is { CanChat: true };

    public void Connect(string version)
    {
        if (!HasChatAppId) return;
        if (chatClient is not null && chatClient.State != ChatState.Disconnected) return;
        if ((zq_Lobby.Instance?.CurrentRelay ?? GameRelay.Endpoint) is not { } relay)
        {
            Log.Warning("Lobby chat: no relay to chat on yet.");
            return;
        }
        chatClient = new ChatClient(this, new NetLogBridge())
        {
            MessageLimit = MessagesKept,
            // The same values the game connection signs in with, so the relay checks the chat's user id alike.
            AuthValues = zq_Lobby.Instance?.BuildAuthenticationValues(),
        };
        chatClient.Connect(GameRelay.ChatTransportFor(relay), version, zq_VelorNetwork.NickName);
    }

    public void Disconnect()
    {
        if (chatClient is { State: not (ChatState.Disconnecting or ChatState.Disconnected) }) chatClient.Disconnect();
        if (enabled && subscribed) Unregister();
    }

    void Unregister()
    {
        Client?.RemoveCallbackTarget(this);
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Application.quitRequested -= OnApplicationQuit;
        OnApplicationQuit();
    }

    // Whatever its state: a connection still being made is closed too.
    void OnApplicationQuit()
    {
        chatClient?.Disconnect();
        if (subscribed) Unregister();
    }

    /// <summary>The open button: opens or closes the chat window; messages keep arriving while it is closed.</summary>
    public void SetShow()
    {
        isShow = !isShow;
        if (ChatAnimator is not { } animator) return;
        if (isShow) animator.Show();
        else animator.Hide();
    }

    // The game service's connection callbacks share their names with the chat's: they are answered apart, so a
    // reconnect of the game never looks like one of the chat.
    void IConnectionCallbacks.OnConnected() { }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause) { }

    // ---- chat service callbacks ----

    public void DebugReturn(ChatDebugLevel level, string message)
    {
        switch (level)
        {
            case ChatDebugLevel.Error: Log.Error(message); break;
            case ChatDebugLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    public void OnConnected()
    {
        if (!HasChatAppId || chatClient is not { } client) return;
        if (ChannelsToJoinOnConnect.Length > 0) client.Subscribe(ChannelsToJoinOnConnect, HistoryLengthToFetch);
        UserIdText?.SetPlainText(ConnectedAsText + (client.UserId ?? zq_VelorNetwork.NickName));
        ChatPanel?.SetActive(true);
        client.SetOnlineStatus(ChatUserStatus.Online);
        ChannelText?.SetPlainText(selectedChannelName.ToUpperInvariant());
        ChatButton?.SetActive(zq_GameData.Instance?.UseLobbyChat ?? false);
        client.SetOnlineStatus(ChatUserStatus.Online);
        Log.Info("Lobby Chat connected");
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        // Shown again on the next connection: a panel that can no longer send would only mislead.
        ChatPanel?.SetActive(false);
        ChatButton?.SetActive(false);
        // "Connected as ..." beside the disconnected state would contradict it.
        UserIdText?.SetPlainText("");
        Log.Info("Lobby chat disconnected");
    }

    public void OnChatStateChange(ChatState state)
    {
        // The state's name in words: "ConnectedToFrontEnd" reads "Connected To Front End".
        StateText?.SetPlainText(zq_StringUtility.NicifyVariableName(state.ToString()) ?? "");
    }

    public void OnSubscribed(string[] channels, bool[] results)
    {
        if (chatClient is not { } client) return;
        string? first = null;
        for (int i = 0; i < channels.Length; i++)
        {
            if (i >= results.Length || !results[i]) continue;
            client.PublishMessage(channels[i], "says 'hi'.");
            first ??= channels[i];
        }
        if (first is not null) ShowChannel(first);
    }

    public void OnUnsubscribed(string[] channels)
    {
        bool shownLeft = false;
        foreach (var name in channels)
        {
            if (name == selectedChannelName) shownLeft = true;
            if (!channelToggles.TryGetValue(name, out var toggle))
            {
                Log.Info("Can't unsubscribe from channel '" + name + "' because you are currently not subscribed to it.");
                continue;
            }
            if (toggle) Destroy(toggle.gameObject);
            channelToggles.Remove(name);
            Log.Info("Unsubscribed from channel '" + name + "'.");
            if (name == selectedChannelName && channelToggles.Count > 0)
            {
                var next = channelToggles.First();
                ShowChannel(next.Key);
                next.Value.isOn = true;
                shownLeft = false;
            }
        }
        // Without tabs nothing else moves the panel off a channel that is gone.
        if (shownLeft) ShowFirstChannelOrNothing();
    }

    public void OnGetMessages(string channelName, string[] senders, object?[] messages)
    {
        if (channelName == selectedChannelName) ShowChannel(channelName);
    }

    public void OnPrivateMessage(string sender, object? message, string channelName)
    {
        if (message is byte[] bytes) Log.Info("Message with byte[].Length: " + bytes.Length);
        if (channelName == selectedChannelName || OpensConversation(sender, channelName)) ShowChannel(channelName);
    }

    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message)
    {
        string shown = message is string[] texts ? string.Join(", ", texts) : Convert.ToString(message, CultureInfo.InvariantCulture) ?? "";
        Log.Warning("status: " + string.Format(CultureInfo.InvariantCulture, "{0} is {1}. Msg:{2}", user, status, shown));
    }

    /// <summary>What the service refused shows under the channel's messages until the panel is next rebuilt.</summary>
    public void OnRefused(ChatMessageKind operation, string reason)
    {
        // A flood is refused line by line; the panel says it once.
        if (reason == lastRefusal) return;
        lastRefusal = reason;
        AppendToPanel("<color=#FF6A5C>" + HudText.Plain(reason) + "</color>\n");
    }

    // ---- the panel ----

    public void ShowChannel(string channelName)
    {
        if (string.IsNullOrEmpty(channelName)) return;
        if (chatClient is null || !chatClient.TryGetChannel(channelName, out var channel))
        {
            Log.Info("ShowChannel failed to find channel: " + channelName);
            return;
        }
        selectedChannelName = channelName;
        lastRefusal = null;
        ChannelText?.SetPlainText(channelName.ToUpperInvariant());
        // One rich label, so the help can be coloured; every message in it is made inert first.
        if (CurrentChannelText) CurrentChannelText!.text = HudText.Plain(channel.ToStringMessages());
        foreach (var (key, toggle) in channelToggles)
            if (toggle) toggle.isOn = key == channelName;
    }

    void AppendToPanel(string richText)
    {
        if (CurrentChannelText) CurrentChannelText!.text += richText;
    }

    void ShowFirstChannelOrNothing()
    {
        var first = chatClient?.PublicChannels.Keys.FirstOrDefault();
        if (first is not null)
        {
            ShowChannel(first);
            return;
        }
        selectedChannelName = "";
        ChannelText?.SetPlainText("");
        if (CurrentChannelText) CurrentChannelText!.text = "";
    }

    /// <summary>
    /// The first message of a conversation with someone else opens it in the panel (with no tabs it could not be
    /// read otherwise); a line to oneself ("test") does not.
    /// </summary>
    bool OpensConversation(string sender, string channelName)
    {
        if (chatClient is not { UserId: { } me } client) return false;
        if (channelName == client.GetPrivateChannelNameByUser(me)) return false;
        return client.PrivateChannels.TryGetValue(channelName, out var channel) && channel.MessageCount == 1;
    }
}
