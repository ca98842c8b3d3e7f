/*
 * Checks the account settings: the name filter, the choice of device bans, the remembered sign-in
 * and what happens with no asset to load. Most calls go through static members of
 * zq_LoginWoxDataBase, so the loaded settings are shared state between tests. AccountRig puts
 * prepared settings in place and is disposed when its test ends. Tests that need a fresh load
 * clear the asset cache and unload the settings first.
 */
using Engine;
using Xunit;

namespace Game.Tests.Accounts;

public class AccountSettingsTests
{
    [Theory]
    [InlineData("xXShitLordXx", true)]
    [InlineData("SHIT", true)]
    [InlineData("Scunthorpe", true)]
    [InlineData("Bob", false)]
    public void Names_are_filtered_by_any_word_inside_them_whatever_the_letter_case(string name, bool filtered)
    {
        // The filter words are in mixed case themselves, so case must be ignored on both sides. A
        // harmless place name is caught as well, because a match anywhere inside the name counts.
        var settings = new zq_LoginWoxDataBase { UserNameFilters = ["ShIt", "cunt"] };
        Assert.Equal(filtered, settings.FilterName(name));
        Assert.False(new zq_LoginWoxDataBase { UserNameFilters = [] }.FilterName(name));
    }

    [Theory]
    [InlineData(PavixBanMethod.IP, false)]
    [InlineData(PavixBanMethod.DeviceID, true)]
    [InlineData(PavixBanMethod.Both, true)]
    public void Device_ids_are_checked_for_device_and_both_bans(PavixBanMethod method, bool device)
    {
        using var rig = new AccountRig(s => s.banMethod = method);
        Assert.Equal(device, zq_LoginWoxDataBase.UseDeviceId());
    }

    [Fact]
    public void The_shipped_settings_load_with_the_backend_s_secret_and_roles()
    {
        // Without both resets, Instance could return settings left by an earlier test.
        DataAssets.ClearCache();
        zq_LoginWoxDataBase.Unload();
        var settings = zq_LoginWoxDataBase.Instance;
        Assert.NotNull(settings);
        Assert.Equal("583921", settings.SecretKey);
        Assert.Equal("zq_DataBase", settings.ScriptName(zq_LoginWoxDataBase.URLType.DataBase));
        Assert.Equal("Player", settings.GetRole(0).RoleName);
        // A bare instance, so the count is that of the built-in list and not of the loaded asset.
        Assert.Equal(19, new zq_LoginWoxDataBase().UserNameFilters.Count);
        zq_LoginWoxDataBase.Unload();
    }

    [Fact]
    public void The_remembered_sign_in_is_kept_ciphered_and_reads_back()
    {
        using var rig = new AccountRig();
        Assert.Equal("", rig.Settings.RememberCredentials);
        rig.Settings.RememberCredentials = "0:bob:secret";
        // Reads the raw value behind the property, which the getter would decipher.
        var stored = SettingsStore.GetString(zq_LoginWoxDataBase.GetRememberMeKey());
        Assert.DoesNotContain("bob", stored);
        Assert.Equal("0:bob:secret", rig.Settings.RememberCredentials);
        // A Base64 text whose "+" turned into blanks still reads.
        Assert.Equal("0:bob:secret", zq_DataBaseUtils.Decrypt(stored.Replace('+', ' ')));
        // Text that cannot be deciphered gives an empty string and not an exception.
        Assert.Equal("", zq_DataBaseUtils.Decrypt("not ours"));
    }

    [Fact]
    public void Signing_out_forgets_the_remembered_sign_in_and_empties_the_record()
    {
        var registry = new SceneRegistry();
        registry.Add("Menu", _ => { });
        registry.Add("Login", _ => { });
        using var rig = new AccountRig(registry: registry);
        rig.SignIn();
        rig.Settings.RememberCredentials = "0:bob:secret";
        zq_LoginWoxDataBase.SignOut();
        Assert.False(SettingsStore.HasKey(zq_LoginWoxDataBase.GetRememberMeKey()));
        Assert.Equal("", rig.Holder.LocalUser.LoginName);
        // The scene change that signing out requests needs a frame to take effect.
        rig.Host.Frame();
        Assert.Equal("Login", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Without_an_asset_there_are_no_settings_and_no_url()
    {
        using var rig = new AccountRig();
        DataAssets.ClearCache();
        zq_LoginWoxDataBase.Unload();
        var previous = ContentPaths.Root;
        // A new GUID names a folder that does not exist. The root is static, so the finally block
        // has to put it back.
        ContentPaths.Root = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Null(zq_LoginWoxDataBase.Instance);
            Assert.Equal("", zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Login));
        }
        finally { ContentPaths.Root = previous; }
    }
}
