using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The pre-match countdown: the master counts down once a second and sends each count as event 120 to
/// everyone (itself included); every client shows it and starts the clock at 0.
/// </summary>
public sealed class zq_CountDown : zq_CountDownBase
{
    public const string CountKey = "c";
    /// <summary>The animation state that plays from its start at every count.</summary>
    public const string CountState = "count";

    public GameObject? Content;
    public ITextDisplay? CountDownText;
    public AudioClip? CountAudio;
    public Animator? CountAnim;
    public AudioSource? ASource;
    public int countDown = 5;
    bool isCounting;

    [Engine.NonCloned] Action<Dictionary<string, object?>>? handler;

    public override bool IsCounting { get => isCounting; set => isCounting = value; }

    zq_MatchTimeManagerBase? Clock => Scoped<zq_MatchTimeManagerBase>();

    protected override void OnEnable()
    {
        base.OnEnable();
        handler ??= OnNetworkEvent;
        Velor?.AddCallback(PropertiesKeys.CountdownEvent, handler);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (handler is not null) Velor?.RemoveCallback(handler);
    }

    /// <summary>Only on the master; a running countdown goes on unless overridden.</summary>
    public override void StartCountDown(bool overrideIfStarted)
    {
        if (Client is not { IsMasterClient: true }) return;
        if (isCounting && !overrideIfStarted)
        {
            Log.Info("Countdown has already started.");
            return;
        }
        countDown = zq_GameData.Instance?.CountDownTime ?? 5;
        Clock?.SetTimeState(RoomTimeState.Countdown, true);
        Scoped<zq_GameManager>()?.SetGameState(MatchState.Starting);
        isCounting = true;
        CancelInvoke(nameof(SetCountDown));
        InvokeRepeating(nameof(SetCountDown), 1f, 1f);
    }

    void SetCountDown()
    {
        countDown--;
        if (countDown <= 0)
        {
            CancelInvoke(nameof(SetCountDown));
            isCounting = false;
        }
        Velor?.SendDataOverNetwork(PropertiesKeys.CountdownEvent, new Dictionary<string, object?> { [CountKey] = countDown });
    }

    void OnNetworkEvent(Dictionary<string, object?> table)
    {
        if (Velor is not { CurrentEventFromMaster: true })
        {
            Log.Warning($"Countdown from player {Velor?.CurrentEventSender}, who is not the master client, ignored.");
            return;
        }
        if (!NetValue.TryInt(table, CountKey, out int count))
        {
            Log.Warning("Countdown event without a count dropped.");
            return;
        }
        OnReceiveCount(count);
    }

    void OnReceiveCount(int count)
    {
        // The master keeps its own count; the others take the master's.
        if (Client is not { IsMasterClient: true }) countDown = count;
        if (count <= 0)
        {
            CancelInvoke(nameof(SetCountDown));
            isCounting = false;
            Clock?.InitAfterCountdown();
        }
        else Clock?.SetTimeState(RoomTimeState.Countdown, false);
        OnCountChanged(count);
    }

    public override void SetCount(int count) => OnCountChanged(count);

    void OnCountChanged(int count)
    {
        if (CountAudio is not null)
        {
            ASource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            ASource.PlayOneShot(CountAudio);
        }
        CountDownText?.SetText(count.ToString(CultureInfo.InvariantCulture));
        Content?.SetActive(count > 0);
        if (count > 0 && CountAnim) CountAnim!.Play(CountState, 0, 0f);
    }

    /// <summary>The countdown panel's animator shape: one short "count" state, played at every count.</summary>
    public static AnimatorController CountController()
    {
        var controller = new AnimatorController { name = "Countdown" };
        controller.AddLayer("Base").AddState(CountState, 0.5f);
        return controller;
    }
}
