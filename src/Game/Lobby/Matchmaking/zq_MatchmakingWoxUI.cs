using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The matchmaking panel: window 0 lists one card per mode of the player's choice, window 1 shows the search
/// with its state, the seconds it has run and a cancel button; the no-coins pop-up offers a fee advert.
/// </summary>
public sealed class zq_MatchmakingWoxUI : Behaviour
{
    public const string FindingText = "Finding Match";

    /// <summary>Index 0 the mode list, index 1 the searching window.</summary>
    public GameObject?[] windows = [];
    public GameObject? popup_NoCoins;
    public Text? TitleText, timeLapseText, stateText;
    public Button? cancelMatchmakingBtn;
    public Transform? CardsPanel;
    /// <summary>Makes one card under the panel (the scene's layout).</summary>
    [NonCloned] public Func<Transform, zq_ModeCardOptionUI>? MakeCard;
    [NonCloned] public readonly List<zq_ModeCardOptionUI> instancedCards = new();
    public int matchmakingTime;
    [NonCloned] GameModeSettings? feeMode;

    static zq_MatchmakingWoxUI? instance;

    public static zq_MatchmakingWoxUI? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_MatchmakingWoxUI>(includeInactive: true);

    static zq_MatchmakingWox? Matchmaking => zq_MatchmakingWox.Instance;

    protected override void OnEnable()
    {
        SetActiveWindow(0);
        popup_NoCoins?.SetActive(false);
        InstanceGameModes();
    }

    protected override void OnDisable() => StopTimer();

    public void SetActiveWindow(int index)
    {
        for (int i = 0; i < windows.Length; i++) windows[i]?.SetActive(i == index);
    }

    /// <summary>One card per enabled mode and card entry of the choice's list (a mode listed twice gets two).</summary>
    public void InstanceGameModes()
    {
        foreach (var card in instancedCards) Destroy(card.gameObject);
        instancedCards.Clear();
        if (zq_GameData.Instance is not { } data) return;
        if (TitleText is { } title) title.text = !data.isMultiplayer ? "SINGLE PLAYER" : data.IsPrivate ? "PRIVATE MATCH" : "PUBLIC MATCH";
        if (CardsPanel is null || MakeCard is null) return;
        var cards = zq_MatchmakingWoxSettings.Instance.gameModes.Where(c => c.IsMultiplayer == data.isMultiplayer).ToList();
        foreach (var mode in data.gameModes.Where(m => m.isEnabled))
        {
            foreach (var entry in cards)
            {
                if (entry.GameMode != mode.ModeName) continue;
                var card = MakeCard(CardsPanel);
                card.Init(mode);
                instancedCards.Add(card);
            }
        }
    }

    public void ShowMatchmaking()
    {
        SetActiveWindow(1);
        SetStateText(FindingText);
        matchmakingTime = 0;
        ShowTime();
        StopTimer();
        InvokeRepeating(nameof(IncreaseTime), 1f, 1f);
        cancelMatchmakingBtn?.gameObject.SetActive(true);
        popup_NoCoins?.SetActive(false);
        HudLinks.CurrencyBar?.HideMe();
    }

    public static void SetStateText(string text)
    {
        if (Instance?.stateText is { } state) state.text = text.ToUpperInvariant();
    }

    public void OnMatchFound()
    {
        SetStateText("Match Found");
        cancelMatchmakingBtn?.gameObject.SetActive(false);
    }

    public void CancelMatchmaking() => Matchmaking?.CancelMatchmaking();

    /// <summary>Back to the home window.</summary>
    public void Close() => Matchmaking?.SetActive(false);

    public void IncreaseTime()
    {
        matchmakingTime++;
        ShowTime();
    }

    public void StopTimer() => CancelInvoke(nameof(IncreaseTime));

    void ShowTime()
    {
        if (timeLapseText is { } time)
            time.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", matchmakingTime / 60, matchmakingTime % 60);
    }

    // ---- the no-coins pop-up ----

    public void ShowNoCoins(GameModeSettings mode)
    {
        feeMode = mode;
        popup_NoCoins?.SetActive(true);
    }

    public void HideNoCoins() => popup_NoCoins?.SetActive(false);

    public void WatchADToPayFees()
    {
        HideNoCoins();
        if (feeMode is { } mode) Matchmaking?.WatchADToPayFees(mode);
    }
}
