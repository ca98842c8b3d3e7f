using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The coin-pack window: the shop's packs, listed once on first opening. No payment service exists on this
/// build, so the window says so and choosing a pack charges and credits nothing.
/// </summary>
public sealed class zq_CoinsWindow : Behaviour
{
    public const string NoPaymentNotice = "Coin packs cannot be bought on this desktop build: there is no payment service, so nothing is charged and no coins are added.";

    public GameObject? content;
    [NonCloned] public Func<Transform, zq_ShopCoinPackUI>? coinPackTemplate;
    public Transform? listPanel;
    public Text? noticeText;
    public bool initialized;

    static zq_CoinsWindow? instance;

    public static zq_CoinsWindow? Instance =>
        instance is not null && instance ? instance : instance = FindObjectOfType<zq_CoinsWindow>(includeInactive: true);

    protected override void OnEnable()
    {
        if (noticeText) noticeText!.text = NoPaymentNotice;
        if (initialized || coinPackTemplate is null || listPanel is null) return;
        initialized = true;
        var data = zq_ShopData.Instance;
        for (int i = 0; i < data.CoinsPacks.Count; i++) coinPackTemplate(listPanel).Set(data.CoinsPacks[i], i, data.PricePrefix);
    }

    public void Show() => content?.SetActive(true);

    public void Hide() => content?.SetActive(false);
}
