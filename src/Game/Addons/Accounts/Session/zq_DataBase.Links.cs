/*
 * Offers the account to the kit, the match and the HUD through three link interfaces, whose
 * members forward to the holder's own methods and to LocalUser. PlugIn puts this holder into the
 * shared links and subscribes to scene loads, which start a new match; Unplug takes it out again.
 * The members are implemented explicitly, so callers reach them only through the interfaces.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>The holder as the kit, the match and the HUD reach it.</summary>
public sealed partial class zq_DataBase : IAccountLink, IMatchAccountLink, IHudAccountLink
{
    void PlugIn()
    {
        KitLinks.Account = this;
        MatchLinks.Account = this;
        HudLinks.Account = this;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    void Unplug()
    {
        // Clears a link only while it still points here, so a holder that plugged in later keeps
        // its place.
        if (ReferenceEquals(KitLinks.Account, this)) KitLinks.Account = null;
        if (ReferenceEquals(MatchLinks.Account, this)) MatchLinks.Account = null;
        if (ReferenceEquals(HudLinks.Account, this)) HudLinks.Account = null;
        if (World.HasCurrent) SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    bool IAccountLink.IsSignedIn => IsUserLogged && Instance == this;
    bool IMatchAccountLink.IsSignedIn => IsUserLogged && Instance == this;

    IReadOnlyList<int> IAccountLink.CoinBalances => LocalUser.Coins;

    void IAccountLink.AddCoins(int amount, int coinId) => SaveNewCoins(amount, coinId);

    void IAccountLink.DeductCoins(int amount, int coinId) => SubtractCoins(amount, coinId);

    bool IAccountLink.HasPurchased(TARQItemType itemType, int itemId) => LocalUser.ShopData?.isItemPurchase(itemType, itemId) ?? false;

    string IAccountLink.StatusPrefix => LocalUser.GetStatusPrefix();

    int IAccountLink.AllTimeKills => LocalUser.Kills;
    int IAccountLink.AllTimeDeaths => LocalUser.Deaths;
    int IAccountLink.AllTimeScore => LocalUser.Score;

    void IMatchAccountLink.RecordMatchStart() => RecordTime();

    void IMatchAccountLink.SaveMatch(bool save, int kills, int deaths, int score)
    {
        // Runs even when save is false; it writes only for guests, who leave at the next line.
        SaveGameDataToLocal();
        if (!save || !IsUserLogged) return;
        zq_PavixTARQ.SaveMatch(kills, deaths, score, null);
        StopAndSaveTime();
    }

    /// <summary>
    /// An id outside the list reads as 0: with balances [0, 20], coin 1 gives 20 and coin 2 gives
    /// 0.
    /// </summary>
    int IHudAccountLink.GetCoins(int coinId) => coinId >= 0 && coinId < LocalUser.Coins.Count ? LocalUser.Coins[coinId] : 0;

    void IHudAccountLink.SaveLocalPlayerKDS() => zq_PavixTARQ.SaveLocalPlayerKDS(null, -1);

    void IHudAccountLink.SubtractCoins(int amount, int coinId) => SubtractCoins(amount, coinId);
}
