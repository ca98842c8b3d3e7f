/*
 * Tests how account texts from the backend become a LoginUserInfo, along with the parts of that
 * record: coins, friends, roles, purchases and metadata. A sign-in reply takes two steps:
 * TryReadSignInReply splits it into a table, then ParseFullData fills the record, and either can
 * refuse with a reason. Several tests damage one shared reply to reach a single refusal. Roles and
 * the number of currencies come from settings and game data, so tests that depend on them build a
 * rig even where they never touch it again.
 */
using TARQ.Runtime;
using Engine;
using Xunit;

namespace Game.Tests.Accounts;

public class AccountRecordTests
{
    /// <summary>
    /// One key and value per line after the success line. The two NumOfAppOpened lines differ by a
    /// leading blank, which makes them separate keys; without it the whole reply would be refused
    /// for a repeated key.
    /// </summary>
    const string Reply = "success\nid|42\nname|bob\nnick|Bobby\nkills|10\ndeaths|3\nscore|250\nplaytime|95\nstatus|1\nfriends|ann/cy\n"
        + "coins|100&5\nip|10.0.0.2\nmeta|{\"rawData\":{\"WeaponsLoadouts\":\"1,2\",\"ClassKit\":2,\"Avatar\":0,\"CallingCard\":4,\"dateEntries\":[{\"key\":\"daily\",\"date\":638000000000000000}]}}\n"
        + "purchases|0,3-2,1-\nuser_date|2026-12-28 01:00:00\nwalletname|main\nwalletid|0xabc\nwalletpwd|pw\npkey|{}\n NumOfAppOpened|9\nNumOfAppOpened|77\nNumOfWins|4\n";

    static AccountRig RigWithThreeCoins() => WithCoins(3);

    /// <summary>
    /// The game data gets the given number of currencies, named c0, c1 and so on. A role's place in
    /// the list is its status: 0 is Player, 1 is Mod.
    /// </summary>
    static AccountRig WithCoins(int count)
    {
        var rig = new AccountRig(s => s.roles = [new() { RoleName = "Player", RoleKey = "player" }, new() { RoleName = "Mod", RoleKey = "MOD", HasModerationRights = true }]);
        zq_GameData.Unload();
        DataAssets.Override(zq_GameData.AssetName, new zq_GameData { gameCoins = Enumerable.Range(0, count).Select(i => new TARQCoin { CoinName = "c" + i }).ToList() });
        return rig;
    }

    [Fact]
    public void A_sign_in_reply_fills_every_field_from_its_own_key()
    {
        using var rig = RigWithThreeCoins();
        Assert.True(LoginUserInfo.TryReadSignInReply(Reply, out var table, out _));
        var user = new LoginUserInfo();
        Assert.True(user.ParseFullData(table, out _));

        Assert.Equal((42, "bob", "Bobby", 10, 3, 250, 95), (user.ID, user.LoginName, user.NickName, user.Kills, user.Deaths, user.Score, user.PlayTime));
        Assert.Equal(["ann", "cy"], user.FriendList);
        Assert.Equal([100, 5, 0], user.Coins);
        Assert.Equal("10.0.0.2", user.SavedIP);
        Assert.Equal(("main", "0xabc", "pw", "{}"), (user.walletname, user.walletid, user.walletpwd, user.pkey));
        // Only the key with the leading blank is the sign-ins counter.
        Assert.Equal(9, user.NumOfAppOpened);
        Assert.Equal(4, user.NumOfWins);
        Assert.Equal("Mod", user.Role.ToString());
        Assert.True(user.HaveModerationRights());
        Assert.Equal(2, user.metaData!.rawData.ClassKit);
        Assert.True(user.metaData.TryGetDateEntry("daily", out var daily));
        Assert.Equal(638000000000000000, daily.date);
        // The purchases text 0,3-2,1- holds pairs of type and item id, each closed by a dash: a
        // weapon (type 0) with id 3, then type 2 with id 1.
        Assert.True(user.ShopData!.isItemPurchase(TARQItemType.Weapon, 3));
        Assert.True(user.ShopData.isItemPurchase((TARQItemType)2, 1));
        Assert.Equal("2026-12-28 01:00:00", user.UserDate);
    }

    [Theory]
    [InlineData("3\nid|1", "not a sign-in reply")]
    [InlineData("success\nid|1\njunk", "no value")]
    [InlineData("success\nid|1\nid|2", "'id' twice")]
    public void A_reply_that_is_not_a_sign_in_table_is_refused_with_its_reason(string reply, string reason)
    {
        Assert.False(LoginUserInfo.TryReadSignInReply(reply, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Theory]
    [InlineData("meta")]
    [InlineData("coins")]
    [InlineData("id")]
    public void A_reply_without_a_required_key_makes_no_record(string missing)
    {
        using var rig = RigWithThreeCoins();
        LoginUserInfo.TryReadSignInReply(Reply, out var table, out _);
        table.Remove(missing);
        var user = new LoginUserInfo();
        Assert.False(user.ParseFullData(table, out var problem));
        Assert.Contains(missing, problem);
        // Where meta or coins is missing the table still holds id 42, so this shows that a refused
        // table does not leave its ID in the record.
        Assert.Equal(0, user.ID);
    }

    [Fact]
    public void An_id_that_is_not_a_number_makes_no_record()
    {
        using var rig = RigWithThreeCoins();
        LoginUserInfo.TryReadSignInReply(Reply.Replace("id|42", "id|x"), out var table, out _);
        Assert.False(new LoginUserInfo().ParseFullData(table, out _));
    }

    [Fact]
    public void Unreadable_metadata_is_never_saved_over_the_stored_one()
    {
        using var rig = RigWithThreeCoins();
        // Breaks only the metadata's JSON. The record is still made and can sign in, but a later
        // save must answer at once and send nothing, or it would replace stored data that could
        // not be read.
        LoginUserInfo.TryReadSignInReply(Reply.Replace("meta|{\"rawData\"", "meta|{broken"), out var table, out _);
        var user = new LoginUserInfo();
        Assert.True(user.ParseFullData(table, out _));
        rig.Holder.OnLogin(user);
        bool answered = false;
        rig.Holder.SaveUserMetaData(() => answered = true);
        Assert.True(answered);
        Assert.Empty(rig.Backend.Sent);
    }

    /// <summary>
    /// A text with an ampersand is filled up with zeros to the number of currencies, so 100&amp;5
    /// gives 100, 5, 0. A lone number is not: 7 stays one balance. An empty or unreadable part
    /// counts as 0, and parts beyond the known currencies are kept.
    /// </summary>
    [Theory]
    [InlineData(3, "100&5", new[] { 100, 5, 0 })]
    [InlineData(3, "7", new[] { 7 })]
    [InlineData(3, "1&&3", new[] { 1, 0, 3 })]
    [InlineData(2, "1&2&3&4", new[] { 1, 2, 3, 4 })]
    [InlineData(3, "9&x", new[] { 9, 0, 0 })]
    public void Coin_texts_give_one_balance_per_currency(int currencies, string text, int[] balances)
    {
        using var rig = WithCoins(currencies);
        Assert.Equal(balances, LoginUserInfo.ParseCoins(text));
    }

    [Fact]
    public void An_empty_friends_text_keeps_the_list()
    {
        var user = new LoginUserInfo();
        user.SetFriends("ann/bo");
        user.SetFriends("");
        Assert.Equal(["ann", "bo"], user.FriendList);
    }

    [Fact]
    public void Roles_resolve_by_status_and_a_status_without_a_role_is_none()
    {
        using var rig = RigWithThreeCoins();
        Assert.Equal("Player", new PavixAccountRoleRef(0).ToString());
        var two = new PavixAccountRoleRef(2);
        // The index is the status plus one, even where no role has that status: 2 gives 3.
        Assert.Equal((2, 3), (two.RoleId, two._index));
        Assert.Null(two.Role);
        Assert.Equal("None", two.ToString());
        // Keys match whatever their case: mod finds MOD at place 1, hence index 2. An unknown key
        // gives index 0, the reference that converts to false.
        Assert.Equal(2, PavixAccountRole.GetRoleRef("mod")._index);
        Assert.Equal(0, PavixAccountRole.GetRoleRef("owner")._index);
        Assert.False((bool)PavixAccountRole.GetRoleRef("owner"));
    }

    [Fact]
    public void A_role_prefix_writes_its_colour_as_eight_hex_digits()
    {
        // Each colour part from 0 to 1 becomes two digits, in order: 1, 0, 0, 1 gives FF, 00, 00,
        // FF.
        var red = new PavixAccountRole { RoleName = "Admin", RoleColor = new(1, 0, 0, 1), InsertRoleInNickName = true };
        Assert.Equal("<color=#FF0000FF>(Admin)</color>", red.GetRolePrefix());
        red.InsertRoleInNickName = false;
        Assert.Equal("", red.GetRolePrefix());
    }

    [Fact]
    public void A_date_entry_added_twice_under_one_key_keeps_the_second_date()
    {
        var meta = new zq_UserMetaData();
        meta.AddDateEntry("daily", 1);
        meta.AddDateEntry("daily", 2);
        Assert.Single(meta.rawData.dateEntries!);
        // Goes through the JSON text and back, so the replaced date is checked as it would be
        // stored.
        var read = zq_UserMetaData.FromJson(meta.ToString())!;
        Assert.True(read.TryGetDateEntry("daily", out var entry));
        Assert.Equal(2, entry.date);
        Assert.False(new zq_UserMetaData().TryGetDateEntry("daily", out _));
        Assert.StartsWith("{\"rawData\":{\"WeaponsLoadouts\":", meta.ToString());
    }

    /// <summary>
    /// At 10 users a page, 25 need a third page for the last 5, an exact 20 adds no empty page, and
    /// no users give no pages.
    /// </summary>
    [Theory]
    [InlineData(25, 3)]
    [InlineData(20, 2)]
    [InlineData(0, 0)]
    public void The_admin_list_counts_its_pages_rounding_up(int total, int pages) =>
        Assert.Equal(pages, new PavixDatabaseUserList { total = total }.GetPagesCount(10));

    [Fact]
    public void An_admin_row_becomes_a_record()
    {
        using var rig = RigWithThreeCoins();
        // The row's texts follow the sign-in reply's formats: 1&2 is filled up to three balances,
        // status 1 selects Mod, and 0,1-0,2- counts as two purchases.
        var row = new PavixDatabaseUser { id = 5, name = "ann", coins = "1&2", status = 1, purchases = "0,1-0,2-", numOfWins = 3, user_date = "d" };
        var user = row.ToLoginUserInfo();
        Assert.Equal((5, "ann", 3, "d"), (user.ID, user.LoginName, user.NumOfWins, user.UserDate));
        Assert.Equal([1, 2, 0], user.Coins);
        Assert.Equal("Mod", user.Role.ToString());
        Assert.Equal(2, row.GetPurchasesCount());
        Assert.True(user.ShopData!.isItemPurchase(TARQItemType.Weapon, 2));
    }
}
