/*
 * Checks the refusal texts that `NickRefusal` and `PasswordRefusal` return, where null means the
 * change may go ahead. Each test signs an account in through `AccountRig`, sets fields on the
 * holder, then builds the window on a fresh canvas and asks it.
 */
using Engine;
using Engine.UI;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>The profile window's own checks before a nick or password change goes to the backend.</summary>
public class ProfileTests
{
    [Theory]
    [InlineData("hunter22", "Abc", null)]
    [InlineData("hunter22", "Ab", "Nick name should have 3 or more characters")]
    [InlineData("hunter22", "", "Empty nick name")]
    [InlineData("wrong", "Abc", "Password doesn't match!")]
    public void A_nick_change_needs_the_password_and_three_characters(string password, string nick, string? refusal)
    {
        using var rig = new AccountRig();
        rig.SignIn();
        // The typed password is compared with this cached value, so "wrong" is refused even though
        // the nick "Abc" is long enough.
        rig.Holder.CacheAccessToken = "hunter22";
        var profile = ProfileWindowUI.Build(UIObject.Create<Canvas>("Canvas").transform);
        Assert.Equal(refusal, profile.NickRefusal(password, nick));
    }

    [Theory]
    [InlineData("hunter22", "newpass1", "newpass1", null)]
    [InlineData("hunter22", "newpass1", "newpass2", "New password doesn't match!")]
    [InlineData("hunter22", "abcd", "abcd", "Password should have 5 or more character")]
    [InlineData("nope", "newpass1", "newpass1", "Password doesn't match!")]
    public void A_password_change_needs_the_current_one_and_a_matching_long_enough_new_one(string current, string next, string repeated, string? refusal)
    {
        // With a minimum of 5, "abcd" falls one character short, while "newpass1" with 8 passes.
        using var rig = new AccountRig(s => s.MinPasswordLenght = 5);
        rig.SignIn();
        rig.Holder.CacheAccessToken = "hunter22";
        var profile = ProfileWindowUI.Build(UIObject.Create<Canvas>("Canvas").transform);
        Assert.Equal(refusal, profile.PasswordRefusal(current, next, repeated));
    }

    [Fact]
    public void An_external_account_has_no_password_button_and_changes_its_nick_with_an_empty_password()
    {
        using var rig = new AccountRig();
        var user = rig.SignIn();
        user.authenticationType = AuthenticationType.Google;
        rig.Holder.isLogged = true;
        var profile = ProfileWindowUI.Build(UIObject.Create<Canvas>("Canvas").transform);
        // The button is read only after two frames, once the engine has had a chance to update the
        // new window.
        rig.Host.RunFrames(2);
        Assert.False(profile.ChangePassButton!.gameObject.activeSelf);
        // `CacheAccessToken` is not set in this test, so the accepted empty password rests on the
        // Google account type.
        Assert.Null(profile.NickRefusal("", "NewNick"));
    }
}
