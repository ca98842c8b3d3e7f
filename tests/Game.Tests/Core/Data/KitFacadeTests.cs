/*
 * Tests the zq_TARQ facade and the coin and unlock helpers against a small zq_GameData built by
 * hand with three coins. The constructor registers that object under the asset name, so code that
 * looks the data up by itself finds the very object the tests hold and change. Each test then sets
 * just the KitLinks it needs to fakes, and a link left unset is itself a case, as in the suicide
 * test. Dispose clears the links, the instance and the cache, which are static.
 */
using Engine;
using Game.Tests.Core.Records;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Data;

public sealed class KitFacadeTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly zq_GameData data = new()
    {
        gameCoins = [new TARQCoin { CoinName = "Coins" }, new TARQCoin { CoinName = "Diamonds" }, new TARQCoin { CoinName = "QOV" }],
        maxSuicideAttempts = 3,
    };

    public KitFacadeTests()
    {
        // An instance cached earlier must go first, or lookups through zq_GameData could keep
        // using it instead of the override.
        zq_GameData.Unload();
        DataAssets.Override("GameData", data);
    }

    public void Dispose()
    {
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        host.Dispose();
    }

    [Fact]
    public void Coin_and_id_convert_both_ways()
    {
        // These three lines use implicit conversions: a coin becomes its index in gameCoins, and a
        // number becomes the coin at that index, or null past the end, as 3 is with three coins.
        int id = data.gameCoins[2];
        TARQCoin? coin = 1;
        TARQCoin? past = 3;

        Assert.Equal(2, id);
        Assert.Same(data.gameCoins[1], coin);
        Assert.Null(past);
        // Both coins here are new objects, so the match is by CoinName and not by reference; an
        // unknown name gives -1.
        Assert.Equal(-1, zq_TARQ.Coins.GetIndexOfCoin(new TARQCoin { CoinName = "Gold" }));
        Assert.Equal(1, zq_TARQ.Coins.GetIndexOfCoin(new TARQCoin { CoinName = "Diamonds" }));
    }

    [Fact]
    public void Balance_of_a_coin_and_its_changes()
    {
        var account = new FakeAccount { Balances = { 500, 20, 7 } };
        KitLinks.Account = account;
        var diamonds = data.gameCoins[1];

        Assert.Equal(20f, diamonds.GetCoins());
        // Add and Deduct return the coin they were called on, so calls can be chained. The coin
        // holds no balance itself; the account changes, from 20 by +5 and -2 to 23.
        Assert.Same(diamonds, diamonds.Add(5).Deduct(2));
        Assert.Equal(23f, diamonds.GetCoins());
    }

    [Theory]
    [InlineData(2)]   // as long as the id: no entry for it
    [InlineData(1)]
    public void Balance_list_without_the_coin_gives_zero_and_the_warning(int balances)
    {
        KitLinks.Account = new FakeAccount { Balances = { }, };
        ((FakeAccount)KitLinks.Account).Balances.AddRange(Enumerable.Repeat(100, balances));
        using var log = Log.Capture();

        // An account with too few entries reads as a zero balance rather than throwing, so the
        // warning is the sign that sets it apart from a true zero.
        Assert.Equal(0f, data.gameCoins[2].GetCoins());
        Assert.Contains("Local user doesn't have data for this coin 'QOV with ID 2'.", log.Warnings);
    }

    /// <summary>
    /// The columns are the method, whether the item is bought, whether the level is reached, and
    /// the expected reason. PurchasedOnly ignores the level and LevelUpOnly ignores a purchase.
    /// PurchasedOrLevelUp is satisfied by either one, so its joint reason appears only when both
    /// are missing. Hidden stays locked even with both.
    /// </summary>
    public static TheoryData<ItemUnlockMethod, bool, bool, ItemLockReason> LockReasons => new()
    {
        { ItemUnlockMethod.UnlockedByDefault, false, false, ItemLockReason.None },
        { ItemUnlockMethod.UnlockedByDefault, true, true, ItemLockReason.None },
        { ItemUnlockMethod.Hidden, false, false, ItemLockReason.Hidden },
        { ItemUnlockMethod.Hidden, true, true, ItemLockReason.Hidden },
        { ItemUnlockMethod.PurchasedOnly, false, false, ItemLockReason.NoPurchased },
        { ItemUnlockMethod.PurchasedOnly, false, true, ItemLockReason.NoPurchased },
        { ItemUnlockMethod.PurchasedOnly, true, false, ItemLockReason.None },
        { ItemUnlockMethod.LevelUpOnly, false, false, ItemLockReason.Level },
        { ItemUnlockMethod.LevelUpOnly, true, false, ItemLockReason.Level },
        { ItemUnlockMethod.LevelUpOnly, false, true, ItemLockReason.None },
        { ItemUnlockMethod.PurchasedOrLevelUp, false, false, ItemLockReason.NoPurchasedAndLevel },
        { ItemUnlockMethod.PurchasedOrLevelUp, true, false, ItemLockReason.None },
        { ItemUnlockMethod.PurchasedOrLevelUp, false, true, ItemLockReason.None },
        { ItemUnlockMethod.PurchasedOrLevelUp, true, true, ItemLockReason.None },
    };

    [Theory]
    [MemberData(nameof(LockReasons))]
    public void Lock_reason(ItemUnlockMethod method, bool bought, bool levelReached, ItemLockReason expected)
    {
        var account = new FakeAccount();
        // The purchase is recorded under type and id together, so both must equal the ItemType of
        // the item and the id 4 asked for below.
        if (bought) account.Purchases.Add((TARQItemType.Weapon, 4));
        KitLinks.Account = account;
        // The item unlocks at level 10, and reaching it exactly is enough: 10 passes and 9 does
        // not.
        KitLinks.Level = new FakeLevel { CurrentLevelId = levelReached ? 10 : 9 };
        var item = new TARQItemUnlockability { UnlockMethod = method, ItemType = TARQItemType.Weapon, UnlockAtLevel = 10 };

        Assert.Equal(expected, item.GetLockReason(4));
        Assert.Equal(expected == ItemLockReason.None, item.IsUnlocked(4));
    }

    /// <summary>
    /// UnlockedByDefault has neither path, as there is nothing left to unlock. Hidden reports both,
    /// although GetLockReason keeps such an item locked whatever the player owns.
    /// </summary>
    [Theory]
    [InlineData(ItemUnlockMethod.UnlockedByDefault, false, false)]
    [InlineData(ItemUnlockMethod.PurchasedOnly, true, false)]
    [InlineData(ItemUnlockMethod.LevelUpOnly, false, true)]
    [InlineData(ItemUnlockMethod.PurchasedOrLevelUp, true, true)]
    [InlineData(ItemUnlockMethod.Hidden, true, true)]
    public void Purchase_and_level_paths(ItemUnlockMethod method, bool purchasable, bool byLevel)
    {
        var item = new TARQItemUnlockability { UnlockMethod = method };
        Assert.Equal((purchasable, byLevel), (item.CanBePurchased(), item.CanBeUnlockedByLevel()));
    }

    [Fact]
    public void Allowed_coins_leave_out_the_listed_ids()
    {
        // The listed ids are indexes in gameCoins, so 1 takes out Diamonds. An item with no ids
        // listed allows all three coins.
        var item = new TARQItemUnlockability { NoAllowedCoins = [1] };

        Assert.Equal(["Coins", "QOV"], item.GetAllowedCoins().Select(c => c.CoinName));
        Assert.Equal(["Diamonds"], item.GetNoAllowedCoins().Select(c => c.CoinName));
        Assert.Equal(3, new TARQItemUnlockability().GetAllowedCoins().Count);
    }

    [Fact]
    public void Suicide_needs_a_room_and_a_local_player()
    {
        // The conditions are met one at a time: first no links at all, then a room without a local
        // player, then a player who refuses. Each stage must return false without throwing.
        Assert.False(zq_TARQ.LocalPlayer.Suicide(true));

        KitLinks.Network = new FakeNetwork { InRoom = true };
        Assert.False(zq_TARQ.LocalPlayer.Suicide(true));

        KitLinks.LocalPlayer = new FakeLocalPlayer { RefuseSuicide = true };
        Assert.False(zq_TARQ.LocalPlayer.Suicide(true));
    }

    [Fact]
    public void Fourth_counted_suicide_leaves_the_room()
    {
        var match = new FakeMatch { LocalActor = new TARQPlayer { Name = "Ann" } };
        var menu = new FakeRoomMenu();
        var cursor = new FakeCursor();
        KitLinks.Network = new FakeNetwork { InRoom = true };
        KitLinks.LocalPlayer = new FakeLocalPlayer();
        KitLinks.MatchActors = match;
        KitLinks.RoomMenu = menu;
        KitLinks.Cursor = cursor;

        // maxSuicideAttempts is 3, so three counted calls still stay within the limit; the room is
        // left when the count goes above it, not when it is reached.
        for (int i = 0; i < 3; i++) Assert.True(zq_TARQ.LocalPlayer.Suicide(true));
        Assert.Equal(0, menu.Leaves);
        // Visible is nullable and starts as null, which Assert.False rejects, so this proves that
        // the cursor was explicitly hidden.
        Assert.False(cursor.Visible);

        Assert.True(zq_TARQ.LocalPlayer.Suicide(false));   // not counted
        // Had the call above used up an attempt, it would have been the fourth and the room would
        // already be left.
        Assert.Equal(0, menu.Leaves);

        Assert.True(zq_TARQ.LocalPlayer.Suicide(true));
        Assert.Equal(1, menu.Leaves);
        Assert.False(match.LocalActor.isAlive);
        Assert.True(cursor.Visible);
    }

    [Fact]
    public void Network_call_goes_through_the_networking_layer()
    {
        var network = new FakeNetwork();
        KitLinks.Network = network;
        var table = zq_UtilityHelper.CreateVelorHashTable();

        zq_TARQ.Network.SendNetworkCall(105, table);

        Assert.Equal(105, network.Sent.Single().Code);
        // The same object must arrive, so the facade passes the table on without copying it.
        Assert.Same(table, network.Sent.Single().Data);
    }

    [Fact]
    public void Tags_and_waiting_room()
    {
        Assert.Equal(("Player", "Remote", "AI", "BodyPart"), (zq_TARQ.LocalPlayerTag, zq_TARQ.RemotePlayerTag, zq_TARQ.AITag, zq_TARQ.HitBoxTag));
        // The data starts with the default join method, WaitingRoom. The facade reads the setting
        // at each call, so the change on the next line takes effect at once.
        Assert.True(zq_TARQ.GameData.UsingWaitingRoom());
        data.lobbyJoinMethod = LobbyJoinMethod.DirectToMap;
        Assert.False(zq_TARQ.GameData.UsingWaitingRoom());
    }
}
