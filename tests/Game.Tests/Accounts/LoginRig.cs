using System.Text.RegularExpressions;
using Backend;
using Backend.Store;
using Engine;
using Engine.UI;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>
/// The game from its start-up scene to the login scene, against the real backend on loopback: the player's
/// side (typing into the windows' fields, pressing their buttons) and the operator's (the outbox, the bans).
/// </summary>
sealed class LoginRig : IDisposable
{
    public readonly LiveBackend Backend;
    public readonly AccountRig Client;

    public LoginRig(Action<BackendOptions>? backend = null, Action<zq_LoginWoxDataBase>? settings = null)
    {
        Reachability.HasNetwork = true;
        AppSession.Renew();
        Backend = new LiveBackend(o => { o.RequireEmailVerification = true; backend?.Invoke(o); });
        Client = new AccountRig(s =>
        {
            s.PhpHostPath = Backend.Host.ScriptFolderUrl;
            s.SecretKey = BackendOptions.DevelopmentSharedSecret;
            s.BanComprobationInMid = false;
            settings?.Invoke(s);
        }, withHolder: false, realTransport: true, registry: GameScenes.CreateRegistry());
    }

    public zq_LoginWoxDataBase Settings => Client.Settings;
    public LogCapture Log => Client.Log;
    public static string Scene => SceneManager.GetActiveScene().name;
    public static zq_PavixUI LoginUI => EngineObject.FindObjectOfType<zq_PavixUI>() ?? throw new InvalidOperationException("no login interface");
    public static zq_LoginWox Login => zq_LoginWox.Instance ?? throw new InvalidOperationException("no login controller");
    public static string LogLine => LoginUI.logText!.text;

    public void RunUntil(Func<bool> condition, double seconds = 20) => Client.RunUntil(condition, seconds);

    /// <summary>Runs on until the login scene's start sequence has finished.</summary>
    public void StartLoginScene()
    {
        RunUntil(() => Scene == "Login" && zq_LoginWox.Instance is { StartFinished: true });
        Client.Host.RunFrames(30);
    }

    /// <summary>Loads the login scene again, as a new visit of it (a restart of the game keeps nothing else here).</summary>
    public void ReopenLoginScene()
    {
        SceneManager.LoadScene("Login");
        Client.Host.Frame();
        StartLoginScene();
    }

    public static GameObject Window(int index) => LoginUI.windows[index].Window!;

    public void WaitForWindow(int index)
    {
        try { RunUntil(() => LoginUI.CurrentWindow == index && Window(index).activeInHierarchy && LoginUI.PanelAnim!.alpha >= 1f); }
        catch (Xunit.Sdk.XunitException)
        {
            // What the game said meanwhile tells why the window never came.
            throw new Xunit.Sdk.XunitException($"window {index} did not open (window {LoginUI.CurrentWindow} is; log line \"{LogLine}\"):\n"
                + string.Join("\n", Log.Lines.TakeLast(12).Select(l => $"[{l.Level}] {l.Message}")));
        }
    }

    public static InputField Field(int window, string name) => Window(window).transform.Find(name)!.GetComponent<InputField>()!;

    public static void Type(int window, string name, string text) => Field(window, name).text = text;

    public static void Press(int window, string name) => Window(window).transform.Find(name)!.GetComponent<Button>()!.Press();

    /// <summary>Presses the button and runs until the answer is in (the form's request has ended).</summary>
    public void Submit(int window, string name)
    {
        Press(window, name);
        RunUntil(() => !Login.isRequesting && !LoginUI.loadingUI!.activeSelf);
        Client.Host.RunFrames(2);
    }

    public void Register(string user, string nick, string password, string email)
    {
        Press(LoginWindows.SignIn, "CreateAccount");
        WaitForWindow(LoginWindows.Register);
        Type(LoginWindows.Register, "UserName", user);
        Type(LoginWindows.Register, "NickName", nick);
        Type(LoginWindows.Register, "Email", email);
        Type(LoginWindows.Register, "Password", password);
        Type(LoginWindows.Register, "RePassword", password);
        Submit(LoginWindows.Register, "RegisterButton");
    }

    public void SignIn(string user, string password, bool remember = false)
    {
        Type(LoginWindows.SignIn, "UserName", user);
        Type(LoginWindows.SignIn, "Password", password);
        Window(LoginWindows.SignIn).transform.Find("Remember")!.GetComponent<Toggle>()!.isOn = remember;
        Submit(LoginWindows.SignIn, "SignInButton");
    }

    /// <summary>The newest mail to that address, as the backend wrote it to its outbox.</summary>
    public string LastMailTo(string address)
    {
        using var scope = Backend.Host.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<BackendDb>();
        var mail = db.Outbox.Where(m => m.To == address).OrderByDescending(m => m.Id).FirstOrDefault();
        Assert.NotNull(mail);
        return mail!.Body;
    }

    public static string LinkIn(string mail) => Regex.Match(mail, @"https?://\S+").Value;

    public static string ResetKeyIn(string mail) => Regex.Match(mail, @"LS-[A-Z0-9]{8}").Value;

    public void SetEmail(string user, string address)
    {
        using var scope = Backend.Host.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<BackendDb>();
        var account = db.Accounts.Single(a => a.Name == user);
        account.Email = address;
        db.SaveChanges();
    }

    /// <summary>The staff's answer to the newest ticket; gives back the title as stored.</summary>
    public void AnswerTicket(string reply, out string title)
    {
        using var scope = Backend.Host.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<BackendDb>();
        var ticket = db.SupportTickets.OrderByDescending(t => t.Id).First();
        ticket.Reply = reply;
        title = ticket.Title;
        db.SaveChanges();
    }

    public void AddBan(string ip, string reason, string by)
    {
        using var scope = Backend.Host.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<BackendDb>();
        db.Bans.Add(new Ban { Ip = ip, Reason = reason, By = by });
        db.SaveChanges();
    }

    public void Dispose()
    {
        Client.Dispose();
        Backend.Dispose();
        Reachability.Reset();
        PlatformServices.Reset();
    }
}
