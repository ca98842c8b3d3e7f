/*
 * Turns the line typed in the chat field into calls on the chat client. Return or the send button
 * hands the text to SendChatMessage, which sends plain text to the selected channel or splits a
 * backslash line into command and rest and picks a handler. Nothing is sent until Connect has made
 * a client. Sent messages are not drawn here: they reach the panel when the service's callbacks
 * run ShowChannel.
 */
using System.Globalization;
using Engine;
using Multiplayer.Chat;

namespace TARQ.Runtime;

// The typed line: plain text goes to the shown channel (or to the partner of a private conversation); a line
// that starts with a backslash is a command.
public sealed partial class zq_LobbyChat
{
    /// <summary>
    /// Rich text that AppendToPanel adds as it stands, while channel messages pass through
    /// HudText.Plain first. It stays until the label is next rewritten.
    /// </summary>
    public static readonly string HelpText =
        "<b>CHAT COMMANDS</b>\n"
        + Command("\\subscribe") + " or " + Command("\\s") + " " + Argument("channel names") + ": join channels (names split by blanks or commas)\n"
        + Command("\\unsubscribe") + " or " + Command("\\u") + " " + Argument("channel names") + ": leave channels\n"
        + Command("\\join") + " or " + Command("\\j") + " " + Argument("channel name") + ": switch the active channel\n"
        + Command("\\msg") + " " + Argument("user name") + " " + Argument("message") + ": send a private message\n"
        + Command("\\state") + " " + Argument("state") + " " + Argument("message") + ": change your status"
        + " (0 = Offline, 1 = Invisible, 2 = Online, 3 = Away, 4 = Do not disturb, 5 = Looking For Group, 6 = Playing)\n"
        + Command("\\clear") + ": clear the current tab (private chats get closed)\n";

    static string Command(string name) => "<color=#E07B00>" + name + "</color>";

    static string Argument(string name) => "<color=#5ED35E>" + name + "</color>";

    static readonly char[] ListSeparators = [' ', ','];

    /// <summary>The input field's end of edit: sends only when the edit ended with Return or keypad Enter.</summary>
    public void OnEnterSend()
    {
        // An edit that ended any other way leaves the text in the field, unsent.
        if (!Input.GetKey(KeyCode.Return) && !Input.GetKey(KeyCode.KeypadEnter)) return;
        if (InputFieldChat is not { } field) return;
        SendChatMessage(field.text);
        field.text = "";
        field.ActivateInputField(); // the player keeps typing
    }

    /// <summary>The send button.</summary>
    public void OnClickSend()
    {
        if (InputFieldChat is not { } field) return;
        SendChatMessage(field.text);
        field.text = "";
    }

    public void SendChatMessage(string inputLine)
    {
        if (string.IsNullOrEmpty(inputLine) || chatClient is not { } client) return;
        // The line "test" first sends TestLength bytes to the player's own user id, then runs on
        // and goes out as plain text too. A negative TestLength counts as 0.
        if (inputLine == "test")
        {
            if (testBytes.Length != TestLength) testBytes = new byte[Math.Max(0, TestLength)];
            client.SendPrivateMessage(client.UserId ?? "", testBytes);
        }

        bool doingPrivateChat = client.PrivateChannels.ContainsKey(selectedChannelName);
        string privateChatTarget = doingPrivateChat ? PartnerOf(client, selectedChannelName) : "";

        if (inputLine[0] != '\\')
        {
            if (doingPrivateChat) client.SendPrivateMessage(privateChatTarget, inputLine);
            else client.PublishMessage(selectedChannelName, inputLine);
            return;
        }

        // Only the first blank splits: "\msg bea hi" gives the command "\msg" and the rest "bea
        // hi"; "\clear" has no blank and leaves the rest empty.
        int blank = inputLine.IndexOf(' ');
        string command = blank < 0 ? inputLine : inputLine[..blank];
        string rest = blank < 0 ? "" : inputLine[(blank + 1)..];
        bool hasRest = rest.Trim().Length > 0;

        if (command == "\\help") AppendToPanel(HelpText);

        // "\state" skips the hasRest check because SetState reports a missing number itself; a
        // join, subscribe, unsubscribe or msg with nothing after it drops to the last branch.
        if (command == "\\state") SetState(client, rest);
        else if ((command == "\\subscribe" || command == "\\s") && hasRest) client.Subscribe(SplitList(rest), HistoryLengthToFetch);
        else if ((command == "\\unsubscribe" || command == "\\u") && hasRest) client.Unsubscribe(SplitList(rest));
        else if (command == "\\clear") Clear(client, doingPrivateChat);
        else if (command == "\\msg" && hasRest) SendPrivate(client, rest);
        else if ((command == "\\join" || command == "\\j") && hasRest) Join(client, SplitList(rest)[0]);
        else Log.Info("The command '" + command + "' is invalid.");
    }

    /// <summary>"\state 3 busy": status 3 with the messages "i am state 0" and "busy".</summary>
    void SetState(ChatClient client, string rest)
    {
        var messages = new List<string> { "i am state " + 0 };
        var parts = SplitList(rest);
        if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int status))
        {
            Log.Warning("The command '\\state' needs a state number first.");
            return;
        }
        if (parts.Length > 1) messages.Add(parts[1]);
        client.SetOnlineStatus(status, messages.ToArray());
    }

    void Clear(ChatClient client, bool doingPrivateChat)
    {
        if (doingPrivateChat)
        {
            // Removal comes first, because ShowFirstChannelOrNothing changes selectedChannelName.
            client.RemovePrivateChannel(selectedChannelName);
            ShowFirstChannelOrNothing();
            return;
        }
        if (!client.PublicChannels.TryGetValue(selectedChannelName, out var channel)) return;
        channel.ClearMessages();
        // The label holds its own text, so it must be redrawn from the emptied channel.
        ShowChannel(selectedChannelName);
    }

    /// <summary>"\msg bea hello there" sends "hello there" to bea; without a message nothing is sent.</summary>
    static void SendPrivate(ChatClient client, string rest)
    {
        int at = rest.IndexOfAny(ListSeparators);
        // -1 means there is no separator and so no message; 0 means the name is missing before it.
        // Only the first separator splits, so the message keeps its own blanks and commas.
        if (at <= 0) return;
        string user = rest[..at], message = rest[(at + 1)..];
        if (message.Length == 0) return;
        client.SendPrivateMessage(user, message);
    }

    /// <summary>
    /// A channel not yet open is shown later, by OnSubscribed, once the service accepts it.
    /// </summary>
    void Join(ChatClient client, string channelName)
    {
        if (channelToggles.ContainsKey(channelName) || client.PrivateChannels.ContainsKey(channelName)) ShowChannel(channelName);
        else client.Subscribe([channelName], HistoryLengthToFetch);
    }

    /// <summary>
    /// "a, b,,c" gives a, b and c.
    /// </summary>
    static string[] SplitList(string text) => text.Split(ListSeparators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A private channel is "own:other"; the partner is what follows the own id, so an id may hold a ':'.</summary>
    static string PartnerOf(ChatClient client, string channelName)
    {
        string own = (client.UserId ?? "") + ":";
        // For ann, "ann:bea" gives "bea". A name without the own id in front is cut after its
        // first colon; without a colon it stays whole, as -1 + 1 is 0.
        return channelName.StartsWith(own, StringComparison.Ordinal) ? channelName[own.Length..] : channelName[(channelName.IndexOf(':') + 1)..];
    }
}
