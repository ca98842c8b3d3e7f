using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// Shows the local player's kills: one row each in List mode, or one static notice at a time in Queqe mode
/// (kills wait their turn), or nothing in Custom mode.
/// </summary>
public sealed class zq_LocalKillNotifier : Behaviour
{
    public float IndividualShowTime = 3f;
    public GameObject? multipleNotifierRoot;
    public Transform? panelRect;
    public GameObject? notificationTemplate;
    public zq_LocalKillUI? staticNotification;
    public List<KillInfo> localKillsQueque = new();

    static zq_LocalKillNotifier? instance;

    public static zq_LocalKillNotifier? Instance => HudInstance.Find(ref instance);

    [NonCloned] LocalKillEvent? onKill;
    [NonCloned] Action<TARQLocalNotification>? onNotice;

    static LocalKillsShowMode Mode => zq_GameData.Instance?.localKillsShowMode ?? LocalKillsShowMode.Queqe;

    protected override void Start() => multipleNotifierRoot?.SetActive(Mode == LocalKillsShowMode.List);

    protected override void OnEnable()
    {
        onKill ??= OnLocalKill;
        onNotice ??= _ => { };
        zq_EventHandler.onLocalKill += onKill;
        zq_EventHandler.onLocalNotification += onNotice;
    }

    protected override void OnDisable()
    {
        zq_EventHandler.onLocalKill -= onKill;
        zq_EventHandler.onLocalNotification -= onNotice;
    }

    public void OnLocalKill(KillInfo kill)
    {
        switch (Mode)
        {
            case LocalKillsShowMode.List:
                if (!notificationTemplate || !panelRect) return;
                var row = Instantiate(notificationTemplate!, panelRect, false);
                row.transform.SetAsFirstSibling();
                row.GetComponent<zq_LocalKillUI>()?.InitMultiple(kill, kill.byHeadShot);
                break;
            case LocalKillsShowMode.Queqe:
                if (localKillsQueque.Count == 0) staticNotification?.InitIndividual(kill, this);
                localKillsQueque.Add(kill);
                break;
        }
    }

    /// <summary>The static notice closed: the next queued kill, if any, shows.</summary>
    public void LocalDisplayDone()
    {
        if (localKillsQueque.Count > 0) localKillsQueque.RemoveAt(0);
        if (localKillsQueque.Count > 0) staticNotification?.InitIndividual(localKillsQueque[0], this);
    }
}
