using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// Invites a friend: the private room's code (or just the game) with the store page, through the system's share
/// sheet. Kept across scenes; a later copy removes itself.
/// </summary>
public sealed class ShareManager : Behaviour
{
    /// <summary>The store's app page, followed by the application identifier (a deployment setting).</summary>
    public string storePage = "https://store.lowpolyforge.net/store/apps/details?id=";

    public string subject = "", roomCode = "", shareText = "";

    static ShareManager? instance;
    public static ShareManager? Instance => instance is not null && instance ? instance : null;

    protected override void Awake() => RunSingleton.Claim(this, ref instance);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    string StoreLink => storePage + Application.identifier;

    public void ShareRoomCode()
    {
        subject = "Join me in" + Application.productName;
        roomCode = zq_GameData.Instance?.roomCodeToShare ?? "";
        shareText = "My PRIVATE ROOM CODE is: " + roomCode + "\n\nDownload " + Application.productName + " from: " + StoreLink;
        ShareText();
    }

    public void ShareApp()
    {
        subject = "Join me in" + Application.productName;
        shareText = "My PRIVATE ROOM CODE is: \n\nDownload " + Application.productName + " from: " + StoreLink;
        ShareText();
    }

    public void ShareText()
    {
        var sheet = PlatformServices.Share;
        sheet.Share(subject, shareText);
        if (sheet.Notice is { } notice) zq_LobbyUI.Instance?.ShowMessage(notice);
    }

    /// <summary>The one share manager of the run, made when none is live yet.</summary>
    public static ShareManager Ensure() => Instance ?? new GameObject("Share Manager").AddComponent<ShareManager>();
}
