/*
 * Decides whether the local player may use a sellable item and which coins may pay for it.
 * GetLockReason combines UnlockMethod with the purchase records and level reached through
 * KitLinks, and IsUnlocked reduces its answer to yes or no. The coin methods split the game's coin
 * list by the blocked ids.
 */
namespace TARQ.Runtime;

/// <summary>How a sellable item (weapon, operator, shop product) is unlocked.</summary>
public sealed class TARQItemUnlockability
{
    public ItemUnlockMethod UnlockMethod = ItemUnlockMethod.UnlockedByDefault;
    public TARQItemType ItemType = TARQItemType.Weapon;
    /// <summary>In coins.</summary>
    public int Price;
    public int UnlockAtLevel;
    /// <summary>Ids of coins that cannot pay for it.</summary>
    public List<int>? NoAllowedCoins;

    /// <summary>Why the signed-in player cannot use the item; purchases and level are asked only where the method needs them.</summary>
    public ItemLockReason GetLockReason(int itemId)
    {
        switch (UnlockMethod)
        {
            case ItemUnlockMethod.UnlockedByDefault: return ItemLockReason.None;
            case ItemUnlockMethod.Hidden: return ItemLockReason.Hidden;
            case ItemUnlockMethod.PurchasedOnly:
                return IsPurchased(itemId) ? ItemLockReason.None : ItemLockReason.NoPurchased;
            case ItemUnlockMethod.LevelUpOnly:
                return LevelReached() ? ItemLockReason.None : ItemLockReason.Level;
            case ItemUnlockMethod.PurchasedOrLevelUp:
                if (IsPurchased(itemId)) return ItemLockReason.None;
                // No purchase was found by this point, so missing the level as well reports both
                // reasons.
                return LevelReached() ? ItemLockReason.None : ItemLockReason.NoPurchasedAndLevel;
            default: return ItemLockReason.Hidden;
        }
    }

    public bool IsUnlocked(int itemId) =>
        UnlockMethod == ItemUnlockMethod.UnlockedByDefault || GetLockReason(itemId) == ItemLockReason.None;

    public bool CanBePurchased() => UnlockMethod is not (ItemUnlockMethod.UnlockedByDefault or ItemUnlockMethod.LevelUpOnly);

    public bool CanBeUnlockedByLevel() => UnlockMethod is not (ItemUnlockMethod.UnlockedByDefault or ItemUnlockMethod.PurchasedOnly);

    /// <summary>
    /// Compares enum numbers, so reordering ItemUnlockMethod would change the result.
    /// </summary>
    public bool AllowUnlockByLevel() => UnlockMethod >= ItemUnlockMethod.LevelUpOnly && UnlockAtLevel > 0;

    public bool IsFree() => Price < 1;

    public List<TARQCoin> GetAllowedCoins()
    {
        var all = zq_TARQ.Coins.GetAllCoins();
        if (NoAllowedCoins is not { Count: > 0 } blocked) return all.ToList();
        // The position in the full list is the coin id, so blocking id 1 of three coins leaves 0
        // and 2.
        return all.Where((_, id) => !blocked.Contains(id)).ToList();
    }

    public List<TARQCoin> GetNoAllowedCoins()
    {
        var result = new List<TARQCoin>();
        foreach (int id in NoAllowedCoins ?? [])
            if (zq_TARQ.Coins.GetCoinData(id) is { } coin) result.Add(coin);
        return result;
    }

    /// <summary>
    /// With no account linked, nothing counts as purchased.
    /// </summary>
    bool IsPurchased(int itemId) => KitLinks.Account?.HasPurchased(ItemType, itemId) ?? false;

    /// <summary>
    /// Without a level system the level is taken as 0, so an item with UnlockAtLevel 0 still passes
    /// and one with 1 does not.
    /// </summary>
    bool LevelReached() => (KitLinks.Level?.CurrentLevelId ?? 0) >= UnlockAtLevel;
}
