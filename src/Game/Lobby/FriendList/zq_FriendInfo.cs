using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime.FriendList;

/// <summary>One friend's row: nick, online state, a join button while the friend is in a listed room, remove.</summary>
public sealed class zq_FriendInfo : Behaviour
{
    public const string StatusFormat = "[{0}]";

    public Text? NameText, StatusText;
    public Image? StatusImage;
    public Button? JoinButton;
    /// <summary>Everything but the status mark: shown only while the panel is expanded.</summary>
    public GameObject? expandInfoUI;
    public Color OnlineColor = new(0f, 0.9f, 0f, 0.9f);
    public Color OffLineColor = new(0.9f, 0f, 0f, 0.9f);
    public string roomName = "";
    [NonCloned] public FriendInfo? cacheInfo;
    public string OffLineText = "OFFLINE", OnlineText = "ONLINE";
    [NonCloned] public zq_FriendListUI? UIManager;

    public string FriendName => cacheInfo?.UserId ?? "";

    public void SetFriendData(FriendInfo entry, zq_FriendListUI panel)
    {
        UIManager = panel;
        Show(entry);
        Expand(panel.isExpand);
    }

    /// <summary>Refreshes from the newest answer; a friend no longer in it loses the row.</summary>
    public void UpdateFriendInfo(IReadOnlyList<FriendInfo> entries)
    {
        var entry = entries.FirstOrDefault(e => e.UserId == FriendName);
        if (entry is null)
        {
            Destroy(gameObject);
            return;
        }
        Show(entry);
    }

    void Show(FriendInfo entry)
    {
        cacheInfo = entry;
        NameText?.SetPlainText(entry.UserId);
        StatusText?.SetPlainText(string.Format(System.Globalization.CultureInfo.InvariantCulture, StatusFormat, entry.IsOnline ? OnlineText : OffLineText));
        if (StatusImage is { } mark) mark.color = entry.IsOnline ? OnlineColor : OffLineColor;
        JoinButton?.gameObject.SetActive(entry.IsInRoom);
        roomName = entry.Room;
    }

    public void JoinRoom()
    {
        if (string.IsNullOrEmpty(roomName))
        {
            Log.Info("This room doesn't exits more");
            return;
        }
        zq_LobbyUI.Instance?.FadeBlackIn(0.5f);
        zq_VelorNetwork.Instance?.Client?.JoinRoom(roomName);
    }

    public void Remove() => zq_FriendListBase.Instance?.RemoveFriend(FriendName);

    public void Expand(bool expand) => expandInfoUI?.SetActive(expand);

    public void SetActive(bool active) => gameObject.SetActive(active);
}
