/*
 * Opens the real login scene on one chosen window and fills it with sample input, so each window
 * can be viewed without signing in. Register adds one scene per window, and each builds the login
 * scene plus a Driver that holds the window number. On its second update the Driver halts the
 * login flow and opens the window, then its Fill coroutine waits for the window to be current
 * before typing into it.
 */
using Engine;
using Engine.UI;

/// <summary>The login scene with one window open and filled in, its start-up sequence stopped.</summary>
public static class LoginDemoScene
{
    public static void Register(SceneRegistry registry)
    {
        Add(registry, "LoginDemoSignIn", LoginWindows.SignIn);
        Add(registry, "LoginDemoSignUp", LoginWindows.Register);
        Add(registry, "LoginDemoSummary", LoginWindows.Summary);
        Add(registry, "LoginDemoLocked", LoginWindows.Locked);
    }

    /// <summary>
    /// The window number is set right after the component is added, before its first Update reads
    /// it.
    /// </summary>
    static void Add(SceneRegistry registry, string name, int window) =>
        registry.AddContent("tool-" + name, name, scene =>
        {
            LoginScene.Build(scene);
            new GameObject("Demo").AddComponent<Driver>().window = window;
        });

    sealed class Driver : Behaviour
    {
        public int window;
        int step;

        protected override void Update()
        {
            // After the login controller's own first frame: stop its start sequence and show the window.
            if (++step != 2 || zq_LoginWox.Instance is not { } login) return;
            // Both the controller and the UI run coroutines, and either could open another window
            // or fade over this one, so both are stopped. Fill runs on the Driver itself and is
            // not affected.
            login.StopAllCoroutines();
            var ui = (zq_PavixUI)zq_PavixUIBase.Instance!;
            ui.StopAllCoroutines();
            if (ui.FadeAlpha != null) ui.FadeAlpha.gameObject.SetActive(false);
            zq_PavixLoadingWindow.Instance?.SetActive(false);
            ui.SetActiveAuthUI(true);
            // The block ends 272 seconds from now, 4 minutes 32 seconds, in UTC. It is stored
            // before the window opens, so the window can find it.
            if (window == LoginWindows.Locked) zq_DataBaseUtils.StoreLoginBlock(DateTime.UtcNow.AddSeconds(272));
            if (window == LoginWindows.Summary) ShowSampleAccount(ui);
            ui.OpenWindow(window);
            StartCoroutine(Fill(ui));
        }

        System.Collections.IEnumerator Fill(zq_PavixUI ui)
        {
            while (ui.CurrentWindow != window) yield return null;
            // One more frame lets the opened window finish its own set-up, which might otherwise
            // clear the typed text.
            yield return null;
            var root = ui.windows[window].Window!.transform;
            // Sets the text without raising change events, so no input handler reacts. The field
            // name must match a child of the window; a wrong one fails with a null reference.
            void Type(string field, string text) => root.Find(field)!.GetComponent<InputField>()!.SetTextWithoutNotify(text);
            // The locked window has no case, as it needs no typed text.
            switch (window)
            {
                case LoginWindows.SignIn:
                    Type("UserName", "rookie");
                    Type("Password", "first-pass");
                    ui.SetLogText("The username or password you've entered are incorrect!, attempts left: 3");
                    root.Find("Password")!.GetComponent<Selectable>()!.Select();
                    break;
                case LoginWindows.Register:
                    Type("UserName", "rookie");
                    Type("NickName", "Rookie");
                    Type("Email", "rookie@example.test");
                    ui.SetLogText("your password must be at least <b>5</b> characters");
                    root.Find("Email")!.GetComponent<Selectable>()!.Select();
                    break;
                case LoginWindows.Summary:
                    ui.SetLogText("Sign In success!");
                    break;
            }
        }

        static void ShowSampleAccount(zq_PavixUI ui)
        {
            // The account goes only to the summary window; no sign-in takes place.
            var account = new LoginUserInfo { LoginName = "rookie", NickName = "Rookie", Kills = 142, Deaths = 97, Score = 18250, PlayTime = 1595 };
            ui.windows[LoginWindows.Summary].Window!.GetComponent<zq_SuccedLoginWindow>()!.ShowUserInfo(account);
        }
    }
}
