namespace TARQ.Runtime;

/// <summary>What a shop product is; the numbers are the purchase record's type and match the unlock rules' item type.</summary>
public enum ShopItemType
{
    Weapon = 0, WeaponCamo = 1, PlayerSkin = 2, PlayerAccesory = 3, Emblem = 4, CallingCard = 5, Emote = 6,
    SeasonPass = 7, LootBox = 8, Bundle = 9, CoinPack = 10, None = 99,
}

public enum ShopPaymentTypes { Paypal = 0, BrenmoIAP = 1, Steam = 2, Other = 3 }
