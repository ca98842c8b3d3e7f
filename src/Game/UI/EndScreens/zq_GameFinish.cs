using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The end-of-match summary: the local player's results, the coins the match earns (saved to the account), a
/// rewarded advert that pays those coins once more (once per match), an interstitial 15 s after it opens unless
/// the player chose the rewarded one, and the way back to the lobby.
/// </summary>
public sealed class zq_GameFinish : zq_VelorHelper, ITARQResumeScreen, IMatchSummaryLink
{
    public const float InterstitialDelay = 15f;
    public const string BotKillsKey = "bot-kills";

    public Text? PlayerNameText;
    public Text? KillsText;
    public Text? DeathsText;
    public Text? ScoreText;
    public Text? KDRText;
    public Text? TimePlayedText;
    public Text? WinScoreText;
    public Text? HeadshotsText;
    public Text? TotalScoreText;
    public Text? CoinsText;
    public Button? DoubleCoinsButton;
    public GameObject? Content;
    public int matchCoins;
    public bool hasClickedRewardAD;
    /// <summary>The rewarded advert already paid the coins again this match.</summary>
    public bool coinsDoubled;

    public MatchResults Results { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (zq_UIReferences.Instance is { } hud) hud.ResumeScreen = this;
    }

    public void CollectData()
    {
        var local = LocalPlayer;
        var data = zq_GameData.Instance;
        var manager = Scoped<zq_GameManager>();
        int? botKills = zq_RoomSettings.TryGetMatchPersistData(BotKillsKey, out var stored) ? WholeNumber(stored) : null;
        bool winner = manager?.isLocalPlayerWinner ?? false;
        Results = MatchResults.Compute(local?.GetKills() ?? 0, local?.GetDeaths() ?? 0, local?.GetPlayerScore() ?? 0, botKills,
            data?.howConsiderBotsEliminations ?? BotKillConsideration.SameAsRealPlayers, data?.ScoreReward ?? new ScoreRewards(),
            manager?.PlayedTime ?? 0f, manager?.Headshots ?? 0, winner);
        if (winner && BundleManager.Singleton is { } shell) shell.gameData.NumOfWins++;
        if (Results.Coins >= 1) matchCoins = Results.Coins;
        FillTexts(local?.NickName ?? LocalName);

        if (HudLinks.Account is { } account)
        {
            // Three separate requests; none waits for the others.
            account.SaveLocalPlayerKDS();
            account.StopAndSaveTime();
            if (matchCoins >= 1) account.SaveNewCoins(matchCoins, 0);
        }
    }

    /// <summary>The per-match bot kills are counted as a number; a whole float counts as that integer, anything else as 0.</summary>
    static int WholeNumber(object? value) => value switch
    {
        float f when float.IsFinite(f) && f == MathF.Floor(f) => (int)Math.Clamp(f, int.MinValue, int.MaxValue),
        double d when double.IsFinite(d) && d == Math.Floor(d) => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        _ => NetValue.TryInt(value, out int n) ? n : 0,
    };

    void FillTexts(string nickName)
    {
        var r = Results;
        PlayerNameText?.SetPlainText(nickName);
        Set(KillsText, HudText.Format("{0}: <b>{1}</b>", HudText.Upper(zq_GameTexts.Kills), r.Kills));
        Set(DeathsText, HudText.Format("{0}: <b>{1}</b>", HudText.Upper(zq_GameTexts.Deaths), r.Deaths));
        Set(ScoreText, HudText.Format("{0}: <b>{1}</b>", HudText.Upper(zq_GameTexts.Score), r.ScoreWithoutHeadshots));
        Set(WinScoreText, HudText.Format(zq_GameTexts.WinMatch, r.WinScore));
        Set(KDRText, HudText.Format("{0}\n<size=10>KDR</size>", r.Kdr));
        Set(TimePlayedText, HudText.Format("{0} <b>{1}</b> +{2}", HudText.Upper(zq_GameTexts.TimePlayed), zq_StringUtility.GetTimeFormat(r.Seconds), r.TimeScore));
        Set(HeadshotsText, HudText.Format("{0} <b>{1}</b> +{2}", HudText.Upper(zq_GameTexts.HeadShot), r.Headshots, r.HeadshotScore));
        Set(TotalScoreText, HudText.Format("{0}\n<size=9>{1}</size>", r.Total, HudText.Upper(zq_GameTexts.TotalScore)));
        SetCoins(matchCoins);
    }

    void SetCoins(int coins) => Set(CoinsText, HudText.Format("+{0}\n<size=9>COINS</size>", coins));

    static void Set(Text? text, string value)
    {
        if (!text) return;
        text!.supportRichText = true;
        text.text = value;
    }

    public void Show()
    {
        hasClickedRewardAD = false;
        Content?.SetActive(true);
        if (DoubleCoinsButton) DoubleCoinsButton!.interactable = !coinsDoubled && matchCoins >= 1;
        HudLinks.CurrencyBar?.ShowMe();
        // The summary is worked with the mouse: a captured one would reach none of its buttons.
        zq_UtilityHelper.LockCursor(false);
        if (!zq_UtilityHelper.BlockCursorForUser) Cursor.lockState = CursorLockMode.None;
        CancelInvoke(nameof(PlayInterstitial));
        Invoke(nameof(PlayInterstitial), InterstitialDelay);
    }

    public void PlayInterstitial()
    {
        if (!hasClickedRewardAD) ADManager.Instance?.PlayInterstitial();
    }

    /// <summary>The double-coins button: a rewarded advert, once per match.</summary>
    public void WatchADToMultiply()
    {
        if (coinsDoubled) return;
        hasClickedRewardAD = true;
        ADManager.Instance?.PlayRewarded(ADTYPE.MULTIPLYCOINS);
    }

    /// <summary>The rewarded advert paid out: the match coins once more. A second payout in the same match pays nothing.</summary>
    public void RewardSuccessCallBack()
    {
        if (coinsDoubled)
        {
            Log.Warning("The match coins were already doubled; the second reward pays nothing.");
            return;
        }
        coinsDoubled = true;
        if (DoubleCoinsButton) DoubleCoinsButton!.interactable = false;
        HudLinks.Account?.SaveNewCoins(matchCoins, 0);
        SetCoins(matchCoins * 2);
        HudLinks.CurrencyBar?.CoinAnim(0, transform.parent);
    }

    /// <summary>The lobby button: leaves the room (the room-left path fades to the lobby), or goes straight there.</summary>
    public void GoToLobby()
    {
        CancelInvoke(nameof(PlayInterstitial));
        if (Client is { IsConnected: true, InRoom: true } client) client.LeaveRoom();
        else MatchLinks.LoadMenuScene();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1} coins)", name, matchCoins);
}
