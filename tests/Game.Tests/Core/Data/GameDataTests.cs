/*
 * Covers zq_GameData from the shipped JSON through to the lookups, goal texts, and name and
 * password checks that work on it. Tests get their data in different ways: Shipped loads the asset
 * and insists on a quiet log, some build an instance by hand, and the caching tests call Unload
 * and then go through the static Instance. Where the code under test looks the data up by itself,
 * the test first registers a copy with DataAssets.Override. The asset cache, the instance and
 * KitLinks are static, so Dispose resets them after each test.
 */
using Engine;
using Game.Tests.Core.Records;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Data;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case runs on its own
    /// host.
    /// </summary>
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose()
    {
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        host.Dispose();
    }

    static zq_GameData Shipped()
    {
        // Disposed on return, so only the load itself is checked for warnings and errors.
        using var log = Log.Capture();
        var data = DataAssets.Load<zq_GameData>("GameData");
        Assert.Empty(log.Warnings.Concat(log.Errors));
        return data;
    }

    [Fact]
    public void Shipped_asset_loads_from_content()
    {
        var data = Shipped();

        // Members absent from the JSON keep their coded defaults, so the values below would not by
        // themselves prove that the file is there.
        Assert.True(File.Exists(Path.Combine(ContentPaths.Data, "GameData.json")));
        Assert.InRange(data.AllWeapons.Count, 14, 20);
        Assert.Equal(["FFA", "TDM", "CTF"], data.gameModes.Select(m => m.gameMode.ToString()));
        Assert.All(data.gameModes, m => Assert.True(m.isEnabled));
        // The order is part of the check, because a coin's id is its index in gameCoins: QOV must
        // stay at 2.
        Assert.Equal(["Coins", "Diamonds", "QOV"], data.gameCoins.Select(c => c.CoinName));
        Assert.Equal(2, data.AllScenes.Count);
        Assert.NotEqual(data.Team1Color, data.Team2Color);
        Assert.All(new[] { data.Player1, data.Player2, data.BotTeam1, data.BotTeam2 }, name => Assert.NotEmpty(name));
    }

    [Fact]
    public void Shipped_catalogue_has_every_gun_type_and_the_pack_run()
    {
        var names = Shipped().AllWeapons.Select(w => w.Name).ToList();
        var types = Shipped().AllWeapons.Select(w => w.Type).ToHashSet();

        Assert.All(Enum.GetValues<GunType>().Where(t => t != GunType.None), t => Assert.Contains(t, types));
        // GetWeaponID answers with a single index for a name, so of two weapons sharing a name one
        // could not be found.
        Assert.Equal(names.Count, names.Distinct().Count());
        int first = names.IndexOf("Rifle02"), last = names.IndexOf("SniperRifle2");
        // IndexOf gives -1 for a missing name, so first >= 0 proves that Rifle02 exists, and last
        // > first then proves both that SniperRifle2 exists and that it comes later.
        Assert.True(first >= 0 && last > first);
    }

    [Fact]
    public void Shipped_maps_offer_the_modes_they_were_built_for()
    {
        var data = Shipped();
        // Single throws unless exactly one map has this scene name, so a missing or doubled map
        // fails here.
        var arena = data.AllScenes.Single(m => m.RealSceneName == "arena");
        var bases = data.AllScenes.Single(m => m.RealSceneName == "outpost");

        // The expected modes follow the order of data.gameModes (FFA, TDM, CTF), not the enum
        // numbers, where TDM is 0 and FFA is 1.
        Assert.Equal([GameMode.FFA, GameMode.TDM], arena.GetAllowedGameModes(data.gameModes).Select(m => m.gameMode));
        // The two-base map also runs team deathmatch.
        Assert.Equal([GameMode.TDM, GameMode.CTF], bases.GetAllowedGameModes(data.gameModes).Select(m => m.gameMode));
    }

    [Fact]
    public void Member_missing_from_the_file_keeps_its_default()
    {
        // A new GUID folder for each run keeps runs from reading each other's file.
        var root = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "GameData.json"), """{ "CountDownTime": 3, "Team1Color": "#FF000080" }""");
        var previous = ContentPaths.Root;
        ContentPaths.Root = root;
        // Cleared after the root is switched, so the load below has to read the temporary file and
        // cannot return an asset loaded earlier.
        DataAssets.ClearCache();
        try
        {
            var data = DataAssets.Load<zq_GameData>("GameData");
            Assert.Equal(3, data.CountDownTime);
            // The colour text is read as red, green, blue, alpha: FF becomes 1, and the alpha 80
            // is 128 in decimal, so W is 128 / 255, about 0.502.
            Assert.Equal(new System.Numerics.Vector4(1f, 0f, 0f, 128f / 255f), data.Team1Color);
            // From here on the members are not in the JSON, so the expected values are the ones
            // set in code, nested records such as ScoreReward included.
            Assert.Equal(5f, data.PlayerRespawnTime);
            Assert.Equal("Guest {0}", data.guestNameFormat);
            Assert.Equal(LobbyJoinMethod.WaitingRoom, data.lobbyJoinMethod);
            Assert.Equal(50, data.ScoreReward.ScorePerKill);
        }
        finally
        {
            // Root is static, so it is put back even when an assertion fails. The cache is cleared
            // after it, or a later load could return the object built from the two-member file.
            ContentPaths.Root = previous;
            DataAssets.ClearCache();
        }
    }

    [Fact]
    public void Early_read_loads_at_once_and_says_so()
    {
        // Drops the cached instance, so the first read of Instance has to load on the spot.
        zq_GameData.Unload();
        using var log = Log.Capture();

        Assert.NotNull(zq_GameData.Instance);
        Assert.NotNull(zq_GameData.Instance);

        // Instance was read twice, yet exactly one warning is demanded: the second read must be
        // served from the cache.
        Assert.Single(log.Warnings, w => w.StartsWith("GameData was cached synchronous", StringComparison.Ordinal));
        Assert.True(zq_GameData.isDataCached);
    }

    [Fact]
    public void Async_load_answers_null_until_done()
    {
        zq_GameData.Unload();
        var runner = new GameObject("Loader").AddComponent<Runner>();
        using var log = Log.Capture();

        // No frame runs between the start and the next two assertions, so isCaching must be set
        // before the coroutine first yields. While it is set, Instance answers null instead of
        // loading synchronously as in the test above.
        runner.StartCoroutine(zq_GameData.AsyncLoadData());
        Assert.True(zq_GameData.isCaching);
        Assert.Null(zq_GameData.Instance);
        // The frame limit makes a load that never finishes fail the test instead of hanging it.
        Assert.True(host.RunUntil(() => zq_GameData.isDataCached, maxFrames: 10));

        Assert.NotNull(zq_GameData.Instance);
        Assert.False(zq_GameData.isCaching);
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("GameData was cached", StringComparison.Ordinal));
    }

    [Fact]
    public void Cursor_image_is_installed_when_the_data_is_cached()
    {
        var cursor = new FakeCursor();
        // The link must be in place before the data is loaded, because loading is what applies the
        // cursor. The discarded read of Instance below triggers it.
        KitLinks.Cursor = cursor;
        zq_GameData.Unload();
        _ = zq_GameData.Instance;
        Assert.Equal("MouseLookSettings", cursor.Custom);
    }

    /// <summary>
    /// An attribute cannot hold the catalogue's length, so int.MaxValue marks the case where the id
    /// equals Count, the first index past the end. That id and -1 both fall back to weapon 0, while
    /// 3 is used as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, 0)]
    public void Weapon_outside_the_catalogue_is_the_first(int id, int expected)
    {
        var data = Shipped();
        Assert.Same(data.AllWeapons[expected], data.GetWeapon(id == int.MaxValue ? data.AllWeapons.Count : id));
    }

    [Theory]
    [InlineData("AK47", 0)]
    [InlineData("ak47", -1)]
    [InlineData("Nope", -1)]
    public void Weapon_id_matches_the_name_exactly(string name, int expected) => Assert.Equal(expected, Shipped().GetWeaponID(name));

    [Fact]
    public void Loadout_ids_resolve_through_the_catalogue()
    {
        DataAssets.Override("GameData", Shipped());
        // The shipped catalogue holds at most 20 weapons, so 999 is out of range and falls back to
        // weapon 0, the AK47. The secondary keeps the loadout's default id.
        var loadout = new zq_PlayerClassLoadout { Primary = 999 };
        Assert.Equal("AK47", loadout.GetPrimaryGunInfo().Name);
        Assert.Equal(GunType.Pistol, loadout.GetSecondaryGunInfo().Type);
    }

    [Fact]
    public void Hidden_weapon_is_not_listed() =>
        Assert.False(new zq_GunInfo { Unlockability = { UnlockMethod = ItemUnlockMethod.Hidden } }.CanShowWeapon());

    [Fact]
    public void Room_info_finds_its_map_by_scene_name()
    {
        DataAssets.Override("GameData", Shipped());
        // The lookup compares with RealSceneName, case included: "outpost" finds the map shown as
        // Outpost, while the shown name itself finds nothing and gives null.
        Assert.Equal("Outpost", new TARQRoomInfo { sceneName = "outpost" }.GetMapInfo()?.ShowName);
        Assert.Null(new TARQRoomInfo { sceneName = "Outpost" }.GetMapInfo());
    }

    [Theory]
    [InlineData("Kills", 1, "100 Kills")]
    [InlineData("Captures", 7, "200 Captures")]
    public void Goal_name_is_the_option_and_the_name(string goalName, int index, string expected) =>
        Assert.Equal(expected, new GameModeSettings { GoalName = goalName }.GetGoalName(index));

    [Fact]
    public void Goal_without_options()
    {
        // With an empty list the index does not matter and the value is 0. GetGoalName then leaves
        // the number out, whereas GetGoalFullName still writes it; Kills is the default GoalName.
        var mode = new GameModeSettings { GameGoalsOptions = [] };
        Assert.Equal((0, "Kills", "0 Kills"), (mode.GetGoalValue(2), mode.GetGoalName(2), mode.GetGoalFullName(2)));
        Assert.Equal(200, new GameModeSettings().GetGoalValue(7));
    }

    [Fact]
    public void Score_for_time_played()
    {
        // At the default rate a time of 10 earns 30, three for each unit; a rate of 0 turns the
        // reward off.
        Assert.Equal(30, new ScoreRewards().GetScorePerTimePlayed(10));
        Assert.Equal(0, new ScoreRewards { ScorePerTimePlayed = 0 }.GetScorePerTimePlayed(10));
    }

    /// <summary>
    /// The result is 1 for a name held by a GameTeam entry, 2 for a name with brackets or braces,
    /// and 0 otherwise. The team list takes precedence: "[Staff]" has brackets but is listed, so it
    /// gives 1, while "[Mod]" gives 2.
    /// </summary>
    [Theory]
    [InlineData("Moderator1", 1)]
    [InlineData("[Mod]", 2)]
    [InlineData("{x}", 2)]
    [InlineData("[Staff]", 1)]
    [InlineData("Ann", 0)]
    public void Player_name_check(string name, int expected)
    {
        var data = new zq_GameData { GameTeam = [new GameTeamInfo { UserName = "Moderator1" }, new GameTeamInfo { UserName = "[Staff]" }] };
        Assert.Equal(expected, data.CheckPlayerName(name));
    }

    [Fact]
    public void Staff_password_is_checked_against_its_digest()
    {
        var entry = new GameTeamInfo { UserName = "Mod", Password = GameTeamInfo.MakePasswordDigest("hunter2", iterations: 1000) };
        var data = new zq_GameData { GameTeam = [entry] };
        using var log = Log.Capture();

        Assert.DoesNotContain("hunter2", entry.Password);
        // The wrong password goes first, while CurrentTeamUser is still null, to show that a
        // failed check does not set it.
        Assert.False(data.CheckPasswordUse("Mod", "hunter3"));
        Assert.Null(data.CurrentTeamUser);
        Assert.True(data.CheckPasswordUse("Mod", "hunter2"));
        Assert.Same(entry, data.CurrentTeamUser);
        Assert.False(data.CheckPasswordUse("Other", "hunter2"));
        // "hunter" is common to both passwords tried, so neither the right nor the wrong one may
        // appear in the log.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hunter"));
    }

    /// <summary>
    /// Each text is passed both as the stored digest and as the password, so a plain string
    /// comparison would accept it. PasswordMatches must answer false, without throwing, for text
    /// not in the digest format, an iteration count of 0 or a part that is not base64.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain-password")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$10$not base64$AAAA")]
    public void Malformed_digest_never_matches(string digest) =>
        Assert.False(new GameTeamInfo { Password = digest }.PasswordMatches(digest));

    [Fact]
    public void Role_prefix_is_fetched_once_while_signed_in()
    {
        var account = new FakeAccount { StatusPrefix = "[MOD]" };
        var data = new zq_GameData();
        // No account is linked yet, so the prefix is empty. This answer must not be kept, since
        // the read after linking has to fetch the real one.
        Assert.Equal("", data.RolePrefix);

        KitLinks.Account = account;
        Assert.Equal("[MOD]", data.RolePrefix);
        // The first prefix stays on the data object, so this change does not show. Sign-in is
        // still checked on each read, which is why signing out empties the prefix.
        account.StatusPrefix = "[ADMIN]";
        Assert.Equal("[MOD]", data.RolePrefix);
        account.IsSignedIn = false;
        Assert.Equal("", data.RolePrefix);
    }

    [Fact]
    public void Layer_index_of_the_local_player_root()
    {
        var settings = zq_GameData.TagsAndLayerSettings;
        Assert.Equal(LayerMask.NameToLayer("LocalPlayer"), settings.GetLocalPlayerLayerIndex());
        // A mask with a single bit set converts to that bit's position: 1 << 7 is 128 and gives 7.
        Assert.Equal(7, TagsAndLayersSettings.GetLayerMaskIndex(1 << 7));
        Assert.True(settings.LocalPlayerHitableLayers.Contains(LayerMask.NameToLayer("RemotePlayer")));
    }

    sealed class Runner : Behaviour;
}
