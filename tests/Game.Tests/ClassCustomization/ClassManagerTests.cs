/*
 * Follows class loadouts, the kit number and the chosen class from memory to storage and back.
 * Each test takes a manager from Fresh, calls Init to load what is stored, edits it and saves; a
 * second Fresh plays the part of the next run. Signed out, the values go to the settings store.
 * Signed in, loadouts and kit travel through the account, while the chosen class stays a
 * preference of the device.
 */
using Engine;
using Game.Tests.Accounts;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.ClassCustomization;

/// <summary>The class manager's loading and saving, on the device's settings store and through a real backend.</summary>
public sealed class ClassManagerTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly LogCapture log = Engine.Log.Capture();

    public ClassManagerTests()
    {
        // The managers and the game data are cached statically, so what an earlier test edited has
        // to go before this one loads them.
        DataAssets.ClearCache();
        zq_GameData.Unload();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        DataAssets.ClearCache();
    }

    /// <summary>A fresh copy of the shipped asset, as the next run of the game loads it.</summary>
    static zq_ClassManager Fresh()
    {
        // Emptying the cache drops the edits held by the previous manager, so whatever the new one
        // knows after Init must come from storage.
        DataAssets.ClearCache();
        return zq_ClassManager.Instance;
    }

    /// <summary>
    /// The order is the one used in the stored text, so "15&amp;12&amp;2&amp;3" reads back as (15,
    /// 12, 2, 3). The loadout must not be null.
    /// </summary>
    static (int, int, int, int) Ids(zq_PlayerClassLoadout? l) => (l!.Primary, l.Secondary, l.Perks, l.Letal);

    [Fact]
    public void A_first_start_gives_the_defaults_class_assault_and_kit_0()
    {
        var manager = Fresh();
        manager.Init();
        foreach (var c in zq_ClassManager.MetadataOrder)
        {
            Assert.Equal(Ids(manager.GetDefault(c)), Ids(manager.GetLoadout(c)));
            // The loadout has to be a copy: if it were the default object itself, editing a class
            // would change its default too.
            Assert.NotSame(manager.GetDefault(c), manager.GetLoadout(c));
        }
        Assert.Equal((0, 5, 6, 7), (manager.Assault!.Primary, manager.Engineer!.Primary, manager.Support!.Primary, manager.Recon!.Primary));
        Assert.Equal((PlayerClass.Assault, 0), (manager.playerClass, manager.ClassKit));
        // A missing key is the normal first start and must not be reported like a malformed one.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("stored loadout"));
    }

    [Fact]
    public void A_save_while_signed_out_writes_the_settings_keys_and_the_next_run_reads_them_back()
    {
        var manager = Fresh();
        manager.Init();
        manager.Recon!.Primary = 15;
        manager.Support!.Letal = 3;
        manager.ClassKit = 2;
        manager.playerClass = PlayerClass.Support;
        bool called = false;
        // Signed out, the callback runs before SaveClass returns; no frame is run before it is
        // checked.
        manager.SaveClass(() => called = true);

        Assert.True(called);
        // The four ids are joined by "&". Only the first was edited here; 12, 2 and 3 are Recon's
        // defaults, since a save writes the whole loadout.
        Assert.Equal("15&12&2&3", SettingsStore.GetString("tarq.loadout.Recon"));
        Assert.Equal("6&1&2&3", SettingsStore.GetString("tarq.loadout.Support"));
        Assert.Equal("0&1&2&3", SettingsStore.GetString("tarq.loadout.Assault"));
        Assert.Equal(2, SettingsStore.GetInt("class.kit.id"));
        // The argument is the fallback. It differs from the saved class, so getting Support shows
        // that the value came from the store.
        Assert.Equal(PlayerClass.Support, zq_Extensions.GetSavePlayerClass(PlayerClass.Assault));

        var next = Fresh();
        next.Init();
        Assert.Equal((15, 12, 2, 3), Ids(next.Recon));
        Assert.Equal((6, 1, 2, 3), Ids(next.Support));
        Assert.Equal((PlayerClass.Support, 2), (next.playerClass, next.ClassKit));

        // DeleteKeys removes the loadouts but keeps the kit number.
        next.DeleteKeys();
        Assert.False(SettingsStore.HasKey("tarq.loadout.Recon"));
        Assert.True(SettingsStore.HasKey("class.kit.id"));
    }

    [Theory]
    [InlineData("5&1&2")]          // too few ids
    [InlineData("a&b&c&d")]        // not numbers
    [InlineData("5&1&2&99")]       // past the catalogue
    [InlineData("-1&1&2&3")]       // before it
    [InlineData("")]
    public void A_malformed_stored_loadout_falls_back_to_the_default_with_a_warning(string stored)
    {
        SettingsStore.SetString("tarq.loadout.Engineer", stored);
        // A valid neighbour shows that one bad entry costs only its own class the stored loadout.
        SettingsStore.SetString("tarq.loadout.Recon", "4&12&2&8");
        var manager = Fresh();
        manager.Init();
        Assert.Equal(Ids(manager.DefaultEngineerClass), Ids(manager.Engineer));
        Assert.Equal((4, 12, 2, 8), Ids(manager.Recon));
        Assert.Contains(log.Warnings, w => w.Contains("class Engineer"));
    }

    [Fact]
    public void Setting_the_class_saves_the_preference_and_leaves_the_kit_key_alone()
    {
        var manager = Fresh();
        manager.Init();
        manager.ClassKit = 1;
        manager.SaveClass(null);
        // Assigning the property stores the class at once, with no SaveClass after it. Assigning
        // playerClass, as other tests do, is followed by a save.
        manager.CurrentPlayerClass = PlayerClass.Engineer;
        Assert.Equal(PlayerClass.Engineer, zq_Extensions.GetSavePlayerClass(PlayerClass.Assault));
        Assert.Equal(1, SettingsStore.GetInt("class.kit.id"));
    }

    [Fact]
    public void The_class_drop_down_shows_the_saved_class_and_saves_and_announces_the_chosen_one()
    {
        zq_Extensions.SavePlayerClass(PlayerClass.Support);
        int announced = 0;
        zq_EventHandler.onPlayerClassChanged.Add(() => announced++);
        var go = new GameObject("Dropdown");
        // Kept inactive until both components are on it, so the loadout drop-down finds the
        // Dropdown when it wakes.
        go.SetActive(false);
        var dropdown = go.AddComponent<Engine.UI.Dropdown>();
        go.AddComponent<TARQ.Runtime.UI.zq_LoadoutDropdown>();
        go.SetActive(true);
        Assert.Equal(["Assault", "Recon", "Support", "Engineer"], dropdown.options.Select(o => o.text));
        // The option's index is the numeric value of the class, so the order of the options must
        // match the enum.
        Assert.Equal((int)PlayerClass.Support, dropdown.value);

        dropdown.value = (int)PlayerClass.Engineer;
        Assert.Equal(PlayerClass.Engineer, zq_Extensions.GetSavePlayerClass(PlayerClass.Assault));
        Assert.Equal(1, announced);
        zq_EventHandler.ClearAll();
    }

    [Theory]
    [InlineData(0, PlayerClass.Assault, true)]     // its primary
    [InlineData(0, PlayerClass.Recon, false)]      // another class without it
    [InlineData(2, PlayerClass.Recon, true)]       // the knife every class carries
    [InlineData(8, PlayerClass.Support, true)]
    [InlineData(0, (PlayerClass)9, false)]         // no such class
    public void Is_equipped_looks_only_at_that_class_loadout(int gunId, PlayerClass c, bool expected)
    {
        // Nothing is stored, so the rows are judged against the defaults: Assault is 0, 1, 2, 3
        // and Support carries 8 as its thrown weapon. A class value outside the enum gives false
        // and does not throw.
        var manager = Fresh();
        manager.Init();
        Assert.Equal(expected, manager.isEquiped(gunId, c));
    }

    [Fact]
    public void Signed_in_the_save_reaches_the_account_and_another_device_gets_loadouts_and_kit_but_keeps_its_own_class()
    {
        // This test runs on the clients' engines, so the fixture's host goes first. The fixture
        // disposes it again at the end, which means Dispose has to bear a second call.
        host.Dispose();
        using var backend = new LiveBackend();
        string sent;
        using (var first = backend.NewClient())
        {
            AppSession.Renew();
            Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(first, "carla", "Carla", "hunter22").State);
            ClientFlows.SignIn(first, "carla", "hunter22");
            var manager = Fresh();
            manager.Init();
            manager.Assault!.Primary = 4;
            manager.Engineer!.Primary = 14;
            manager.Recon!.Secondary = 1;
            manager.Support!.Primary = 13;
            manager.ClassKit = 3;
            manager.playerClass = PlayerClass.Recon;
            bool saved = false;
            manager.SaveClass(() => saved = true);
            // Signed in, the save needs a trip to the backend, so the callback arrives only while
            // the client keeps running.
            first.RunUntil(() => saved);
            // Taken before the first client closes, as the metadata belongs to the user signed in
            // there.
            sent = zq_DataBase.GetLocalUserMetaData()!.rawData.WeaponsLoadouts;
        }
        // Assault, Engineer, Recon, Support.
        Assert.Equal("4&1&2&3,14&1&2&3,7&1&2&3,13&1&2&8", sent);

        using var second = backend.NewClient();
        AppSession.Renew();
        // Stored before signing in and different from the Recon saved on the first device, so the
        // last check can tell whether the account overwrote it.
        zq_Extensions.SavePlayerClass(PlayerClass.Engineer);
        var user = ClientFlows.SignIn(second, "carla", "hunter22");
        Assert.Equal(sent, user.metaData!.rawData.WeaponsLoadouts);
        var other = Fresh();
        other.Init();
        Assert.Equal((4, 1, 2, 3), Ids(other.Assault));
        Assert.Equal((14, 1, 2, 3), Ids(other.Engineer));
        Assert.Equal((7, 1, 2, 3), Ids(other.Recon));
        Assert.Equal((13, 1, 2, 8), Ids(other.Support));
        Assert.Equal(3, other.ClassKit);
        Assert.Equal(PlayerClass.Engineer, other.playerClass);
    }
}
