/*
 * Tests the shop window from its catalogue to the checkout, on five made-up weapons that each
 * stand for one way of unlocking. The constructor puts the weapons, shop settings and levels in
 * place and signs in a guest with 400 coins, and Shop builds a window and runs one frame so that
 * it fills its list. Settings that affect the opening list must therefore be changed before Shop
 * is called. Data, settings and levels are held in static places, which is why they are reset
 * around each test.
 */
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The shop window: which weapons it lists, what their cards and the preview show, and the way to the checkout.</summary>
public sealed class ShopManagerTests : IDisposable
{
    readonly AccountRig rig = new();
    readonly zq_ShopData settings = new();

    /// <summary>
    /// Gives each weapon the same four stats, so tests differ by unlock method, price, level and
    /// the coins that may not pay.
    /// </summary>
    static zq_GunInfo Gun(string name, ItemUnlockMethod method, int price, int level = 0, List<int>? blocked = null) => new()
    {
        Name = name,
        Damage = 50, FireRate = 0.2f, Accuracy = 3, Weight = 2,
        Unlockability = new TARQItemUnlockability { UnlockMethod = method, Price = price, UnlockAtLevel = level, NoAllowedCoins = blocked },
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one of
    /// them and no test sees another's coins or settings.
    /// </summary>
    public ShopManagerTests()
    {
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        data.AllWeapons =
        [
            Gun("Starter", ItemUnlockMethod.UnlockedByDefault, 0),
            Gun("Rifle", ItemUnlockMethod.PurchasedOnly, 500),
            Gun("Veteran", ItemUnlockMethod.LevelUpOnly, 0, level: 5),
            Gun("Secret", ItemUnlockMethod.Hidden, 100),
            Gun("Carbine", ItemUnlockMethod.PurchasedOrLevelUp, 300, level: 9, blocked: [1, 2]),
        ];
        DataAssets.Override(zq_GameData.AssetName, data);
        // Drops the data already held, so the next reader picks up the override. The shop settings
        // get the same treatment below.
        zq_GameData.Unload();
        DataAssets.Override(zq_ShopData.AssetName, settings);
        zq_ShopData.Reset();
        // The single level needs a score of 0, so the guest is far below the levels 5 and 9 that
        // two of the weapons ask for.
        zq_LevelManager.Use(new zq_LevelManager { Levels = [new LevelInfo { ScoreNeeded = 0 }] });
        zq_LevelManager.Instance.Initialize();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.Coins = [400, 0, 0];
    }

    /// <summary>
    /// The static shop and level data outlive this instance, so they are reset here for the test
    /// classes that run later.
    /// </summary>
    public void Dispose()
    {
        zq_ShopData.Reset();
        zq_LevelManager.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// Builds the window with its parts wired up and returns it after its list has been filled.
    /// </summary>
    zq_ShopManager Shop()
    {
        var shop = new GameObject("shop").AddComponent<zq_ShopManager>();
        shop.ListPanel = new GameObject("list").transform;
        shop.ItemPrefab = parent => Card(parent);
        shop.InfoPanel = new GameObject("info");
        shop.BuyPreviewButton = new GameObject("buy preview");
        shop.NoCoinsWindow = new GameObject("no coins");
        shop.NoCoinsWindow.SetActive(false);
        shop.PreviewNameText = new GameObject("preview name").AddComponent<Text>();
        // Each bar is a row holding a label and a backing, with the fill image inside the backing.
        // The preview test relies on this depth when it climbs two parents from a fill to find its
        // label.
        for (int i = 0; i < 4; i++)
        {
            var row = new GameObject("row " + i);
            new GameObject("label").AddComponent<Text>().transform.SetParent(row.transform);
            var back = new GameObject("back");
            back.transform.SetParent(row.transform);
            var fill = new GameObject("fill").AddComponent<Image>();
            fill.transform.SetParent(back.transform);
            shop.PreviewBars.Add(fill);
        }
        // All parts must be set before this frame, in which the shop starts up and makes its
        // cards.
        rig.Host.Frame();
        return shop;
    }

    static zq_ShopItemUI Card(Transform parent)
    {
        var card = new GameObject("card").AddComponent<zq_ShopItemUI>();
        card.transform.SetParent(parent);
        card.NameText = new GameObject("name").AddComponent<Text>();
        card.OwnedUI = new GameObject("owned");
        card.BuyUI = new GameObject("buy");
        card.levelBlockUI = new GameObject("level block");
        return card;
    }

    /// <summary>
    /// Joins the names in card order, so a comparison checks the order as well as the selection.
    /// </summary>
    static string Listed(zq_ShopManager shop) => string.Join(",", shop.cacheUI.Select(c => c.Info!.Name));

    /// <summary>
    /// "Veteran" has a price of 0 and so counts as free as well: it shows when both settings are
    /// on, and the last case leaves it out although level-only items are allowed. "Carbine" also
    /// has a level but can be bought, so neither setting removes it.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Starter,Rifle,Carbine")]
    [InlineData(false, false, "Rifle,Carbine")]
    [InlineData(true, true, "Starter,Rifle,Veteran,Carbine")]
    [InlineData(false, true, "Rifle,Carbine")]
    public void The_cards_follow_the_free_and_level_only_settings_and_hidden_weapons_never_show(bool showFree, bool showLevelOnly, string listed)
    {
        settings.ShowFreeItems = showFree;
        settings.showBlockedByLevelOnly = showLevelOnly;

        Assert.Equal(listed, Listed(Shop()));
    }

    [Fact]
    public void The_catalogue_holds_every_weapon_by_its_index_and_the_paid_ones_when_free_items_are_left_out()
    {
        // "Starter" and "Veteran" drop out with their price of 0. "Secret" stays, because hidden
        // weapons are removed by the shop's list and not by the catalogue.
        Assert.Equal(["Rifle", "Secret", "Carbine"], ShopProductData.FetchAllInGamePurchasableItems(false).Select(p => p.Name));
        var all = ShopProductData.FetchAllInGamePurchasableItems(true);
        Assert.Equal([0, 1, 2, 3, 4], all.Select(p => p.ID));
        // An item's id is its index among all weapons, and purchase records store it. Reordering
        // the weapons would make old records point to other items.
        Assert.Equal("0,4-", all[4].GetDataBaseIdentifier());
    }

    /// <summary>
    /// The first catalogue item, "Starter", is free and left out here. The shop must not preview an
    /// item that has no card, so the preview stays empty.
    /// </summary>
    [Fact]
    public void A_shop_whose_first_weapon_is_filtered_out_opens_with_no_preview()
    {
        settings.ShowFreeItems = false;
        var shop = Shop();

        Assert.Null(shop.infoPreviewData);
        Assert.Equal("", shop.PreviewNameText!.text);
    }

    [Fact]
    public void A_category_filters_by_its_entry_and_entry_zero_lists_every_type()
    {
        settings.categorys = [new ShopCategoryInfo { Name = "Skins", itemType = ShopItemType.PlayerSkin }, new ShopCategoryInfo { Name = "Guns", itemType = ShopItemType.Weapon }];
        var shop = Shop();

        // Category numbers are one ahead of the settings list, since 0 stands for every type: 1
        // reads entry 0, the skins, and 2 reads entry 1, the guns.
        shop.ChangeCategory(1);
        Assert.Empty(shop.cacheUI);
        shop.ChangeCategory(2);
        Assert.Equal(ShopItemType.Weapon, shop.sortByType);
        // "Starter", "Rifle" and "Carbine": the default settings show free items and leave out
        // those unlocked by level alone.
        Assert.Equal(3, shop.cacheUI.Count);
        shop.ChangeCategory(0);
        Assert.Equal(ShopItemType.None, shop.sortByType);
    }

    [Fact]
    public void Cards_are_owned_priced_or_blocked_by_level_and_the_inventory_lists_what_the_player_has()
    {
        settings.showBlockedByLevelOnly = true;
        var shop = Shop();
        var cards = shop.cacheUI.ToDictionary(c => c.Info!.Name);

        Assert.True(cards["Starter"].isOwned);
        Assert.True(cards["Starter"].OwnedUI!.activeSelf);
        Assert.False(cards["Starter"].BuyUI!.activeSelf);
        // The rifle costs 500 and the guest has 400, yet it counts as purchasable: this flag tells
        // whether the item is for sale, and funds are checked when buying.
        Assert.True(cards["Rifle"].canPurchase);
        Assert.True(cards["Rifle"].BuyUI!.activeSelf);
        Assert.False(cards["Veteran"].canPurchase);
        Assert.True(cards["Veteran"].levelBlockUI!.activeSelf);
        Assert.Equal("RIFLE", cards["Rifle"].NameText!.text);

        shop.ShowInventory();
        Assert.Equal("Starter", Listed(shop));
    }

    [Fact]
    public void The_weapon_preview_shows_its_four_bars_with_their_labels()
    {
        var shop = Shop();
        // Items[1] is the rifle, which the guest does not own, so the buy button shows. Items[0]
        // below is the owned starter weapon, and the button must go.
        shop.Preview(shop.Items[1], false, true);

        // Stats are scaled to the 0 to 1 range of a fill: damage 50 fills half of the first bar.
        Assert.Equal([0.5f, 0.2f, 0.6f, 0.5f], shop.PreviewBars.Select(b => b.fillAmount));
        Assert.Equal("DAMAGE:", shop.PreviewBars[0].transform.parent!.parent!.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.Equal("RIFLE", shop.PreviewNameText!.text);
        Assert.True(shop.BuyPreviewButton!.activeSelf);
        shop.Preview(shop.Items[0], true, false);
        Assert.False(shop.BuyPreviewButton.activeSelf);
    }

    [Fact]
    public void A_buy_opens_the_checkout_when_any_coin_that_may_pay_covers_the_price_else_the_no_coins_window()
    {
        var shop = Shop();
        var checkout = new GameObject("checkout").AddComponent<zq_CheckoutWindow>();
        checkout.content = new GameObject("checkout content");
        checkout.content.SetActive(false);

        // 400 coins of id 0 and no premium: the price of 500 is out of reach.
        shop.TryBuy(shop.Items[1]);
        Assert.True(shop.NoCoinsWindow!.activeSelf);
        Assert.Null(checkout.ItemInCart);

        // Closes the window left open by the refused purchase, so the check after the next attempt
        // shows whether that attempt opened it.
        shop.HideNoCoins();
        // Items follows the whole catalogue, not the cards, so 4 is "Carbine" although its card is
        // third. It costs 300, and coin 0, the one coin allowed to pay, has 400.
        shop.TryBuy(shop.Items[4]);
        Assert.False(shop.NoCoinsWindow.activeSelf);
        Assert.Same(shop.Items[4], checkout.ItemInCart);
        Assert.True(checkout.content.activeSelf);
    }

    [Fact]
    public void A_purchase_rebuilds_the_cards_and_shows_the_after_purchase_window()
    {
        var shop = Shop();
        var checkout = new GameObject("checkout").AddComponent<zq_CheckoutWindow>();
        var after = new GameObject("after").AddComponent<zq_ShopAfterPurchaseWindow>();
        after.content = new GameObject("after content");
        after.content.SetActive(false);
        // The counter sits in shared game data and may already hold purchases, so the test
        // compares the difference and not a fixed number.
        int before = GameData.Load().NumOfItemPurchases;

        checkout.Checkout(shop.Items[4], null);
        // A guest's purchase completes within this call, so the results are checked without
        // running a frame: 400 - 300 leaves 100, and the card is rebuilt as owned.
        checkout.ConfimrPurchase(0);

        Assert.Equal(100, rig.Holder.LocalUser.Coins[0]);
        Assert.True(after.content.activeSelf);
        Assert.Equal(before + 1, GameData.Load().NumOfItemPurchases);
        Assert.True(shop.cacheUI.Single(c => c.Info!.Name == "Carbine").isOwned);
    }

    [Fact]
    public void The_checkout_offers_one_button_per_coin_that_may_pay_dimmed_without_the_funds()
    {
        // Against a price of 500, coin 0 with 400 falls short, coin 1 with 900 is enough and coin
        // 2 has nothing. This gives the false, true, false below.
        rig.Holder.LocalUser.Coins = [400, 900, 0];
        var panel = new GameObject("buttons").transform;
        var prices = panel.gameObject.AddComponent<zq_PriceUI>();
        prices.isBuyButton = true;
        prices.buttonPanel = panel;
        prices.buttonTemplate = parent =>
        {
            var button = new GameObject("pay").AddComponent<zq_CheckoutBuyButton>();
            button.transform.SetParent(parent);
            button.canvasGroup = button.gameObject.AddComponent<CanvasGroup>();
            button.priceText = new GameObject("price").AddComponent<Text>();
            return button;
        };
        var paid = new List<int>();
        var rifle = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOnly, Price = 500 };

        prices.ShowPricesButtons(rifle, paid.Add);
        Assert.Equal(3, prices.buyButtons.Count);
        Assert.Equal([false, true, false], prices.buyButtons.Select(b => b.CanPay));
        Assert.Equal(zq_CheckoutBuyButton.DimmedAlpha, prices.buyButtons[0].canvasGroup!.alpha);
        Assert.Equal("<b>500</b> <size=10>D</size>", prices.buyButtons[1].priceText!.text);
        // Pressing the dimmed button must do nothing. The callback receives the coin's id, so the
        // list ends up holding just the 1 from the second press.
        prices.buyButtons[0].PurchaseWith();
        prices.buyButtons[1].PurchaseWith();
        Assert.Equal([1], paid);

        rifle.NoAllowedCoins = [1, 2];
        prices.ShowPricesButtons(rifle, paid.Add);
        // The list still has three buttons after the second call. Those for the blocked coins 1
        // and 2 are switched off, so count the active ones and not the list.
        Assert.Equal([true, false, false], prices.buyButtons.Select(b => b.gameObject.activeSelf));
    }

    /// <summary>
    /// Choosing a coin pack stores it on the shop and closes the window. No coins are added and
    /// nothing is sent to the backend.
    /// </summary>
    [Fact]
    public void A_coin_pack_is_only_remembered_and_the_window_says_no_payment_exists()
    {
        settings.CoinsPacks = [new ShopVirtualCoins { Name = "Stack", ID = "s", Coins = 100, Price = 0.99f }, new ShopVirtualCoins { Name = "Bag", ID = "b", Coins = 500, BonusCoins = 50, Price = 4.99f }];
        var shop = Shop();
        var content = new GameObject("packs");
        // Switched off before the window is added, so the shop has to find and open a window that
        // is not active.
        content.SetActive(false);
        var window = content.AddComponent<zq_CoinsWindow>();
        window.content = content;
        window.listPanel = new GameObject("pack list").transform;
        window.noticeText = new GameObject("notice").AddComponent<Text>();
        var made = new List<zq_ShopCoinPackUI>();
        window.coinPackTemplate = parent =>
        {
            var pack = new GameObject("pack").AddComponent<zq_ShopCoinPackUI>();
            pack.priceText = new GameObject("price").AddComponent<Text>();
            pack.bonusText = new GameObject("bonus").AddComponent<Text>();
            made.Add(pack);
            return pack;
        };

        shop.OpenBuyCoinsWindow();
        window.Hide();
        // Opened a second time to show that the cards are not made again: two packs give two
        // cards, not four.
        shop.OpenBuyCoinsWindow();
        Assert.Equal(2, made.Count);
        Assert.Equal(("$4.99", "+50 BONUS"), (made[1].priceText!.text, made[1].bonusText!.text));
        // The first pack sets no bonus, which leaves 0, and its bonus text is hidden so that it
        // does not read "+0 BONUS".
        Assert.False(made[0].bonusText!.gameObject.activeSelf);
        Assert.Equal(zq_CoinsWindow.NoPaymentNotice, window.noticeText.text);

        made[1].Buy();
        Assert.Same(settings.CoinsPacks[1], shop.coinPack);
        Assert.False(content.activeSelf);
        Assert.Equal([400, 0, 0], rig.Holder.LocalUser.Coins);
        Assert.Empty(rig.Backend.Sent);
    }

    /// <summary>
    /// The enum name is split before its inner capitals and written in upper case, so "PlayerSkin"
    /// becomes "PLAYER SKIN" and a single word gains no space.
    /// </summary>
    [Theory]
    [InlineData(ShopItemType.PlayerSkin, "PLAYER SKIN")]
    [InlineData(ShopItemType.Weapon, "WEAPON")]
    [InlineData(ShopItemType.SeasonPass, "SEASON PASS")]
    public void A_card_spells_its_type_in_words(ShopItemType type, string text) => Assert.Equal(text, zq_ShopItemUI.SpacedTypeName(type));
}
