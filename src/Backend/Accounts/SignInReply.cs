/*
 * Flattens one account row, its coin balances and its opened wallet password into the ordered text
 * pairs a client gets at sign-in. Lines is an iterator, so nothing is read, formatted or decrypted
 * until the caller enumerates it, and a second enumeration does it all again.
 */
using System.Globalization;
using Backend.Store;

namespace Backend.Accounts;

/// <summary>The key and value lines of the sign-in reply, from the stored record.</summary>
public static class SignInReply
{
    public static IEnumerable<KeyValuePair<string, string>> Lines(Account a, IReadOnlyList<long> balances, WalletSecrets walletSecrets)
    {
        yield return Pair("id", a.Id);
        yield return Pair("name", a.Name);
        yield return Pair("nick", a.Nick);
        yield return Pair("kills", a.Kills);
        yield return Pair("deaths", a.Deaths);
        yield return Pair("score", a.Score);
        yield return Pair("playtime", a.PlayTime);
        yield return Pair("status", a.Status);
        yield return Pair("friends", a.Friends);
        // Position is the coin id, so the order of balances must be kept: [1000, 10, 0] goes out
        // as "1000&10&0".
        yield return Pair("coins", string.Join("&", balances.Select(b => b.ToString(CultureInfo.InvariantCulture))));
        yield return Pair("ip", a.Ip);
        yield return Pair("meta", a.Meta);
        yield return Pair("purchases", a.Purchases);
        // CreatedAt counts milliseconds since 1970 in UTC; 86400000 becomes "1970-01-02 00:00:00",
        // whatever the server's zone or culture.
        yield return Pair("user_date", DateTimeOffset.FromUnixTimeMilliseconds(a.CreatedAt).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        yield return Pair("walletname", a.WalletName);
        yield return Pair("walletid", a.WalletId);
        // Open yields an empty string for a sealed value that fails to decrypt, so a changed key
        // blanks this line and the reply still goes on.
        yield return Pair("walletpwd", walletSecrets.Open(a.WalletPwd));
        yield return Pair("pkey", a.PKey);
        // The sign-ins counter's key starts with a blank on the wire.
        yield return Pair(" NumOfAppOpened", a.NumOfAppOpened);
        yield return Pair("NumOfDiamondRecharges", a.NumOfDiamondRecharges);
        yield return Pair("NumOfRewarAdsWatched", a.NumOfRewarAdsWatched);
        yield return Pair("NumOfReviveAdsPlayed", a.NumOfReviveAdsPlayed);
        yield return Pair("NumOfMultiModePlayed", a.NumOfMultiModePlayed);
        yield return Pair("NumOfSingleModePlayed", a.NumOfSingleModePlayed);
        yield return Pair("NumOfWins", a.NumOfWins);
        yield return Pair("NumOfItemPurchases", a.NumOfItemPurchases);
        yield return Pair("NumOfWalletLogin", a.NumOfWalletLogin);
    }

    private static KeyValuePair<string, string> Pair(string key, string value) => new(key, value);

    private static KeyValuePair<string, string> Pair(string key, int value) => new(key, value.ToString(CultureInfo.InvariantCulture));
}
