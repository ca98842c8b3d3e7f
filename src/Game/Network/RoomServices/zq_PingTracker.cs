using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Reads the ping every few seconds, shows it when the "Show Ping" setting is on, and makes the player leave
/// the room after the ping stayed at or above the room's limit ("rMp") for <see cref="kickAfter"/> seconds.
/// A limit of 0 or less means no limit.
/// </summary>
public sealed class zq_PingTracker : zq_VelorHelper
{
    public const string SettingName = "Show Ping";

    public int fetchPingEach = 5;
    public int kickAfter = 10;
    public string displayFormat = "PING: {0}";
    public GameObject? highPingIndicator;
    public Text? pingText;
    public int CurrentPing;
    public int maxPingAllowed = 1000;
    public bool isWarned;
    public bool isShowingPing;

    [NonCloned] Action? onSettings;

    protected override void Start()
    {
        InvokeRepeating(nameof(FetchPing), 0f, Math.Max(1, fetchPingEach));
        if (Client?.CurrentRoom is { } room) maxPingAllowed = room.GetRoomInfo().maxPing;
        ReadSetting();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onSettings ??= ReadSetting;
        zq_EventHandler.onGameSettingsChange += onSettings;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onGameSettingsChange -= onSettings;
    }

    void ReadSetting()
    {
        isShowingPing = zq_RuntimeSettingsProfile.ReadSwitch(SettingName, false);
        pingText?.gameObject.SetActive(isShowingPing);
    }

    public bool HasLimit => maxPingAllowed > 0;

    public void FetchPing()
    {
        if (Client is not { InRoom: true } client) return;
        CurrentPing = client.Ping;
        if (isShowingPing) pingText?.SetPlainText(HudText.Format(displayFormat, CurrentPing));
        if (!HasLimit || CurrentPing < maxPingAllowed)
        {
            highPingIndicator?.SetActive(false);
            if (!isWarned) return;
            CancelInvoke(nameof(KickDuePing));
            isWarned = false;
            return;
        }
        highPingIndicator?.SetActive(true);
        if (isWarned) return;
        Invoke(nameof(KickDuePing), kickAfter);
        isWarned = true;
    }

    public void KickDuePing()
    {
        if (Velor is not { } network) return;
        network.OnPingKick();
        if (network.Client.InRoom) network.Client.LeaveRoom();
    }
}
