/*
 * Builds the menu's shop and the windows around it. Build starts with the shop window, whose
 * zq_ShopManager ties list, preview and buttons together, then adds checkout, purchase result,
 * coin packs and notification as separate layers on the same canvas. Each layer has its own
 * component, which gets its content object and texts here. Items that vary in number, such as
 * cards, pay buttons and coin packs, are not built up front: the components receive functions that
 * make one under a given parent. Only the shop window is registered with the lobby UI; the other
 * layers are shown by their own components.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The menu scene's shop: the shop window (cards, category choice, preview), the checkout, the no-coins and
/// after-purchase windows, the coin-pack window, the guest lock screen and the purchase notification.
/// </summary>
public static class LobbyShop
{
    /// <summary>
    /// The name under which the window is registered, public so that other code can open the shop
    /// without repeating the text.
    /// </summary>
    public const string ShopWindow = "shop";

    /// <summary>
    /// The green of owned items, bonuses and completed purchases, and of coins past the second.
    /// </summary>
    static readonly Color Good = new(0.4f, 0.85f, 0.45f, 1f);
    static readonly Color Premium = new(0.45f, 0.8f, 1f, 1f);

    /// <summary>
    /// The order sets what covers what: checkout, result and coin packs open over the shop, and the
    /// notification comes last to stay on top of them.
    /// </summary>
    public static void Build(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        var shop = BuildShopWindow(kit, canvas, ui);
        BuildCheckout(kit, canvas, shop);
        BuildAfterPurchase(kit, canvas);
        BuildCoinPacks(kit, canvas);
        BuildNotification(kit, canvas);
    }

    /// <summary>
    /// Maps a coin index to a colour: 0 gives the accent, 1 the premium blue and anything else the
    /// green, so an unlisted coin still gets a visible tint.
    /// </summary>
    static Color CoinTint(int coin) => coin switch { 0 => HudKit.Accent, 1 => Premium, _ => Good };

    /// <summary>
    /// Builds the main window and returns its manager. The panel is put together in full, covered
    /// by the lock screen, registered and only then hidden.
    /// </summary>
    static zq_ShopManager BuildShopWindow(HudKit kit, Transform canvas, zq_LobbyUI ui)
    {
        var panel = kit.Box("Window " + ShopWindow, canvas, HudKit.PanelSolid).gameObject;
        kit.At(panel, new Vector2(0.5f, 0.5f), 1760, 860, 0, -30);
        LobbyEconomy.Title(kit, panel.transform, "SHOP", 1700);
        var shop = panel.AddComponent<zq_ShopManager>();
        shop.ContentUI = panel;

        shop.catDropDown = kit.Dropdown("Category", panel.transform, new Vector2(0f, 1f), 300, 52, 40, -100, 44);
        var inventory = kit.Button("Inventory", panel.transform, "INVENTORY", HudKit.Muted, shop.ShowInventory, 20);
        kit.At(inventory.gameObject, new Vector2(0f, 1f), 220, 52, 360, -100);
        var packs = kit.Button("Coin Packs", panel.transform, "COIN PACKS", HudKit.Muted, shop.OpenBuyCoinsWindow, 20);
        kit.At(packs.gameObject, new Vector2(0f, 1f), 220, 52, 600, -100);

        // Scroll returns the transform that cards must be added to, so this and not the outer view
        // is what the manager gets as its list.
        var list = LobbyEconomy.Scroll(kit, panel.transform, "Cards", new Vector2(0f, 1f), 1060, 590, 40, -170, horizontal: false, spacing: 6);
        shop.ListPanel = list;
        // Despite the field's name this is a function and not a prefab: each call builds a new
        // card under the given parent.
        shop.ItemPrefab = parent => Card(kit, parent);

        BuildPreview(kit, panel.transform, shop);
        // Belongs to the canvas and not to the panel, so it covers the whole screen and does not
        // hide along with the shop window.
        shop.NoCoinsWindow = NoCoins(kit, canvas, shop);

        var back = kit.Button("Back", panel.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(back.gameObject, new Vector2(1f, 0f), 260, 56, -40, 24);
        // Added to the panel last so that it lies over the cards, the preview and the buttons. It
        // also hides the BACK button above, which is why it brings its own.
        BuildLockScreen(kit, panel.transform, ui);
        ui.windows.Add(new WindowUI { Name = ShopWindow, UIRoot = panel });
        // Hidden from the start, so its lists are made when it first opens, for the account of that moment.
        panel.SetActive(false);
        return shop;
    }

    /// <summary>Over the whole shop window, under its title, so a locked guest still sees where they are.</summary>
    static void BuildLockScreen(HudKit kit, Transform window, zq_LobbyUI ui)
    {
        var node = HudKit.Node("Lock Screen", window);
        node.rectTransform.Stretch();
        // Placed on the node, which stays active, while only the cover is switched; on the cover
        // itself the component would stop running once hidden.
        var screen = node.AddComponent<zq_ShopLockScreen>();
        var cover = kit.Box("Cover", node.transform, new Color(0.06f, 0.07f, 0.1f, 0.96f));
        // Stops clicks from reaching the shop controls beneath.
        cover.raycastTarget = true;
        // Centred 50 below the middle, the 760 high cover reaches the bottom of the 860 high
        // window and leaves the top 100 free for the title.
        kit.At(cover.gameObject, new Vector2(0.5f, 0.5f), 1760, 760, 0, -50);
        var text = kit.Label("Text", cover.transform,
            "SIGN IN TO SHOP\n<size=12>The shop sells to accounts only. Create an account or sign in to buy weapons with your coins.</size>",
            34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(text.gameObject, new Vector2(0.5f, 0.5f), 1200, 200, 0, 90);
        screen.createAccountButton = kit.Button("Create Account", cover.transform, "CREATE ACCOUNT", HudKit.Accent, screen.CreateAccount, 24);
        kit.At(screen.createAccountButton.gameObject, new Vector2(0.5f, 0.5f), 360, 64, 0, -60);
        var back = kit.Button("Back", cover.transform, "BACK", HudKit.Muted, ui.Home, 24);
        kit.At(back.gameObject, new Vector2(0.5f, 0.5f), 260, 56, 0, -150);
        screen.content = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    /// <summary>A banner low on the screen, above every shop window; its holder stays active so the hide runs.</summary>
    static void BuildNotification(HudKit kit, Transform canvas)
    {
        var node = HudKit.Node("Shop Notification", canvas);
        node.rectTransform.Stretch();
        var notification = node.AddComponent<zq_ShopNotification>();
        // This box is seen only as a border: the dark one inside is 4 smaller each way and
        // centred, so 2 of the accent shows on each side.
        var edge = kit.Box("Banner", node.transform, HudKit.Accent);
        kit.At(edge.gameObject, new Vector2(0.5f, 0f), 904, 84, 0, 200);
        var banner = kit.Box("Back", edge.transform, new Color(0.05f, 0.06f, 0.08f, 1f));
        kit.At(banner.gameObject, new Vector2(0.5f, 0.5f), 900, 80);
        notification.notificationText = kit.Label("Text", banner.transform, "", 24, TextAnchor.MiddleCenter, HudKit.Accent);
        notification.notificationText.rectTransform.Stretch();
        // The animator is on the banner itself, so it runs only while the banner is active. Its
        // controller is built in code and has to be assigned here.
        notification.animator = edge.gameObject.AddComponent<Animator>();
        notification.animator.runtimeAnimatorController = zq_ShopNotification.Controller();
        notification.content = edge.gameObject;
        edge.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one shop card with empty texts and hidden icons, then returns its component. From
    /// left to right it holds the icon, the name over the type, the prices, and at the right edge
    /// one of three states: buy, owned or level block.
    /// </summary>
    static zq_ShopItemUI Card(HudKit kit, Transform parent)
    {
        var box = kit.Card("Card", parent, HudKit.Row, 0, 80);
        var card = box.gameObject.AddComponent<zq_ShopItemUI>();
        var click = box.gameObject.AddComponent<Button>();
        click.targetGraphic = box;
        // A click does the same as pointing at the card, so it also works where there is no hover.
        // The handler gets null in place of event data and must not read it.
        click.onClick.AddListener(() => card.OnPointerEnter(null!));
        card.CardButton = click;
        // The three icons share one slot at the left and start hidden. Index 0 is 150 wide for
        // broad pictures and the others are 60 square, so the order of the list matters.
        for (int i = 0; i < 3; i++)
        {
            var icon = kit.Icon("Icon " + i, box.transform, "", Color.white);
            kit.At(icon.gameObject, new Vector2(0f, 0.5f), i == 0 ? 150 : 60, 60, 16);
            icon.gameObject.SetActive(false);
            card.Icons.Add(icon);
        }
        card.NameText = kit.Label("Name", box.transform, "", 24, TextAnchor.MiddleLeft);
        kit.At(card.NameText.gameObject, new Vector2(0f, 1f), 300, 40, 190, -6);
        card.typeText = kit.Label("Type", box.transform, "", 16, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(card.typeText.gameObject, new Vector2(0f, 0f), 300, 30, 190, 6);
        card.priceUI = Prices(kit, box.transform, "Prices", new Vector2(0f, 0.5f), 300, 520);

        // A holder around the button, so the buy part can be switched as a whole. It shares the
        // right edge with OWNED and the level block, which would overlap if shown together.
        card.BuyUI = UIObject.Create("Buy", box.transform);
        kit.At(card.BuyUI, new Vector2(1f, 0.5f), 160, 56, -16);
        card.BuyButton = kit.Button("Buy Button", card.BuyUI.transform, "BUY", HudKit.Accent, card.OnBuy, 22);
        card.BuyButton.gameObject.rectTransform.Stretch();
        var owned = kit.Label("Owned", box.transform, "OWNED", 22, TextAnchor.MiddleRight, Good);
        kit.At(owned.gameObject, new Vector2(1f, 0.5f), 200, 50, -24);
        card.OwnedUI = owned.gameObject;
        var level = kit.Box("Level Block", box.transform, new Color(0f, 0f, 0f, 0.35f));
        kit.At(level.gameObject, new Vector2(1f, 0.5f), 220, 56, -16);
        card.levelBlockText = kit.Label("Text", level.transform, "", 20, TextAnchor.MiddleCenter, HudKit.Muted);
        card.levelBlockText.rectTransform.Stretch();
        // All three right-hand states are left active here; choosing the one to show is up to the
        // card's component.
        card.levelBlockUI = level.gameObject;
        return card;
    }

    /// <summary>Price entries for the first two coins, side by side.</summary>
    static zq_PriceUI Prices(HudKit kit, Transform parent, string name, Vector2 anchor, float w, float x, float y = 0)
    {
        // A plain node sized for the entries: two of 140, set 150 apart, take 290 of the usual
        // width of 300. A third would need 440.
        var node = UIObject.Create(name, parent);
        kit.At(node, anchor, w, 50, x, y);
        var prices = node.AddComponent<zq_PriceUI>();
        for (int coin = 0; coin < 2; coin++)
        {
            var entry = UIObject.Create("Coin " + coin, node.transform);
            kit.At(entry, new Vector2(0f, 0.5f), 140, 50, coin * 150);
            var icon = kit.Icon("Icon", entry.transform, "", CoinTint(coin));
            kit.At(icon.gameObject, new Vector2(0f, 0.5f), 30, 30);
            var text = kit.Label("Price", entry.transform, "", 22, TextAnchor.MiddleLeft);
            kit.At(text.gameObject, new Vector2(0f, 0.5f), 100, 44, 36);
            // Root is the entry's whole node, so a price that does not apply can be removed with
            // its icon in one step.
            prices.prices.Add(new zq_PriceUI.PriceEntry { Coin = coin, IconImg = icon, PriceText = text, Root = entry });
        }
        return prices;
    }

    /// <summary>
    /// Builds the details pane on the right for the card in focus: name, picture, stat bars, prices
    /// and a buy button. Pictures, stats and button start hidden, so the pane is bare until the
    /// manager has an item to show.
    /// </summary>
    static void BuildPreview(HudKit kit, Transform window, zq_ShopManager shop)
    {
        var preview = kit.Box("Preview", window, HudKit.Row);
        kit.At(preview.gameObject, new Vector2(1f, 1f), 600, 590, -40, -170);
        shop.PreviewNameText = kit.Label("Name", preview.transform, "", 32, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(shop.PreviewNameText.gameObject, new Vector2(0.5f, 1f), 560, 50, 0, -14);
        var wide = kit.Icon("Wide Icon", preview.transform, "", Color.white);
        kit.At(wide.gameObject, new Vector2(0.5f, 1f), 420, 140, 0, -76);
        var square = kit.Icon("Square Icon", preview.transform, "", Color.white);
        kit.At(square.gameObject, new Vector2(0.5f, 1f), 140, 140, 0, -76);
        // The wide icon is index 0 and the square one index 1. They share the same top position,
        // so only one should be visible at a time.
        shop.PreviewIcons.Add(wide);
        shop.PreviewIcons.Add(square);
        wide.gameObject.SetActive(false);
        square.gameObject.SetActive(false);

        var info = UIObject.Create("Stats", preview.transform);
        kit.At(info, new Vector2(0.5f, 1f), 560, 200, 0, -236);
        // Four rows of 44, set 50 apart: the last starts at -150 and ends at 194, inside the 200
        // high block. A fifth would run out of it.
        for (int i = 0; i < 4; i++)
        {
            var row = UIObject.Create("Stat " + i, info.transform);
            kit.At(row, new Vector2(0f, 1f), 560, 44, 0, -50 * i);
            var label = kit.Label("Label", row.transform, "", 18, TextAnchor.MiddleLeft, HudKit.Muted);
            kit.At(label.gameObject, new Vector2(0f, 0.5f), 160, 40, 10);
            var back = kit.Box("Bar", row.transform, new Color(0f, 0f, 0f, 0.4f));
            kit.At(back.gameObject, new Vector2(1f, 0.5f), 360, 16, -10);
            var fill = kit.Box("Fill", back.transform, HudKit.Accent);
            fill.rectTransform.Stretch();
            // As a filled image the bar keeps its full size and shows a value by its fill amount,
            // growing sideways; the manager need not resize it.
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            shop.PreviewBars.Add(fill);
        }
        shop.InfoPanel = info;
        info.SetActive(false);
        shop.previewPriceUI = Prices(kit, preview.transform, "Preview Prices", new Vector2(0.5f, 0f), 300, 0, 100);
        // Buys whatever the manager is previewing at the time of the click, so this button never
        // has to be bound again for another item.
        var buy = kit.Button("Buy", preview.transform, "BUY", HudKit.Accent, shop.ShowCurrentPreview, 24);
        kit.At(buy.gameObject, new Vector2(0.5f, 0f), 300, 60, 0, 24);
        shop.BuyPreviewButton = buy.gameObject;
        buy.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the notice for an item that costs too much and returns its cover, which the manager
    /// then shows and hides. RECHARGE offers a way on; OK just closes.
    /// </summary>
    static GameObject NoCoins(HudKit kit, Transform canvas, zq_ShopManager shop)
    {
        var (cover, panel) = LobbyEconomy.Overlay(kit, canvas, "Shop No Coins", 680, 300);
        var text = kit.Label("Text", panel.transform, "NOT ENOUGH COINS\n<size=10>You cannot pay for this item yet.</size>", 26, TextAnchor.MiddleCenter);
        kit.At(text.gameObject, new Vector2(0.5f, 1f), 640, 150, 0, -20);
        var ok = kit.Button("Ok", panel.transform, "OK", HudKit.Muted, shop.HideNoCoins, 22);
        kit.At(ok.gameObject, new Vector2(0.5f, 0f), 240, 56, -140, 28);
        // Closes the notice first so that it does not stay over the recharge window. The manager
        // is looked up at the click, and with none present the button only closes the notice.
        var recharge = kit.Button("Recharge", panel.transform, "RECHARGE", HudKit.Accent, () =>
        {
            shop.HideNoCoins();
            RechargeManager.Instance?.ShowMe();
        }, 22);
        kit.At(recharge.gameObject, new Vector2(0.5f, 0f), 240, 56, 140, 28);
        return cover;
    }

    /// <summary>
    /// Builds the checkout: the item's name and picture stay on top, while two pages take turns in
    /// the space below, one with the ways to pay and one for missing funds.
    /// </summary>
    static void BuildCheckout(HudKit kit, Transform canvas, zq_ShopManager shop)
    {
        var (cover, panel) = LobbyEconomy.Overlay(kit, canvas, "Checkout", 820, 520);
        var checkout = cover.AddComponent<zq_CheckoutWindow>();
        // The component switches its own object, so the dimmed cover and the panel open and close
        // together.
        checkout.content = cover;
        LobbyEconomy.Title(kit, panel.transform, "CHECKOUT", 760);
        checkout.itemNameText = kit.Label("Item", panel.transform, "", 28, TextAnchor.MiddleCenter);
        kit.At(checkout.itemNameText.gameObject, new Vector2(0.5f, 1f), 760, 44, 0, -88);
        checkout.iconImage = kit.Icon("Icon", panel.transform, "", Color.white);
        kit.At(checkout.iconImage.gameObject, new Vector2(0.5f, 1f), 360, 120, 0, -140);

        var buyPage = UIObject.Create("Buy Page", panel.transform);
        kit.At(buyPage, new Vector2(0.5f, 0f), 800, 240);
        var pay = kit.Label("Pay With", buyPage.transform, "PAY WITH", 18, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(pay.gameObject, new Vector2(0.5f, 1f), 760, 30, 0, -4);
        var buttons = UIObject.Create("Buttons", buyPage.transform);
        kit.At(buttons, new Vector2(0.5f, 1f), 760, 70, 0, -40);
        CentredRow(kit, buttons, 16);
        var prices = buttons.AddComponent<zq_PriceUI>();
        // Switches this price display to buttons. Unlike Prices, no fixed entries are added: the
        // component makes its buttons with the template, under the row given as its panel.
        prices.isBuyButton = true;
        prices.buttonPanel = buttons.transform;
        prices.buttonTemplate = parent => BuyButton(kit, parent);
        checkout.priceUI = prices;
        var cancel = kit.Button("Cancel", buyPage.transform, "CANCEL", HudKit.Muted, checkout.Hide, 22);
        kit.At(cancel.gameObject, new Vector2(0.5f, 0f), 240, 56, 0, 28);

        // Has the same size and place as the buy page, so the two must not be active together; it
        // is hidden below for that reason.
        var noFunds = UIObject.Create("No Funds Page", panel.transform);
        kit.At(noFunds, new Vector2(0.5f, 0f), 800, 240);
        var text = kit.Label("Text", noFunds.transform, "NOT ENOUGH FUNDS", 26, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(text.gameObject, new Vector2(0.5f, 1f), 760, 60, 0, -10);
        var coins = kit.Button("Get Coins", noFunds.transform, "GET COINS", HudKit.Accent, checkout.OpenCoinWindow, 22);
        kit.At(coins.gameObject, new Vector2(0.5f, 0f), 240, 56, 140, 28);
        var back = kit.Button("Back", noFunds.transform, "BACK", HudKit.Muted, checkout.Hide, 22);
        kit.At(back.gameObject, new Vector2(0.5f, 0f), 240, 56, -140, 28);
        noFunds.SetActive(false);
        // Index 0 is the buy page and index 1 the page for missing funds, so code that selects by
        // index relies on this order.
        checkout.windows = [buyPage, noFunds];
    }

    /// <summary>Children side by side at their own size, centred.</summary>
    static void CentredRow(HudKit kit, GameObject go, float spacing)
    {
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.spacing = kit.S(spacing);
        row.childAlignment = TextAnchor.MiddleCenter;
        // With size control off, the row only positions its children. They must bring their own
        // size, which is why BuyButton and Pack set sizeDelta.
        row.childControlWidth = false;
        row.childControlHeight = false;
        // Keeps the children together in the middle; otherwise spare width would be shared out
        // between them.
        row.childForceExpandWidth = false;
    }

    /// <summary>
    /// Builds one way to pay, as an icon and a price on a clickable box, and returns the component
    /// that the price display fills in. The click goes to the same component, which therefore has
    /// to know its own coin.
    /// </summary>
    static zq_CheckoutBuyButton BuyButton(HudKit kit, Transform parent)
    {
        var box = kit.Box("Pay", parent, HudKit.Accent);
        box.raycastTarget = true;
        box.rectTransform.sizeDelta = kit.S(220, 64);
        var buy = box.gameObject.AddComponent<zq_CheckoutBuyButton>();
        buy.button = box.gameObject.AddComponent<Button>();
        buy.button.targetGraphic = box;
        buy.button.onClick.AddListener(buy.PurchaseWith);
        // Lets the button be dimmed or disabled as a whole, icon and price included.
        buy.canvasGroup = box.gameObject.AddComponent<CanvasGroup>();
        buy.coinIconImg = kit.Icon("Icon", box.transform, "", Color.black);
        // The icon covers 16 to 50 and the price 58 to 218, which just fits the button's 220.
        kit.At(buy.coinIconImg.gameObject, new Vector2(0f, 0.5f), 34, 34, 16);
        buy.priceText = kit.Label("Price", box.transform, "", 24, TextAnchor.MiddleLeft, Color.black);
        kit.At(buy.priceText.gameObject, new Vector2(0f, 0.5f), 160, 50, 58);
        return buy;
    }

    /// <summary>
    /// Builds the confirmation shown after a purchase. Its component fills in the picture and the
    /// name, and OK hides the cover through HideMe.
    /// </summary>
    static void BuildAfterPurchase(HudKit kit, Transform canvas)
    {
        var (cover, panel) = LobbyEconomy.Overlay(kit, canvas, "After Purchase", 720, 440);
        var window = cover.AddComponent<zq_ShopAfterPurchaseWindow>();
        window.content = cover;
        LobbyEconomy.Title(kit, panel.transform, "PURCHASE COMPLETE", 680);
        window.itemImg = kit.Icon("Item", panel.transform, "", Color.white);
        kit.At(window.itemImg.gameObject, new Vector2(0.5f, 0.5f), 360, 120, 0, 20);
        window.itemNameText = kit.Label("Name", panel.transform, "", 26, TextAnchor.MiddleCenter, Good);
        kit.At(window.itemNameText.gameObject, new Vector2(0.5f, 0.5f), 640, 44, 0, -70);
        var ok = kit.Button("Ok", panel.transform, "OK", HudKit.Accent, window.HideMe, 22);
        kit.At(ok.gameObject, new Vector2(0.5f, 0f), 240, 56, 0, 28);
    }

    /// <summary>
    /// Builds the window that sells coins. The notice line starts empty for messages, and the packs
    /// are made on demand through the template.
    /// </summary>
    static void BuildCoinPacks(HudKit kit, Transform canvas)
    {
        var (cover, panel) = LobbyEconomy.Overlay(kit, canvas, "Coin Packs", 1160, 600);
        var window = cover.AddComponent<zq_CoinsWindow>();
        window.content = cover;
        LobbyEconomy.Title(kit, panel.transform, "COIN PACKS", 1100);
        window.noticeText = kit.Label("Notice", panel.transform, "", 20, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(window.noticeText.gameObject, new Vector2(0.5f, 1f), 1100, 60, 0, -84);
        var list = UIObject.Create("Packs", panel.transform);
        kit.At(list, new Vector2(0.5f, 0.5f), 1100, 320, 0, -10);
        // Three packs of 320 with gaps of 30 take 1020 of the 1100 wide list; a fourth would not
        // fit.
        CentredRow(kit, list, 30);
        window.listPanel = list.transform;
        window.coinPackTemplate = parent => Pack(kit, parent);
        var close = kit.Button("Close", panel.transform, "CLOSE", HudKit.Muted, window.Hide, 22);
        kit.At(close.gameObject, new Vector2(0.5f, 0f), 260, 56, 0, 28);
    }

    /// <summary>
    /// Builds one coin pack and returns its component to be filled. CHOOSE calls Buy on that same
    /// component, so the click needs no index.
    /// </summary>
    static zq_ShopCoinPackUI Pack(HudKit kit, Transform parent)
    {
        var box = kit.Box("Pack", parent, HudKit.Row);
        box.rectTransform.sizeDelta = kit.S(320, 300);
        var pack = box.gameObject.AddComponent<zq_ShopCoinPackUI>();
        var frame = kit.Box("Highlight", box.transform, HudKit.Accent);
        kit.At(frame.gameObject, new Vector2(0.5f, 1f), 320, 8);
        var best = kit.Label("Best Value", box.transform, "BEST VALUE", 16, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(best.gameObject, new Vector2(0.5f, 1f), 300, 26, 0, -12);
        // The strip and the BEST VALUE label go into one list so that they can be switched
        // together. Both are left active here, so they show until the pack's component turns them
        // off.
        pack.highLightUI.Add(frame.gameObject);
        pack.highLightUI.Add(best.gameObject);
        pack.nameText = kit.Label("Name", box.transform, "", 22, TextAnchor.MiddleCenter);
        kit.At(pack.nameText.gameObject, new Vector2(0.5f, 1f), 300, 36, 0, -40);
        pack.iconImage = kit.Icon("Icon", box.transform, "", HudKit.Accent);
        kit.At(pack.iconImage.gameObject, new Vector2(0.5f, 1f), 64, 64, 0, -84);
        pack.bonusText = kit.Label("Bonus", box.transform, "", 20, TextAnchor.MiddleCenter, Good);
        kit.At(pack.bonusText.gameObject, new Vector2(0.5f, 1f), 300, 30, 0, -154);
        pack.priceText = kit.Label("Price", box.transform, "", 26, TextAnchor.MiddleCenter);
        kit.At(pack.priceText.gameObject, new Vector2(0.5f, 0f), 300, 40, 0, 84);
        var choose = kit.Button("Choose", box.transform, "CHOOSE", HudKit.Muted, pack.Buy, 20);
        kit.At(choose.gameObject, new Vector2(0.5f, 0f), 220, 52, 0, 20);
        return pack;
    }
}
