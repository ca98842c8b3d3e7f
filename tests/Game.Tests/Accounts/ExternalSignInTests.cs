/*
 * Takes the login scene through an external sign-in and checks that only the backend's own
 * exchange with the provider can vouch for a player. The button opens SystemBrowser, whose
 * launcher is replaced by a function that follows the provider's redirect back to the game. The
 * backend then trades the code and the login windows move on. A second provider acts as a trap: it
 * must receive no request at all. Launcher and focus are static and are restored when the test
 * ends.
 */
using Engine;
using TARQ.Internal;
using Xunit;
using static Game.Tests.Accounts.LoginRig;

namespace Game.Tests.Accounts;

/// <summary>External sign-in through a fake OAuth 2 provider on loopback, with a scripted browser.</summary>
public class ExternalSignInTests
{
    [Fact]
    public void A_first_external_sign_in_asks_for_a_nick_and_the_secret_and_the_code_stay_where_they_belong()
    {
        using var provider = new FakeOAuthProvider();
        // Works like the real provider but should stay untouched, so any entry in its Seen list is
        // a failure.
        using var trap = new FakeOAuthProvider();
        using var rig = new LoginRig(
            backend: o => o.ExternalSignIn = new Backend.ExternalSignInOptions
            {
                ClientId = FakeOAuthProvider.ClientId, ClientSecret = FakeOAuthProvider.ClientSecret,
                TokenUrl = provider.TokenUrl, UserInfoUrl = provider.UserInfoUrl,
            },
            // The client names an attacker's host as the token endpoint: the backend must not follow it.
            settings: s =>
            {
                s.OAuthClientId = FakeOAuthProvider.ClientId;
                s.OAuthAuthorizeUrl = provider.AuthorizeUrl;
                s.OAuthTokenUrl = trap.TokenUrl;
                s.OAuthUserInfoUrl = provider.UserInfoUrl;
            });
        // Kept so that the finally block can put it back, even when an assertion fails halfway.
        var launcher = SystemBrowser.Launcher;
        Uri? landed = null;
        // The scripted browser: the player consents at once and the provider sends them to the redirect page.
        SystemBrowser.Launcher = uri =>
        {
            // Opening a browser takes the focus away from the game; ComeBackFromTheBrowser gives
            // it back.
            Application.isFocused = false;
            using var browser = new HttpClient();
            var page = browser.GetAsync(uri).Result;
            Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
            // HttpClient follows the redirect by itself, so the final request address is the
            // redirect page with the code in its query. The replay below takes the code from
            // there.
            landed = page.RequestMessage!.RequestUri;
        };
        try
        {
            rig.StartLoginScene();
            Assert.True(Window(LoginWindows.SignIn).transform.Find("ExternalSignIn")!.gameObject.activeSelf);

            ComeBackFromTheBrowser(rig);
            rig.WaitForWindow(LoginWindows.NickInput);
            Type(LoginWindows.NickInput, "Nick", "Scouty");
            Press(LoginWindows.NickInput, "Set");
            rig.WaitForWindow(LoginWindows.Summary);
            Assert.True(zq_DataBase.IsUserLogged);
            // The nick is the one typed in, while the login name is the provider's id for the
            // player.
            Assert.Equal(("Scouty", provider.Subject), (zq_DataBase.Instance!.LocalUser.NickName, zq_DataBase.Instance.LocalUser.LoginName));

            Assert.Empty(trap.Seen);
            // Access tokens from the fake provider start with this prefix, so the log is searched
            // for the secret and for any token.
            Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(FakeOAuthProvider.ClientSecret, StringComparison.Ordinal)
                || l.Message.Contains("ya29.", StringComparison.Ordinal));

            // The same code a second time: the provider refuses it, so the backend verifies nobody.
            string code = System.Web.HttpUtility.ParseQueryString(landed!.Query)["code"]!;
            var replay = zq_DataBaseUtils.CreateWWWForm(false, false);
            replay.AddField("type", "0");
            replay.AddField("sid", AppSession.IdText);
            // Tests two things in one request: the code has already been traded, and the address
            // sent along points to the trap, which the backend must not contact.
            replay.AddField("url", trap.TokenUrl + "?code=" + Uri.EscapeDataString(code));
            Assert.Equal(PavixResult.Status.Error, ClientFlows.Post(rig.Client, zq_LoginWoxDataBase.URLType.OAuth, replay).State);
            Assert.Empty(trap.Seen);

            // The external account has no password: a sign-in with the old derived one is refused.
            Assert.Equal(401, ClientFlows.TrySignIn(rig.Client, provider.Subject, zq_DataBaseUtils.ReverseChars(provider.Subject)).Code);

            // Known now: the next external sign-in goes straight to the summary.
            Press(LoginWindows.Summary, "SignOut");
            rig.WaitForWindow(LoginWindows.SignIn);
            // The second round runs under a new session id, so nothing verified for the first one
            // can carry over.
            AppSession.Renew();
            ComeBackFromTheBrowser(rig);
            rig.WaitForWindow(LoginWindows.Summary);
            Assert.Equal("Scouty", zq_DataBase.Instance.LocalUser.NickName);
        }
        finally
        {
            SystemBrowser.Launcher = launcher;
            Application.isFocused = true;
        }
    }

    [Fact]
    public void An_external_sign_in_without_the_backend_s_own_verification_is_refused()
    {
        using var provider = new FakeOAuthProvider();
        // The backend is fully set up for external sign-in, so the refusals below come from the
        // missing browser round trip and not from missing options.
        using var rig = new LoginRig(backend: o => o.ExternalSignIn = new Backend.ExternalSignInOptions
        {
            ClientId = FakeOAuthProvider.ClientId, ClientSecret = FakeOAuthProvider.ClientSecret,
            TokenUrl = provider.TokenUrl, UserInfoUrl = provider.UserInfoUrl,
        });
        rig.StartLoginScene();
        // A client that claims a provider id it never signed in with.
        var register = zq_DataBaseUtils.CreateWWWForm(false, true);
        foreach (var (key, value) in new[] { ("name", provider.Subject), ("nick", "Forger"), ("password", ""), ("appAuth", "google"), ("email", "none") })
            register.AddField(key, value);
        // The hash is made in the client's normal way, so the 403 is not due to a missing one.
        register.AddField("hash", zq_DataBaseUtils.CreateSecretHash(provider.Subject));
        Assert.Equal(403, ClientFlows.Post(rig.Client, zq_LoginWoxDataBase.URLType.Register, register).Code);

        // Registration was refused and so no account exists; claiming the same id at sign-in gets
        // a 401.
        var signIn = zq_DataBaseUtils.CreateWWWForm(false, true);
        foreach (var (key, value) in new[] { ("name", provider.Subject), ("password", ""), ("appAuth", "google") })
            signIn.AddField(key, value);
        Assert.Equal(401, ClientFlows.Post(rig.Client, zq_LoginWoxDataBase.URLType.Login, signIn).Code);
    }

    /// <summary>
    /// Presses the button, lets three frames pass for the launcher to run, then returns the focus.
    /// The sign-in goes on in later frames, so callers have to wait for the window they expect
    /// next.
    /// </summary>
    static void ComeBackFromTheBrowser(LoginRig rig)
    {
        Press(LoginWindows.SignIn, "ExternalSignIn");
        rig.Client.Host.RunFrames(3);
        Application.isFocused = true;
    }
}
