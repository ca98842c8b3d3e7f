using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The shop window: the catalogue (the game data's weapons), its cards filtered by the shop's settings and the
/// chosen category, a preview with stat bars, and the way into the checkout and the coin packs.
/// </summary>
public sealed class zq_ShopManager : Behaviour
{
    public const string AllCategory = "ALL";

    public GameObject? ContentUI;
    /// <summary>Makes one card under the list (the desktop layout builds cards in code).</summary>
    [NonCloned] public Func<Transform, zq_ShopItemUI>? ItemPrefab;
    public GameObject? NoCoinsWindow;
    public GameObject? BuyPreviewButton;
    public GameObject? InfoPanel;
    public Transform? ListPanel;
    public Text? PreviewNameText;
    public zq_PriceUI? previewPriceUI;
    public Dropdown? catDropDown;
    [NonCloned] public List<Image> PreviewBars = new();
    [NonCloned] public List<Image> PreviewIcons = new();
    [NonCloned] public List<ShopProductData> Items = new();
    [NonCloned] public List<zq_GunInfo> Weapons = new();
    public ShopProductData? infoPreviewData;
    [NonCloned] public List<zq_ShopItemUI> cacheUI = new();
    public ShopVirtualCoins? coinPack;
    public ShopItemType sortByType = ShopItemType.None;
    /// <summary>Opens the coin-pack window (the lobby's).</summary>
    [NonCloned] public Action? openCoinsWindow;

    static zq_ShopManager? active;
    [NonCloned] Action? onPurchased;

    /// <summary>The open shop; without one, the lobby's shop window even while hidden.</summary>
    public static zq_ShopManager? Instance
    {
        get
        {
            if (active is not null && active) return active;
            return zq_LobbyUI.Instance?.GetComponentInChildren<zq_ShopManager>(true);
        }
    }

    static zq_ShopData Settings => zq_ShopData.Instance;

    protected override void OnEnable()
    {
        active = this;
        onPurchased ??= InstanceItems;
        zq_ShopData.onItemPurchased += onPurchased;
    }

    protected override void OnDisable()
    {
        zq_ShopData.onItemPurchased -= onPurchased;
        zq_ShopNotification.Instance?.HideNow(); // its news is about the shop, which the player has left
        if (active == this) active = null;
    }

    protected override void Start() => InitializeData();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.L)) Build();
    }

    public void InitializeData()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(StartUI());
        else if (zq_GameData.Instance is not null) Build();
    }

    IEnumerator StartUI()
    {
        while (zq_GameData.Instance is null) yield return null;
        Build();
    }

    void Build()
    {
        BuildData();
        InstanceItems();
        SetUpUI();
    }

    /// <summary>One product per weapon, by its index in the game data's list.</summary>
    public void BuildData()
    {
        Weapons = zq_GameData.Instance?.AllWeapons ?? new();
        for (int i = 0; i < Weapons.Count; i++) Weapons[i].weaponID = i;
        Items = ShopProductData.FetchAllInGamePurchasableItems(includeFreeItems: true);
    }

    public void SetUpUI()
    {
        if (catDropDown is not { } dropdown) return;
        dropdown.ClearOptions();
        var names = new List<string> { AllCategory };
        foreach (var category in Settings.categorys) names.Add(category.Name.ToUpperInvariant());
        dropdown.AddOptions(names);
        // A rebuild keeps the chosen category on show.
        int chosen = sortByType == ShopItemType.None ? 0 : Settings.categorys.FindIndex(c => c.itemType == sortByType) + 1;
        dropdown.SetValueWithoutNotify(Math.Max(0, chosen));
        dropdown.onValueChanged.RemoveAllListeners();
        dropdown.onValueChanged.AddListener(ChangeCategory);
    }

    /// <summary>Whether the shop's settings and the chosen category list a product.</summary>
    public bool IsListed(ShopProductData product)
    {
        var unlock = product.UnlockabilityInfo;
        if ((product.Price < 1 || !unlock.CanBePurchased()) && !Settings.ShowFreeItems) return false;
        if (unlock.UnlockMethod == ItemUnlockMethod.Hidden) return false;
        if (unlock.UnlockMethod == ItemUnlockMethod.LevelUpOnly && !Settings.showBlockedByLevelOnly) return false;
        return sortByType == ShopItemType.None || sortByType == product.Type;
    }

    public void InstanceItems() => ListCards(IsListed, previewFirst: true);

    /// <summary>Everything the player already has, whatever the filters.</summary>
    public void ShowInventory() =>
        ListCards(p => p.UnlockabilityInfo.UnlockMethod != ItemUnlockMethod.Hidden && p.UnlockabilityInfo.IsUnlocked(p.ID), previewFirst: false);

    void ListCards(Func<ShopProductData, bool> listed, bool previewFirst)
    {
        foreach (var card in cacheUI)
            if (card) Destroy(card.gameObject);
        cacheUI.Clear();
        if (ItemPrefab is null || ListPanel is null) return;
        for (int i = 0; i < Items.Count; i++)
        {
            var product = Items[i];
            if (!listed(product)) continue;
            var card = ItemPrefab(ListPanel);
            card.gameObject.SetActive(true);
            card.Setup(product);
            cacheUI.Add(card);
            if (previewFirst && i == 0) Preview(product, false, false);
        }
    }

    /// <summary>Entry 0 is every type; entry k the k-th category of the settings.</summary>
    public void ChangeCategory(int index)
    {
        var categories = Settings.categorys;
        sortByType = index <= 0 || index > categories.Count ? ShopItemType.None : categories[index - 1].itemType;
        InstanceItems();
    }

    public void Preview(ShopProductData product, bool isOwned, bool canPurchase)
    {
        foreach (var icon in PreviewIcons) icon?.gameObject.SetActive(false);
        InfoPanel?.SetActive(true);
        infoPreviewData = product;
        if (PreviewNameText) PreviewNameText!.text = product.Name.ToUpperInvariant();
        previewPriceUI?.ShowPrices(product.UnlockabilityInfo);
        switch (product.Type)
        {
            case ShopItemType.Weapon when product.GunInfo is { } gun:
                ShowIcon(0, HudSprites.Get(gun.shop_GunIcon));
                var bars = WeaponBars(gun);
                SetBar(0, "DAMAGE:", bars[0]);
                SetBar(1, "FIRE RATE:", bars[1]);
                SetBar(2, "ACCURACY:", bars[2]);
                SetBar(3, "WEIGHT:", bars[3]);
                break;
            case ShopItemType.Emblem:
                ShowIcon(1, product.GetIcon());
                InfoPanel?.SetActive(false);
                break;
            case ShopItemType.CallingCard:
                ShowIcon(0, product.GetIcon());
                InfoPanel?.SetActive(false);
                break;
        }
        BuyPreviewButton?.SetActive(canPurchase && !isOwned);
    }

    /// <summary>Damage, fire rate, accuracy and weight as bar fills.</summary>
    public static float[] WeaponBars(zq_GunInfo gun) => [gun.Damage / 100f, gun.FireRate, gun.Accuracy / 5f, gun.Weight * 0.25f];

    void ShowIcon(int index, Sprite? sprite)
    {
        if (index >= PreviewIcons.Count || PreviewIcons[index] is not { } icon) return;
        icon.sprite = sprite;
        icon.gameObject.SetActive(true);
    }

    // A bar's label is the text beside it, under the bar's grandparent (its row).
    void SetBar(int index, string label, float fill)
    {
        if (index >= PreviewBars.Count || PreviewBars[index] is not { } bar) return;
        bar.fillAmount = fill;
        if (bar.transform.parent?.parent?.gameObject.GetComponentInChildren<Text>(true) is { } text) text.text = label;
    }

    /// <summary>
    /// A card's buy: the checkout when some coin that may pay covers the price, else the no-coins window.
    /// </summary>
    public void TryBuy(ShopProductData product)
    {
        if (zq_ShopLockScreen.IsLocked)
        {
            zq_ShopLockScreen.Instance?.Refresh();
            return;
        }
        if (!CanAfford(product))
        {
            NoCoinsWindow?.SetActive(true);
            return;
        }
        zq_CheckoutWindow.Instance?.Checkout(product, null);
    }

    public static bool CanAfford(ShopProductData product)
    {
        foreach (var coin in product.UnlockabilityInfo.GetAllowedCoins())
            if (zq_UserWallet.HasFundsFor(product.Price, zq_TARQ.Coins.GetIndexOfCoin(coin))) return true;
        return false;
    }

    public void ShowCurrentPreview()
    {
        if (infoPreviewData is { } product) TryBuy(product);
    }

    public void OpenBuyCoinsWindow() => (openCoinsWindow ?? (() => zq_CoinsWindow.Instance?.Show()))();

    /// <summary>A coin pack chosen: no payment exists, so it is only remembered and the window closes.</summary>
    public void BuyCoinPack(int packID)
    {
        var packs = Settings.CoinsPacks;
        if (packID < 0 || packID >= packs.Count) return;
        coinPack = packs[packID];
        if ((int)Settings.ShopPayment > (int)ShopPaymentTypes.Other) Log.Warning("Payment not defined");
        Log.Info("Coin pack " + coinPack.Name + " chosen; no payment service exists on this build (" + coinPack.PriceString + ").");
        zq_CoinsWindow.Instance?.Hide();
    }

    public void HideNoCoins() => NoCoinsWindow?.SetActive(false);
}
