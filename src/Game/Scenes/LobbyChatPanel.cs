/*
 * Builds the lobby chat's object tree and hands the pieces to one zq_LobbyChat component, which
 * holds the references and receives the button and input callbacks. Build makes the root, the
 * header and an active holder for the window, then passes the same component to BuildWindow, which
 * adds the channel label, message area, input line and send button. No chat traffic is handled
 * here; only the channel list and history length are set. The window itself starts hidden, while
 * the header stays visible.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Multiplayer.Chat;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene's lobby chat, bottom left above the statistics bar: a header with the title, who the player
/// chats as, the chat's state and the open button; above it the chat window (shown channel, its messages, the
/// input line and the send button), which opens and closes with the button.
/// </summary>
public static class LobbyChatPanel
{
    public const string LobbyChannel = "Lobby";
    /// <summary>
    /// The root is as tall as both parts together, 64 + 460 = 524: the header is anchored to its
    /// bottom edge and the chat panel to its top, so they meet without overlapping.
    /// </summary>
    const float Width = 620f, HeaderHeight = 64f, WindowHeight = 460f;

    public static zq_LobbyChat Build(HudKit kit, Transform parent)
    {
        var root = HudKit.Node("Lobby Chat", parent);
        kit.At(root, new Vector2(0f, 0f), Width, HeaderHeight + WindowHeight, 20, 60);
        var chat = root.AddComponent<zq_LobbyChat>();
        chat.ChatRoot = root;
        chat.ChannelsToJoinOnConnect = [LobbyChannel];
        chat.HistoryLengthToFetch = 20;

        var header = kit.Box("Header", root.transform, HudKit.Panel);
        kit.At(header.gameObject, new Vector2(0f, 0f), Width, HeaderHeight);
        var title = kit.Label("Title", header.transform, "LOBBY CHAT", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(title.gameObject, new Vector2(0f, 0.5f), 160, 50, 16);
        chat.Title = title.gameObject;
        chat.UserIdText = kit.Label("User Id", header.transform, "", 18, TextAnchor.MiddleLeft);
        kit.At(chat.UserIdText.gameObject, new Vector2(0f, 1f), 300, 30, 180, -4);
        chat.StateText = kit.Label("State", header.transform, "", 17, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(chat.StateText.gameObject, new Vector2(0f, 0f), 300, 26, 180, 4);
        var open = kit.Button("Chat Button", header.transform, "CHAT", HudKit.Accent, chat.SetShow, 20);
        kit.At(open.gameObject, new Vector2(1f, 0.5f), 110, 46, -9);
        // The header, and this button with it, lies outside the chat panel, so the button can
        // still be clicked while the window is hidden.
        chat.ChatButton = open.gameObject;

        var panel = HudKit.Node("Chat Panel", root.transform);
        kit.At(panel, new Vector2(0f, 1f), Width, WindowHeight);
        chat.ChatPanel = panel;
        BuildWindow(kit, panel.transform, chat);
        return chat;
    }

    static void BuildWindow(HudKit kit, Transform parent, zq_LobbyChat chat)
    {
        var window = kit.Box("Chat Window", parent, HudKit.PanelSolid);
        window.rectTransform.Stretch();
        window.raycastTarget = true;
        window.gameObject.AddComponent<CanvasGroup>();
        chat.ChatAnimator = window.gameObject.AddComponent<UIPanelAnimator>();

        chat.ChannelText = kit.Label("Channel", window.transform, "", 22, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(chat.ChannelText.gameObject, new Vector2(0f, 1f), Width - 32, 40, 16, -8);

        // The newest lines sit at the bottom; older ones run off the top and are clipped.
        var messages = HudKit.Node("Messages", window.transform);
        // The area is 460 - 130 = 330 high and starts 52 down, so it ends 78 above the bottom
        // edge; the input line reaches up to 14 + 50 = 64, which leaves a gap of 14.
        kit.At(messages, new Vector2(0f, 1f), Width - 32, WindowHeight - 130, 16, -52);
        messages.AddComponent<RectMask2D>();
        var text = kit.Label("Channel Messages", messages.transform, "", 18, TextAnchor.LowerLeft);
        text.rectTransform.Stretch();
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        chat.CurrentChannelText = text;

        var box = kit.Box("Input", window.transform, HudKit.Row);
        box.raycastTarget = true;
        // The field spans 16 to 476 (620 - 160 = 460 wide). The send button covers 484 to 604, so
        // widening either by more than 8 makes them overlap.
        kit.At(box.gameObject, new Vector2(0f, 0f), Width - 160, 50, 16, 14);
        box.gameObject.AddComponent<RectMask2D>();
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = box;
        field.characterLimit = ChatOptions.DefaultMaxMessageLength;
        field.textComponent = kit.Label("Text", box.transform, "", 18, TextAnchor.MiddleLeft);
        kit.Fill(field.textComponent.gameObject, 10);
        // The text passed to the listener is dropped, because OnEnterSend takes no argument; the
        // component has the field itself through InputFieldChat.
        field.onEndEdit.AddListener(_ => chat.OnEnterSend());
        chat.InputFieldChat = field;

        var send = kit.Button("Send", window.transform, "SEND", HudKit.Accent, chat.OnClickSend, 20);
        kit.At(send.gameObject, new Vector2(1f, 0f), 120, 50, -16, 14);
        // Only the inner window is switched off. Its parent, held as ChatPanel, stays active, so
        // activating the window alone is enough to show it.
        window.gameObject.SetActive(false);
    }
}
