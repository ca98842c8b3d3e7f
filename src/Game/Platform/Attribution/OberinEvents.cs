/// <summary>The names of the usage events sent to the attribution service (one per counter, named after it).</summary>
public static class OberinEvents
{
    public const string LEVEL_ACHIEVED = "af_level_achieved";
    // The leading blank is part of the name: the account record's column is spelt the same way.
    public const string NumOfAppOpened = " NumOfAppOpened";
    public const string NumOfDiamondRecharges = "NumOfDiamondRecharges";
    public const string NumOfRewarAdsWatched = "NumOfRewarAdsWatched";
    public const string NumOfReviveAdsPlayed = "NumOfReviveAdsPlayed";
    public const string NumOfMultiModePlayed = "NumOfMultiModePlayed";
    public const string NumOfSingleModePlayed = "NumOfSingleModePlayed";
    public const string NumOfWins = "NumOfWins";
    public const string NumOfItemPurchases = "NumOfItemPurchases";
    public const string NumOfWalletLogin = "NumOfWalletLogin";
}
