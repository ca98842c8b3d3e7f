using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The currency bar, one for the whole run: the first made stays across scenes and later ones remove themselves.
/// It shows the signed-in account's balances, follows every coin change while enabled, and plays the coin-fly
/// that shows a balance growing.
/// </summary>
public sealed class CurrencyPanel : Behaviour, ICurrencyBar, IHudCurrencyBar
{
    public GameObject? holder;
    public GameObject? uiShield;
    public Text? CoinsTopPanel;
    public Text? TicketTopPanel;
    public Text? text_QOV;
    public Vector3 Buttonpos;
    /// <summary>The flying picture per coin id.</summary>
    [NonCloned] public List<string> ClaimAnimSprite = new();
    public Image? iconSprite;
    [NonCloned] public List<Transform> coinDupe = new();
    /// <summary>Where the coins land, per coin id (its balance text).</summary>
    [NonCloned] public List<Transform> Target = new();
    public Transform? parent;
    public int spriteIndex;

    static CurrencyPanel? instance;

    [NonCloned] Action<TARQCoin>? onCoin;
    [NonCloned] readonly List<CoinFlight> flights = new();

    public static CurrencyPanel? Instance => instance is not null && instance ? instance : null;

    public bool IsFlying => flights.Count > 0;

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

    protected override void Start()
    {
        iconSprite?.gameObject.SetActive(false);
        HideMe();
    }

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
        iconSprite?.gameObject.SetActive(false);
        UpdateStats();
    }

    public void HideMe()
    {
        holder?.SetActive(false);
        iconSprite?.gameObject.SetActive(false);
    }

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

    /// <summary>The bar's "+" button: the recharge window, when this scene has one.</summary>
    public void ShowRecharge()
    {
        if (RechargeManager.Instance is not { } recharge) return;
        HideMe();
        recharge.ShowMe();
    }

    /// <summary>
    /// Five coins of currency <paramref name="index"/> fly from <paramref name="clickPosition"/> to its balance.
    /// Only a show: callers change the balance themselves.
    /// </summary>
    public void CoinAnim(int index, Transform? clickPosition)
    {
        uiShield?.SetActive(true);
        spriteIndex = index;
        Buttonpos = (clickPosition ?? parent ?? transform).position;
        string picture = index >= 0 && index < ClaimAnimSprite.Count ? ClaimAnimSprite[index] : "coin";
        var icon = iconSprite;
        if (icon)
        {
            icon!.sprite = HudSprites.Get(picture);
            icon.transform.position = Buttonpos;
            icon.gameObject.SetActive(true);
        }
        // The copies live under their own container: landing clears it whole.
        var host = parent ??= UIObject.Create("Flying Coins", transform).transform;
        coinDupe = new List<Transform>(CoinFlight.CopyCount);
        for (int k = 0; k < CoinFlight.CopyCount; k++)
        {
            var copy = UIObject.Create<Image>("Coin " + k, host);
            copy.sprite = HudSprites.Get(picture);
            copy.color = Tint(index, icon);
            copy.raycastTarget = false;
            copy.rectTransform.sizeDelta = icon ? icon!.rectTransform.sizeDelta : new Vector2(40f, 40f);
            copy.transform.rotation = transform.rotation;
            copy.transform.position = Buttonpos;
            copy.transform.localScale = Vector3.Zero;
            coinDupe.Add(copy.transform);
        }
        if (icon) icon!.color = Tint(index, icon);
        var target = index >= 0 && index < Target.Count ? Target[index] : null;
        flights.Add(new CoinFlight(coinDupe.ToArray(), Buttonpos, target, GameRandom.Range));
    }

    protected override void Update()
    {
        if (flights.Count == 0) return;
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < flights.Count; i++)
            if (flights[i].Step(dt))
            {
                DestroyCoins();
                return;
            }
    }

    // The first flight to land clears every copy, an older set still in the air included.
    void DestroyCoins()
    {
        flights.Clear();
        uiShield?.SetActive(false);
        iconSprite?.gameObject.SetActive(false);
        UpdateStats();
        if (parent is { } host)
            for (int i = host.childCount - 1; i >= 0; i--) Destroy(host.GetChild(i).gameObject);
        coinDupe.Clear();
    }

    // The coins take the colour of the balance icon they fly to.
    Color Tint(int index, Image? icon)
    {
        if (index >= 0 && index < Target.Count && Target[index] is { } target && target.gameObject.GetComponent<Image>() is { } image) return image.color;
        return icon ? icon!.color : Color.white;
    }

    static string Balance(List<int> coins, int id) => (id < coins.Count ? coins[id] : 0).ToString(CultureInfo.InvariantCulture);
}
