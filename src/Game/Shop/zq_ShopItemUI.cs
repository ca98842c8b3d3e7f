/*
 * Draws one product of the shop list and sends the player's actions on it back to zq_ShopManager.
 * The manager makes a card, calls Setup once it is active, and destroys it at the next relisting.
 * Setup decides between owned, priced and level-blocked and keeps the result in isOwned and
 * canPurchase. Pointing at the card hands both flags to the preview, while OnBuy sends just the
 * product.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>What every shop card can do: show one product.</summary>
public abstract class zq_ShopItemUIBase : Behaviour
{
    public abstract void Setup(ShopProductData product);
}

/// <summary>
/// One shop card: owned (nothing to buy), priced (a buy button), or blocked until a level when it cannot be bought.
/// Pointing at it previews the product.
/// </summary>
public sealed class zq_ShopItemUI : zq_ShopItemUIBase, IPointerEnterHandler
{
    public const int DefaultIcon = 0, OperatorIcon = 1, CamoIcon = 2;

    public Text? NameText;
    public Text? typeText;
    [NonCloned] public List<Image> Icons = new();
    public Button? BuyButton;
    /// <summary>The card itself as a button (not clickable once owned).</summary>
    public Button? CardButton;
    public GameObject? OwnedUI;
    public GameObject? BuyUI;
    public GameObject? levelBlockUI;
    public Text? levelBlockText;
    public zq_PriceUI? priceUI;
    public int ID;
    public int TypeID;
    public ShopProductData? Info;
    public bool isOwned;
    public bool canPurchase = true;

    public override void Setup(ShopProductData product)
    {
        foreach (var icon in Icons) icon?.gameObject.SetActive(false);
        // Hidden up front because the owned branch does not touch the prices; the other branch
        // shows them again when the product can be bought.
        priceUI?.SetActive(false);
        Info = product;
        ID = product.ID;
        TypeID = (int)product.Type;
        if (NameText) NameText!.text = product.Name.ToUpperInvariant();
        if (typeText) typeText!.text = SpacedTypeName(product.Type);

        // Ownership is tested first, so an unlocked product shows as owned even if it could also
        // be bought.
        if (product.UnlockabilityInfo.IsUnlocked(product.ID))
        {
            BuyUI?.SetActive(false);
            isOwned = true;
            canPurchase = false;
            if (CardButton) CardButton!.interactable = false;
            OwnedUI?.SetActive(true);
            levelBlockUI?.SetActive(false);
        }
        else
        {
            bool requirePurchase = product.UnlockabilityInfo.CanBePurchased();
            if (priceUI)
            {
                priceUI!.ShowPrices(product.UnlockabilityInfo);
                priceUI.SetActive(requirePurchase);
            }
            BuyUI?.SetActive(requirePurchase);
            BuyButton?.gameObject.SetActive(requirePurchase);
            isOwned = false;
            canPurchase = requirePurchase;
            OwnedUI?.SetActive(false);
            // The exact opposite of the buy button: a product that is not unlocked shows either a
            // price or a level, not both.
            levelBlockUI?.SetActive(!requirePurchase);
            if (levelBlockText) levelBlockText!.text = "LEVEL " + product.UnlockabilityInfo.UnlockAtLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Skins and camos have their own picture slots and other types share slot 0. A card with
        // fewer slots than the index shows no picture.
        int slot = product.Type switch { ShopItemType.PlayerSkin => OperatorIcon, ShopItemType.WeaponCamo => CamoIcon, _ => DefaultIcon };
        if (slot < Icons.Count && Icons[slot] is { } image)
        {
            image.sprite = product.GetIcon();
            image.gameObject.SetActive(true);
        }
    }

    /// <summary>"PlayerSkin" reads "PLAYER SKIN".</summary>
    public static string SpacedTypeName(ShopItemType type)
    {
        var text = new StringBuilder();
        foreach (char c in type.ToString())
        {
            // A space goes before each capital, the first included: PlayerSkin becomes " Player
            // Skin", and TrimStart below drops the leading one.
            if (char.IsUpper(c)) text.Append(' ');
            text.Append(c);
        }
        return text.ToString().TrimStart().ToUpperInvariant();
    }

    public void OnBuy()
    {
        // TryBuy makes the choice between lock screen, no-coins window and checkout; before Setup
        // there is no product and nothing happens.
        if (Info is { } product) zq_ShopManager.Instance?.TryBuy(product);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Passes the flags as Setup left them; the preview offers its buy button when canPurchase
        // is true and isOwned is false.
        if (Info is { } product) zq_ShopManager.Instance?.Preview(product, isOwned, canPurchase);
    }
}
