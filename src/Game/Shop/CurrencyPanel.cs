using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The currency bar, one for the whole run: the first made stays across scenes and later ones remove themselves.
/// It shows the signed-in account's balances and follows every coin change while enabled.
/// </summary>
public sealed class CurrencyPanel : Behaviour, ICurrencyBar, IHudCurrencyBar
{
    public GameObject? holder;
    public GameObject? uiShield;
    public Text? CoinsTopPanel;
    public Text? TicketTopPanel;
    public Text? text_QOV;

    static CurrencyPanel? instance;

    [NonCloned] Action<TARQCoin>? onCoin;

    public static CurrencyPanel? Instance => instance is not null && instance ? instance : null;

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        HudLinks.CurrencyBar = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => HideMe();

    protected override void OnEnable()
    {
        onCoin ??= _ => UpdateStats();
        zq_EventHandler.onCoinUpdate += onCoin;
    }

    protected override void OnDisable() => zq_EventHandler.onCoinUpdate -= onCoin;

    public void ShowMe()
    {
        holder?.SetActive(true);
        uiShield?.SetActive(false);
        UpdateStats();
    }

    public void HideMe() => holder?.SetActive(false);

    public void Refresh() => UpdateStats();

    /// <summary>Balances 0 and 1 always; the third only when the account holds one.</summary>
    public void UpdateStats()
    {
        if (zq_DataBase.Instance is not { } account) return;
        var coins = account.LocalUser.Coins;
        if (CoinsTopPanel) CoinsTopPanel!.text = Balance(coins, 0);
        if (TicketTopPanel) TicketTopPanel!.text = Balance(coins, 1);
        if (coins.Count > 2 && text_QOV) text_QOV!.text = Balance(coins, 2);
    }

    // The flying coins are not built yet: the change shows at once.
    public void CoinAnim(int coinId, Transform? from) => UpdateStats();

    static string Balance(List<int> coins, int id) => (id < coins.Count ? coins[id] : 0).ToString(CultureInfo.InvariantCulture);
}
