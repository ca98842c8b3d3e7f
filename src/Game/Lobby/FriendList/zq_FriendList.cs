using Engine;
using Engine.UI;
using Multiplayer;
using Multiplayer.Client;

namespace TARQ.Runtime.FriendList;

/// <summary>
/// The player's friends: their nicks, kept in the account record on the backend (signed-in players) or in the
/// settings store (guests), and asked about once a second while in the lobby (online, and the listed room).
/// An empty list is stored as the placeholder "Null", which is never shown or counted as a friend.
/// </summary>
public sealed class zq_FriendList : zq_FriendListBase, IConnectionCallbacks, IMatchmakingCallbacks, ILobbyCallbacks
{
    public const string Placeholder = "Null";
    public const string StoreKey = "tarq.friends";
    public const string MaxFriendsText = "Max friends reached!";
    public const string AlreadyAddedText = "Already has added this friend.";
    public const string SelfText = "You can't add yourself.";
    public const string SeparatorText = "A nick can't hold / | & or ,";
    public const string PlaceholderText = "That name can't be a friend.";

    /// <summary>The separators of the stored record and the sign-in reply; no nick may hold them.</summary>
    public static readonly char[] RecordSeparators = ['/', '|', '&', ','];

    [NonCloned] public List<string> friendsNames = new();
    public zq_FriendListUI? FriendUI;
    public char splitChar = '/';
    public bool firstBuild;
    [NonCloned] public List<FriendInfo> friendList = new();
    public Status m_status = Status.Idle;

    public override Status GetStatus => m_status;

    string LocalNick => Client?.NickName ?? "";

    static string StoreKeyFor(string nick) => PropertiesKeys.GetUniqueKeyForPlayer(StoreKey, nick);

    public static bool IsPlaceholder(string name) => string.Equals(name, Placeholder, StringComparison.OrdinalIgnoreCase);

    public static bool HoldsSeparator(string name) => name.IndexOfAny(RecordSeparators) >= 0;

    protected override void Awake()
    {
        base.Awake();
        FriendUI ??= zq_LobbyUI.Instance?.FriendUI;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Client?.AddCallbackTarget(this);
        if (Client is { IsConnected: true } && LocalNick.Length > 0) StartFriendsUpdate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Client?.RemoveCallbackTarget(this);
        StopPoll();
    }

    /// <summary>Reloads the names, restarts the one-second poll and rebuilds the panel.</summary>
    public void StartFriendsUpdate()
    {
        GetFriendsStore();
        StopPoll();
        InvokeRepeating(nameof(UpdateList), 1f, 1f);
        FriendUI?.UpdateFriendList(true);
    }

    void StopPoll() => CancelInvoke(nameof(UpdateList));

    public void GetFriendsStore()
    {
        if (Client is not { IsConnectedAndReady: true, InLobby: true }) return;
        friendsNames.Clear();
        if (zq_DataBase.Instance is not null && zq_DataBase.IsUserLogged)
            friendsNames.AddRange(zq_DataBase.LocalLoggedUser.FriendList.Where(n => n.Length > 0));
        else
        {
            string stored = SettingsStore.GetString(StoreKeyFor(LocalNick), Placeholder);
            if (stored.Length > 0) friendsNames.AddRange(stored.Split(splitChar).Where(n => n.Length > 0));
        }
        if (friendsNames.Count == 0) return;
        AskService();
        FriendUI?.UpdateFriendList(true);
    }

    void UpdateList()
    {
        if (Client is not { IsConnected: true, InRoom: false } || friendsNames.Count == 0) return;
        if (DropPlaceholder()) SaveFriends();
        if (Client.IsConnectedAndReady) AskService();
    }

    /// <summary>With a real name in the list the placeholder goes; true when it was there.</summary>
    bool DropPlaceholder()
    {
        if (friendsNames.Count <= 1 || !friendsNames.Any(IsPlaceholder)) return false;
        friendsNames.RemoveAll(IsPlaceholder);
        return true;
    }

    void AskService() => Client?.FindFriends(friendsNames.ToArray());

    public void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
        // Without a nick this is the lobby's one-session check, which asks about the player itself.
        string nick = LocalNick;
        if (nick.Length == 0 || friends.Any(f => string.Equals(f.UserId, nick, StringComparison.OrdinalIgnoreCase))) return;
        // Same count with other names (a remove and an add between two answers) also needs new rows.
        bool rebuild = friends.Count != friendList.Count || friends.Where((f, i) => f.UserId != friendList[i].UserId).Any();
        if (friends.Count == 1 && !IsPlaceholder(friends[0].UserId))
        {
            if (!firstBuild)
            {
                rebuild = true;
                firstBuild = true;
            }
        }
        else firstBuild = false;
        friendList = friends.ToList();
        FriendUI?.UpdateFriendList(rebuild);
    }

    // ---- adding and removing ----

    public override void AddFriend(InputField field) => AddFriend(field.text);

    public override void AddFriend(string friend)
    {
        string name = (friend ?? "").Trim();
        if (IsPlayerFriend(name)) return;
        if (friendsNames.Count > MaxFriendsAdded)
        {
            FriendUI?.ShowMessage(MaxFriendsText);
            return;
        }
        if (name.Length == 0) return;
        if (HoldsSeparator(name))
        {
            FriendUI?.ShowMessage(SeparatorText);
            return;
        }
        if (IsPlaceholder(name))
        {
            FriendUI?.ShowMessage(PlaceholderText);
            return;
        }
        if (FriendUI is { } panel && panel.IsPlayerListed(name))
        {
            FriendUI.ShowMessage(AlreadyAddedText);
            return;
        }
        if (string.Equals(name, LocalNick, StringComparison.OrdinalIgnoreCase))
        {
            FriendUI?.ShowMessage(SelfText);
            return;
        }
        friendsNames.Add(name);
        AskService();
        FriendUI?.UpdateFriendList(true);
        SaveFriends();
        m_status = Status.Fetching;
    }

    public override void RemoveFriend(string friend)
    {
        int at = friendsNames.FindIndex(n => string.Equals(n, friend, StringComparison.OrdinalIgnoreCase));
        if (at < 0 || IsPlaceholder(friend))
        {
            Log.Info("This user doesn't exist");
            return;
        }
        friendsNames.RemoveAt(at);
        // An empty list is stored as the placeholder: an empty text would leave the old record standing.
        if (friendsNames.Count == 0) friendsNames.Add(Placeholder);
        DropPlaceholder();
        SaveFriends();
        AskService();
        FriendUI?.UpdateFriendList(true);
        m_status = Status.Fetching;
    }

    public void SaveFriends()
    {
        string text = string.Join(splitChar, friendsNames);
        if (zq_DataBase.IsUserLogged)
        {
            // The record is this session's copy: it changes at once, whatever the backend answers.
            zq_DataBase.LocalLoggedUser.SetFriends(text);
            // One save at a time: two in flight could land out of order and the older list overwrite the newer.
            if (saveInFlight) nextSave = text;
            else SendSave(text);
        }
        else SettingsStore.SetString(StoreKeyFor(LocalNick), text);
    }

    [NonCloned] bool saveInFlight;
    [NonCloned] string? nextSave;

    void SendSave(string text)
    {
        saveInFlight = true;
        zq_PavixTARQ.SaveFriendList(text, () =>
        {
            Log.Info("Friend list save in database!");
            saveInFlight = false;
            if (nextSave is not { } next) return;
            nextSave = null;
            SendSave(next);
        });
    }

    static int MaxFriendsAdded => zq_GameData.Instance?.MaxFriendsAdded ?? 25;

    public override bool IsPlayerFriend(string name) =>
        !IsPlaceholder(name) && friendsNames.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    public override bool CanAddMoreFriends() => friendsNames.Count < MaxFriendsAdded;

    public override FriendInfo[] GetFriends() => friendList.Where(f => !IsPlaceholder(f.UserId)).ToArray();

    public override int FriendsCount => GetFriends().Length;

    // ---- when the poll runs ----

    public void OnJoinedLobby()
    {
        if (LocalNick.Length == 0) return;
        FriendUI?.SetActiveList(true);
        StartFriendsUpdate();
    }

    public void OnLeftLobby() => StopPoll();

    public void OnJoinedRoom()
    {
        StopPoll();
        FriendUI?.SetActiveList(false);
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        StopPoll();
        FriendUI?.SetActiveList(false);
    }
}
