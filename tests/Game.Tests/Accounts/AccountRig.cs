using System.Text;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace Game.Tests.Accounts;

/// <summary>
/// Stands in for the backend where no backend runs: notes every exchange and answers each with the reply its
/// script gives (200 "success" unless told otherwise). The answer still reaches the game through the engine's
/// main-thread queue, as a real one does.
/// </summary>
sealed class ScriptedBackend : IWebTransport
{
    readonly List<WebRequestMessage> sent = new();

    public Func<WebRequestMessage, WebResponseMessage> Answer { get; set; } = _ => Reply(200, "success");

    /// <summary>When set, answers come from it instead, whenever its tasks finish.</summary>
    public Func<WebRequestMessage, Task<WebResponseMessage>>? AnswerLater { get; set; }

    public IReadOnlyList<WebRequestMessage> Sent { get { lock (sent) return sent.ToArray(); } }

    public static WebResponseMessage Reply(int status, string body) => new(status, Encoding.UTF8.GetBytes(body));

    public void AnswerAll(int status, string body) => Answer = _ => Reply(status, body);

    public Task<WebResponseMessage> SendAsync(WebRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        lock (sent) sent.Add(request);
        if (AnswerLater is { } later) return later(request);
        try { return Task.FromResult(Answer(request)); }
        catch (Exception e) { return Task.FromException<WebResponseMessage>(e); }
    }
}

static class FormFields
{
    public static string? Field(this WebRequestMessage message, string key) =>
        message.Form?.FirstOrDefault(f => f.Key == key) is { Key: not null } f ? f.Value : null;
}

/// <summary>
/// A headless engine with the account settings in place, an account holder, and the web transport of the test
/// (scripted, or the real one for tests that talk to a real backend). Everything it sets is put back on dispose.
/// </summary>
sealed class AccountRig : IDisposable
{
    public const string Secret = "c";

    public readonly EngineHost Host;
    public readonly LogCapture Log = Engine.Log.Capture();
    public readonly zq_LoginWoxDataBase Settings;
    public readonly ScriptedBackend Backend = new();

    public AccountRig(Action<zq_LoginWoxDataBase>? configure = null, bool withHolder = true, bool realTransport = false, SceneRegistry? registry = null)
    {
        Host = EngineHost.ForTests(registry);
        if (registry != null) Host.Start();
        Settings = new zq_LoginWoxDataBase { PhpHostPath = "http://backend.test/accounts/", SecretKey = Secret, BanComprobationInMid = false };
        configure?.Invoke(Settings);
        DataAssets.Override(zq_LoginWoxDataBase.AssetName, Settings);
        zq_LoginWoxDataBase.Unload();
        zq_DataBaseUtils.ClearFieldKey();
        if (!realTransport) WebRequest.Transport = Backend;
        if (withHolder) zq_DataBase.Init();
    }

    public zq_DataBase Holder => zq_DataBase.Instance ?? throw new InvalidOperationException("no account holder");

    /// <summary>Signs a record in as the sign-in flow would.</summary>
    public LoginUserInfo SignIn(int id = 7, string name = "bob", params int[] coins)
    {
        var user = new LoginUserInfo { ID = id, LoginName = name, NickName = name.ToUpperInvariant(), Coins = coins.ToList(), ShopData = new zq_ShopUserData() };
        Holder.OnLogin(user);
        return user;
    }

    public void PlayAsGuest()
    {
        Holder.isGuest = true;
        Holder.LoadGameDataFromLocal();
    }

    /// <summary>
    /// Runs frames until the condition holds, giving a real backend the real time it needs between them; fails
    /// the test when it never does.
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"condition not met within {seconds} s");
            Host.Frame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        WebRequest.Transport = new HttpWebTransport();
        zq_LoginWoxDataBase.Unload();
        zq_DataBaseUtils.ClearFieldKey();
        DataAssets.ClearCache();
        zq_GameData.Unload();
        KitLinks.Clear();
        MatchLinks.Account = null;
        HudLinks.Clear();
    }
}
