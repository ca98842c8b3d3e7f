/*
 * Checks for bans at two moments and shows the banned screen. VerifyIP sends the client's address
 * and device and continues through its callback unless a ban is shown; CheckAccount sends a
 * signed-in record and reports whether the player may go on. Both treat status 202 from the
 * BanList script as a ban and hand it to ShowBan, which parses the record and fills the screen.
 */
using Engine;
using Engine.UI;

/// <summary>The ban record the BanList script answers with.</summary>
public sealed class BanUserInfo
{
    public string id = "";
    public string name = "";
    public string reason = "";
    public string ip = "";
    public string by = "";
}

/// <summary>
/// Asks the BanList script whether this address or device (at start-up) or the account (after sign-in) is
/// banned, and shows the banned screen when it is. A failing check never blocks the player.
/// </summary>
public sealed class zq_BanSystem : zq_LoginWoxBase
{
    public GameObject? BannedUI;
    public Text? BannedText;
    public Text? authorText;
    public BanUserInfo? banUserInfo;

    public zq_LoginWox? Login => zq_LoginWox.Instance;

    public bool IsShowingBan => BannedUI != null && BannedUI.activeSelf;

    /// <summary>
    /// The last sibling is drawn on top, so the banned screen covers the rest of its canvas.
    /// </summary>
    protected override void Start() => BannedUI?.transform.SetAsLastSibling();

    /// <summary>
    /// The callback means "carry on": it is left uncalled when a ban is shown, which holds start-up
    /// at the banned screen.
    /// </summary>
    public void VerifyIP(Action callback)
    {
        string address = Login?.currentIP ?? "";
        // Without a known address no request is made and start-up continues at once.
        if (address.Length == 0)
        {
            callback();
            return;
        }
        zq_PavixLoadingWindow.Instance?.SetText("Checking client status with server...");
        var form = new WebForm();
        form.AddField("typ", "2");
        form.AddField("ip", address);
        form.AddField("deviceId", DeviceField());
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.BanList), form, result =>
        {
            if (result.isError)
            {
                result.Print();
                callback();
                return;
            }
            if (result.HTTPCode == 202)
            {
                // A ban whose record cannot be parsed shows nothing, so start-up goes on.
                if (ShowBan(result)) return;
                callback();
                return;
            }
            if (result.Text.Length > 0) result.Print();
            callback();
        });
    }

    /// <summary>
    /// The callback gets true when the player may continue, which includes a request that failed.
    /// </summary>
    public void CheckAccount(LoginUserInfo record, Action<bool> callback)
    {
        // Missing settings count as detection switched off, and the account passes without a
        // request.
        if (PavixSettings is not { DetectBan: true })
        {
            callback(true);
            return;
        }
        var form = new WebForm();
        form.AddField("typ", "4");
        form.AddField("name", record.LoginName);
        form.AddField("ip", record.IP);
        form.AddField("deviceId", DeviceField());
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.BanList), form, result =>
        {
            if (result.isError)
            {
                result.Print();
                callback(true);
                return;
            }
            if (result.HTTPCode == 202)
            {
                // The outcome of ShowBan is not consulted here: a 202 refuses the account even
                // when its record cannot be read and no screen appears.
                ShowBan(result);
                callback(false);
                return;
            }
            if (result.Text.Length > 0) result.Print();
            callback(true);
        });
    }

    /// <summary>
    /// The field is sent either way, with "none" in place of the identifier when device ids are
    /// off.
    /// </summary>
    static string DeviceField() => zq_LoginWoxDataBase.UseDeviceId() ? zq_DataBaseUtils.DeviceIdentifier : "none";

    bool ShowBan(PavixResult result)
    {
        banUserInfo = result.FromJson<BanUserInfo>();
        if (banUserInfo is null)
        {
            Log.Warning("Detected ban but receive wrong response from server: " + result.RawText);
            return false;
        }
        // The reason and the author are the staff's words: drawn as typed.
        BannedText?.SetPlainText("Reason: " + banUserInfo.reason);
        authorText?.SetPlainText("Author: " + banUserInfo.by);
        BannedUI?.SetActive(true);
        // Frees and shows the pointer, which may be locked, so the player can use the screen.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        zq_PavixLoadingWindow.Instance?.SetActive(false);
        return true;
    }
}
