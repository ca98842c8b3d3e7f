/*
 * Gives the account tests a backend running on loopback and the raw requests to talk to it.
 * Constructing LiveBackend starts the host, NewClient builds a rig whose settings lead to it, and
 * Dispose stops the host and removes its data. ClientFlows works through such a rig: Register and
 * TrySignIn fill a form and pass it to Post, which runs the rig until the answer is in. SignIn
 * adds the parsing of the reply and the login at rig.Holder, so it needs a rig with a holder.
 */
using Backend;
using Backend.Hosting;
using Engine;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>The real backend on Kestrel on a free loopback port, over a SQLite file in a fresh temporary folder.</summary>
sealed class LiveBackend : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("client-backend-").FullName;
    public readonly BackendHost Host;

    public LiveBackend(Action<BackendOptions>? configure = null)
    {
        // The high request limit keeps repeated sign-ins in one test from being throttled. The
        // callback runs after these values are set, so a test can override them, but Dispose
        // deletes the folder created here whatever the options say.
        var options = new BackendOptions { DataFolder = folder, AuthRequestsPerMinute = 10_000 };
        configure?.Invoke(options);
        Host = BackendHost.Start(new BackendStart(options) { Log = _ => { } });
    }

    /// <summary>A client rig whose settings point at this backend, with the real transport.</summary>
    public AccountRig NewClient(Action<zq_LoginWoxDataBase>? configure = null) =>
        new(s => { s.PhpHostPath = Host.ScriptFolderUrl; s.SecretKey = BackendOptions.DevelopmentSharedSecret; configure?.Invoke(s); }, realTransport: true);

    public void Dispose()
    {
        // The order matters: the host stops using the database first, then the pools are cleared,
        // because pooled SQLite connections keep the file open and an open file can block the
        // delete. A leftover folder does not fail the test.
        Host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The sign-in flow's two requests as the login scene sends them, through a runner of the test's own.</summary>
static class ClientFlows
{
    public sealed record Answer(PavixResult.Status State, int Code, string Text, string Readable);

    public static Answer Post(AccountRig rig, zq_LoginWoxDataBase.URLType script, WebForm form)
    {
        var owner = new GameObject("requests").AddComponent<RequestOwner>();
        Answer? answer = null;
        // The answer comes through the callback while RunUntil drives the frames, so the object
        // that owns the request is destroyed after the wait and not before.
        owner.WebRequest.POST(zq_LoginWoxDataBase.GetURL(script), form, r => answer = new Answer(r.resultState, r.HTTPCode, r.Text, r.RawTextReadable));
        rig.RunUntil(() => answer != null);
        EngineObject.Destroy(owner.gameObject);
        return answer!;
    }

    public static Answer Register(AccountRig rig, string name, string nick, string password)
    {
        var form = zq_DataBaseUtils.CreateWWWForm(false, true);
        zq_DataBaseUtils.AddSecureField(form, "name", name);
        zq_DataBaseUtils.AddSecureField(form, "nick", nick);
        zq_DataBaseUtils.AddSecureField(form, "password", password);
        zq_DataBaseUtils.AddSecureField(form, "coins", "999999&999999");
        zq_DataBaseUtils.AddSecureField(form, "email", "none");
        zq_DataBaseUtils.AddSecureField(form, "multiemail", "0");
        zq_DataBaseUtils.AddSecureField(form, "emailVerification", "1");
        zq_DataBaseUtils.AddSecureField(form, "uIP", "1.2.3.4");
        // The hash covers name and password joined without a separator, so "bob" and "pw" are
        // hashed as "bobpw".
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(name + password));
        return Post(rig, zq_LoginWoxDataBase.URLType.Register, form);
    }

    /// <summary>
    /// Hands back the answer whatever its status, so a test can check a refusal; SignIn is the
    /// variant that insists on success.
    /// </summary>
    public static Answer TrySignIn(AccountRig rig, string name, string password)
    {
        var form = zq_DataBaseUtils.CreateWWWForm(false, true);
        zq_DataBaseUtils.AddSecureField(form, "name", name);
        zq_DataBaseUtils.AddSecureField(form, "password", password);
        zq_DataBaseUtils.AddSecureField(form, "appAuth", "pavix");
        return Post(rig, zq_LoginWoxDataBase.URLType.Login, form);
    }

    /// <summary>Signs in and hands the record to the account holder; fails the test when that is not possible.</summary>
    public static LoginUserInfo SignIn(AccountRig rig, string name, string password)
    {
        var answer = TrySignIn(rig, name, password);
        Assert.True(answer.State == PavixResult.Status.Success, $"sign-in answered {answer.State} ({answer.Code}) {answer.Text}");
        Assert.True(LoginUserInfo.TryReadSignInReply(answer.Readable, out var table, out var problem), problem);
        var user = new LoginUserInfo();
        Assert.True(user.ParseFullData(table, out problem), problem);
        rig.Holder.OnLogin(user);
        return user;
    }
}
