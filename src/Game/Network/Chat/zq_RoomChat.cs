using System.Text;
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.InputManager;

namespace TARQ.Runtime;

/// <summary>
/// The in-match chat: T opens the input for everybody, Y for the own team; Return sends. Lines travel as event
/// 105 to every client, which keeps the last few. The sender is the one the relay names, never the payload's,
/// and a team line is only kept by the sender's team mates.
/// </summary>
public sealed class zq_RoomChat : zq_RoomChatBase
{
    public const string StartLine = "[Server]: Press 'T' or 'Y' for open chat box";
    /// <summary>Longest text a line may carry; longer ones are cut when sent and when received.</summary>
    public const int MaxLineLength = 120;
    public const float FadeInTime = 0.3f, HoldTime = 5f, FadeOutTime = 2f;

    public int messageBufferLenght = 7;
    public GameObject? chatUIRoot;
    public InputField? chatInputField;
    public Text? chatText;
    /// <summary>Fades the lines; on the text's object when unset.</summary>
    public CanvasGroup? chatTextGroup;
    public bool CanUseTheChat = true;
    public List<string> messages = new();
    public MessageTarget messageTarget = MessageTarget.All;

    [NonCloned] Action<Dictionary<string, object?>>? onReceived;
    [NonCloned] zq_VelorNetwork? registered;
    [NonCloned] readonly StringBuilder builder = new();
    // Game time the shown lines last changed; negative while nothing shows.
    float shownAt = -1000f;
    bool fadingIn;
    // The frame the field opened: the key that opened it reaches the field that same frame, and is taken out.
    int openedFrame = -1;

    /// <summary>The player is typing a line.</summary>
    public bool IsTyping => zq_GameData.isDataCached && zq_GameData.Instance is { isChating: true };

    protected override void Awake()
    {
        base.Awake();
        SetTyping(false);
        chatInputField?.gameObject.SetActive(false);
        if (chatInputField is { } field) field.characterLimit = MaxLineLength;
        chatTextGroup ??= chatText is { } text ? text.GetComponent<CanvasGroup>() ?? text.gameObject.AddComponent<CanvasGroup>() : null;
        // The opening hint shows for a moment, then fades like any line.
        shownAt = Time.time;
        fadingIn = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onReceived ??= OnNetworkMessageReceived;
        registered = Velor;
        registered?.AddCallback(PropertiesKeys.ChatEvent, onReceived);
        zq_TouchHelper.OnChatSubmit = OnSubmit;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        registered?.RemoveCallback(onReceived!);
        registered = null;
        if (zq_TouchHelper.OnChatSubmit == OnSubmit) zq_TouchHelper.OnChatSubmit = null;
        if (IsTyping) SetTyping(false);
    }

    protected override void Start()
    {
        SetChatLocally(StartLine);
        Refresh();
    }

    public override void OnUpdate()
    {
        UpdateFade();
        if (openedFrame >= 0 && Time.frameCount > openedFrame)
        {
            openedFrame = -1;
            chatInputField?.SetTextWithoutNotify("");
        }
        if (!CanUseTheChat) return;
        if (!IsTyping)
        {
            if (zq_GameInput.GeneralChat(GameInputType.Down)) Open(MessageTarget.All);
            else if (zq_GameInput.TeamChat(GameInputType.Down)) Open(MessageTarget.Team);
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) OnSubmit();
    }

    void Open(MessageTarget target)
    {
        messageTarget = target;
        OnSubmit();
    }

    /// <summary>Opens the input (cleared and focused), or closes it and sends what it holds.</summary>
    public override void OnSubmit()
    {
        bool opening = !IsTyping;
        SetTyping(opening);
        if (chatInputField is not { } field) return;
        field.gameObject.SetActive(opening);
        if (opening)
        {
            field.SetTextWithoutNotify("");
            field.ActivateInputField();
            openedFrame = Time.frameCount;
            ShowNow();
            return;
        }
        string text = field.text;
        field.DeactivateInputField();
        SetChat(text);
    }

    public override void SetChat(string text)
    {
        if (Client is not { IsConnected: true, InRoom: true } client || !CanUseTheChat || !IsChatAvailable) return;
        text = Trim(text);
        if (text.Length == 0) return;
        Velor!.SendDataOverNetwork(PropertiesKeys.ChatEvent, new Dictionary<string, object?>
        {
            ["sender"] = client.LocalPlayer,
            ["target"] = (int)messageTarget,
            ["chat"] = text,
        });
    }

    /// <summary>One line from the room; the sender is the relay's, a malformed line is dropped with a warning.</summary>
    void OnNetworkMessageReceived(Dictionary<string, object?> table)
    {
        if (!NetValue.TryString(table, "chat", out var chat) || !NetValue.TryInt(table, "target", out int targetNumber)
            || targetNumber is not ((int)MessageTarget.All or (int)MessageTarget.Team))
        {
            Log.Warning("Chat line dropped: it has no text or no valid target.");
            return;
        }
        var sender = Client?.CurrentRoom?.GetPlayer(Velor?.CurrentEventSender ?? 0);
        var target = (MessageTarget)targetNumber;
        if (target == MessageTarget.Team && !SameTeamAsLocal(sender)) return;
        chat = Trim(chat);
        if (chat.Length == 0) return;
        AddLine(string.Format("[{0}] [{1}]:{2}", target == MessageTarget.All ? "ALL" : "TEAM", SenderName(sender), chat));
        Refresh();
        fadingIn = true;
        shownAt = Time.time;
    }

    bool SameTeamAsLocal(Player? sender)
    {
        if (sender is null || Client is not { } client) return false;
        if (sender.IsLocal) return true;
        string? theirs = GetTeam(sender), mine = GetTeam(client.LocalPlayer);
        return !string.IsNullOrEmpty(mine) && theirs == mine;
    }

    public static string SenderName(Player? sender)
    {
        if (sender is null) return "anonymous";
        return string.IsNullOrEmpty(sender.NickName) ? string.Format("Player {0}", sender.ActorNumber) : sender.NickName;
    }

    static string Trim(string? text)
    {
        text = (text ?? "").Replace('\n', ' ').Replace('\r', ' ').Trim();
        return text.Length > MaxLineLength ? text[..MaxLineLength] : text;
    }

    public override void SetChatLocally(string line)
    {
        AddLine(line ?? "");
        ShowNow();
    }

    void AddLine(string line)
    {
        messages.Add(line);
        while (messages.Count > Math.Max(1, messageBufferLenght)) messages.RemoveAt(0);
    }

    /// <summary>Rebuilds the shown text from the kept lines, each drawn as typed.</summary>
    public void Refresh()
    {
        builder.Clear();
        foreach (var line in messages) builder.Append(line).Append('\n');
        chatText?.SetPlainText(builder.ToString());
    }

    public override void SetActiveUI(bool active) => chatUIRoot?.SetActive(active);

    void ShowNow()
    {
        fadingIn = false;
        shownAt = Time.time;
        if (chatTextGroup is { } group) group.alpha = 1f;
    }

    // Fades in over 0.3 s after a received line, holds while lines keep coming or the input is open, and fades
    // out over 2 s once 5 s pass without one.
    void UpdateFade()
    {
        if (chatTextGroup is not { } group) return;
        if (IsTyping)
        {
            group.alpha = 1f;
            return;
        }
        float since = Time.time - shownAt;
        float alpha;
        if (fadingIn && since < FadeInTime) alpha = since / FadeInTime;
        else if (since < HoldTime) alpha = 1f;
        else alpha = 1f - Math.Min(1f, (since - HoldTime) / FadeOutTime);
        group.alpha = alpha;
    }

    void SetTyping(bool typing)
    {
        zq_InputFocus.isChatOpen = typing;
        if (zq_GameData.isDataCached && zq_GameData.Instance is { } data) data.isChating = typing;
        if (Scoped<zq_RoomMenu>() is { } menu && menu.CurrentControlFocus != ControlFocus.InputBinding)
            menu.CurrentControlFocus = typing ? ControlFocus.Chat : ControlFocus.None;
    }
}
