/*
 * Checks the rules and behaviour of the sign-in windows without a display: registration checks,
 * refusal texts, the stored lock and its countdown, the remembered record, keyboard and gamepad
 * navigation, and the header. The registration rules are called directly; the other tests build
 * small windows under `EngineHost` or `AccountRig`, step frames and read the controls. Windows
 * that act on being shown are created inactive, wired up, and only then activated, so that their
 * components find their fields set.
 */
using Engine;
using Engine.UI;
using Xunit;

namespace Game.Tests.Accounts;

/// <summary>The sign-in forms' rules, the lock record, the remembered record and the login windows' navigation, headless.</summary>
public class SignInRuleTests
{
    static zq_LoginWoxDataBase Settings(bool verify = true) => new() { RequiredEmailVerification = verify };

    /// <summary>
    /// Rows that break several rules show the order of the checks: an empty login is also too
    /// short, and an empty repeat also differs from the password, yet both are reported as empty.
    /// The banned word is found inside a longer nick. In the last row, an underscore in the login
    /// and a blank in the nick both pass.
    /// </summary>
    [Theory]
    [InlineData("", "Nick", "a@b.cd", "pass1", "pass1", "Login name is empty")]
    [InlineData("user", "", "a@b.cd", "pass1", "pass1", "Nick name is empty")]
    [InlineData("user", "Nick", "a@b.cd", "", "pass1", "Password is empty")]
    [InlineData("user", "Nick", "a@b.cd", "pass1", "", "Re-password is empty")]
    [InlineData("user", "Nick", "", "pass1", "pass1", "Email is empty")]
    [InlineData("user", "Nick", "not-an-address", "pass1", "pass1", "The given email is not a email format.")]
    [InlineData("user", "Nick", "a@b.cd", "pas", "pas", "your password must be at least <b>5</b> characters")]
    [InlineData("user", "Nick", "a@b.cd", "pass1", "pass2", "Passwords doesn't match.")]
    [InlineData("us", "Nick", "a@b.cd", "pass1", "pass1", "Login name need have at least 3 or more characters length.")]
    [InlineData("user!", "Nick", "a@b.cd", "pass1", "pass1", "Login Name contain not allowed characters.")]
    [InlineData("user", "Ni-ck", "a@b.cd", "pass1", "pass1", "Nick Name contain not allowed characters.")]
    [InlineData("user", "MrShitface", "a@b.cd", "pass1", "pass1", "Your nick name is or contain an word that is not allowed.")]
    [InlineData("same", "same", "a@b.cd", "pass1", "pass1", "Nick name can't be same as Login Name.")]
    [InlineData("user_1", "Nick 2", "a@b.cd", "pass1", "pass1", null)]
    public void Registration_stops_at_the_first_broken_rule(string user, string nick, string email, string pass, string repeat, string? problem) =>
        Assert.Equal(problem, zq_SignUp.Problem(Settings(), user, nick, email, pass, repeat));

    [Fact]
    public void Without_e_mail_verification_the_address_is_not_checked() =>
        Assert.Null(zq_SignUp.Problem(Settings(verify: false), "user", "Nick", "", "pass1", "pass1"));

    [Fact]
    public void The_user_name_field_keeps_letters_digits_and_blanks_only()
    {
        using var host = EngineHost.ForTests();
        var go = UIObject.Create("SignUp");
        var form = go.AddComponent<zq_SignUp>();
        form.UserNameInput = UIObject.Create("Name", go.transform).AddComponent<InputField>();
        form.UserNameInput.text = "my_name is!";
        // The text is filtered during the frame, not on assignment. The underscore and the
        // exclamation mark go, while the blank stays.
        host.Frame();
        Assert.Equal("myname is", form.UserNameInput.text);
    }

    /// <summary>
    /// A known number has its own text, a number without one is shown as not defined, and a reply
    /// that is not a number is quoted as unknown.
    /// </summary>
    [Theory]
    [InlineData("7", "Your account is not active yet, verify your email to active.")]
    [InlineData("11", "This nick name is already taken.")]
    [InlineData("10", "Error code not define: 10")]
    [InlineData("42", "Error code not define: 42")]
    [InlineData("nope", "Unknown error: nope")]
    public void A_refusal_code_shows_its_text(string reply, string shown)
    {
        using var rig = new AccountRig();
        var login = new GameObject("Login").AddComponent<zq_LoginWox>();
        var ui = new GameObject("UI").AddComponent<zq_PavixUI>();
        ui.logText = UIObject.Create<Text>("Log");
        // `ErrorType` is not given a window; it reaches the `zq_PavixUI` created above, so that
        // component and its `logText` must exist before the call.
        login.ErrorType(reply);
        Assert.Equal(shown, ui.logText.text);
    }

    /// <summary>
    /// Two seconds covers a lock with no minutes left and 90 seconds one with both parts; a time
    /// already past does not block.
    /// </summary>
    [Theory]
    [InlineData(2.0, true)]
    [InlineData(90.0, true)]
    [InlineData(-5.0, false)]
    public void The_lock_lasts_while_minutes_or_seconds_are_left(double secondsAhead, bool blocked)
    {
        using var rig = new AccountRig();
        zq_DataBaseUtils.StoreLoginBlock(DateTime.UtcNow.AddSeconds(secondsAhead));
        Assert.Equal(blocked, zq_DataBaseUtils.IsLoginBlocked());
        // The record is ciphered under a ciphered key: nothing in the store names the lock.
        Assert.DoesNotContain("rovn", File.ReadAllText(WriteStore()));
    }

    [Fact]
    public void A_lock_two_seconds_ahead_counts_down_from_one_second_and_then_frees_sign_in()
    {
        using var rig = new AccountRig();
        // The lock is stored in whole seconds: start early in a second, so the wait cannot lose one to the clock's tick.
        while (DateTime.UtcNow.Millisecond > 500) Thread.Sleep(10);
        // Started at 10.3 s, for example, the lock ends at 12 in whole seconds. That leaves 1.7 s,
        // of which the countdown shows one full second.
        var screen = LockScreen(DateTime.UtcNow.AddSeconds(2));
        Assert.False(screen.continueButton!.interactable);
        rig.Host.Frame();
        Assert.Equal("00m:01s", screen.countText!.text);
        // Runs past the end of the lock, so the count must stop at zero and the button must open
        // without the window being shown again.
        rig.Host.RunSeconds(2.1);
        Assert.Equal("00m:00s", screen.countText.text);
        Assert.True(screen.continueButton.interactable);
        Assert.False(zq_DataBaseUtils.TryGetLoginBlock(out _));
    }

    [Fact]
    public void A_lock_a_second_or_less_ahead_frees_sign_in_at_once()
    {
        using var rig = new AccountRig();
        // No frame is run: the button must be open as soon as the window has been activated.
        Assert.True(LockScreen(DateTime.UtcNow.AddSeconds(0.5)).continueButton!.interactable);
    }

    /// <summary>
    /// A record has three parts split by colons: a numeric type, a middle part and a secret.
    /// Malformed records are erased, but one whose secret is merely empty is kept.
    /// </summary>
    [Theory]
    [InlineData("x:keeper:token", false, false)]   // a type that is not a number: forgotten
    [InlineData("0:keeper", false, false)]         // a part missing: forgotten
    [InlineData("no-separator", false, false)]
    [InlineData("0:keeper:", false, true)]         // an empty secret: nothing starts, the record stays
    public void A_remembered_record_that_cannot_sign_in_starts_nothing(string record, bool started, bool kept)
    {
        using var rig = new AccountRig();
        rig.Settings.RememberCredentials = record;
        var login = new GameObject("Login").AddComponent<zq_LoginWox>();
        Assert.Equal(started, login.CheckSessionCredentials());
        Assert.Equal(kept, rig.Settings.RememberCredentials.Length > 0);
        // Nothing may reach the backend, whether the record was erased or kept.
        Assert.Empty(rig.Backend.Sent);
    }

    [Fact]
    public void Tab_walks_the_window_s_controls_in_order_and_wraps_both_ways()
    {
        using var host = EngineHost.ForTests();
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        var fields = ThreeFieldWindow(host);
        // Looked up afresh at each call, because the selection changes from step to step.
        GameObject? Selected() => EventSystem.current!.currentSelectedGameObject;
        Assert.Equal("Field0", Selected()?.name);

        // The second frame, with all keys up, makes the next call count as a new press rather than
        // a held key.
        void Tab(bool shift = false)
        {
            if (shift) device.Press(KeyCode.LeftShift);
            device.Press(KeyCode.Tab);
            host.Frame();
            device.ReleaseAll();
            host.Frame();
        }
        // Two steps lead from Field0 to Field2. The next one wraps to Field0, and Shift+Tab wraps
        // back to Field2.
        Tab(); Tab();
        Assert.Equal("Field2", Selected()?.name);
        Tab();
        Assert.Equal("Field0", Selected()?.name);
        Tab(shift: true);
        Assert.Equal("Field2", Selected()?.name);

        // An inactive control is stepped over.
        fields[1].gameObject.SetActive(false);
        // The first Tab wraps from Field2 to Field0; the second passes over the inactive Field1
        // and lands on Field2.
        Tab();
        Tab();
        Assert.Equal("Field2", Selected()?.name);
    }

    [Fact]
    public void Holding_the_stick_moves_one_control_every_half_second_and_a_gamepad_button_submits()
    {
        using var host = EngineHost.ForTests();
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        device.Connect(0);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var window = UIObject.Create("Window");
        window.SetActive(false);
        var buttons = Enumerable.Range(0, 4).Select(i => UIObject.Create<Button>("Button" + i, window.transform)).ToList();
        int pressed = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            // The listener needs its own copy: a lambda over `i` would see the loop's final value,
            // 4, for all the buttons.
            int index = i;
            buttons[i].onClick.AddListener(() => pressed = index);
        }
        window.AddComponent<zq_AxisUINavigation>().selectables = buttons.Cast<Selectable>().ToList();
        window.SetActive(true);
        host.Frame();
        string? Selected() => EventSystem.current!.currentSelectedGameObject?.name;

        device.SetLeftStick(0, new System.Numerics.Vector2(0f, -1f));   // down: the next control
        // Steps come at 0, 0.5 and 1.0 seconds; the hold ends before the next one at 1.5, so the
        // selection moves from Button0 to Button3.
        host.RunSeconds(1.2);
        device.SetLeftStick(0, System.Numerics.Vector2.Zero);
        host.Frame();
        // At once, after 0.5 s and after 1 s: three steps.
        Assert.Equal("Button3", Selected());

        // The stick is already centred, so the press goes to the selected Button3 and its listener
        // stores index 3.
        device.SetButton(0, 0, true);
        host.Frame();
        Assert.Equal(3, pressed);
    }

    /// <summary>An event system and a shown window of three fields under a navigation, its first field selected.</summary>
    static List<Selectable> ThreeFieldWindow(EngineHost host)
    {
        // The event system comes first because the navigation's selection is held by
        // `EventSystem.current`.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var window = UIObject.Create("Window");
        window.SetActive(false);
        var fields = Enumerable.Range(0, 3).Select(i => (Selectable)UIObject.Create<InputField>("Field" + i, window.transform)).ToList();
        window.AddComponent<zq_AxisUINavigation>().selectables = fields;
        window.SetActive(true);
        // The frame lets the navigation make its first selection, so callers start from Field0.
        host.Frame();
        return fields;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pop_up_holds_navigation_on_its_control_and_gives_the_selection_back_when_closed(bool withControl)
    {
        using var host = EngineHost.ForTests();
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        ThreeFieldWindow(host);
        var popUp = UIObject.Create("PopUp");
        popUp.SetActive(false);
        var ok = UIObject.Create<Button>("Ok", popUp.transform);
        var blocker = popUp.AddComponent<zq_UINavigationBlocker>();
        // Without a control of its own, the pop-up leaves nothing selected while it is open.
        if (withControl) blocker.singleSelectable = ok;
        string? Selected() => EventSystem.current!.currentSelectedGameObject?.name;
        void Tab()
        {
            device.Press(KeyCode.Tab);
            host.Frame();
            device.ReleaseAll();
            host.Frame();
        }
        // Moves off Field0 first, so that giving the selection back can be told apart from
        // starting again at the first field.
        Tab();
        Assert.Equal("Field1", Selected());

        popUp.SetActive(true);
        host.Frame();
        Assert.Equal(withControl ? "Ok" : null, Selected());
        // The window underneath still has its navigation, so this Tab would move the selection
        // there if the pop-up did not hold it.
        Tab();
        Assert.Equal(withControl ? "Ok" : null, Selected());

        popUp.SetActive(false);
        // No frame runs between closing and this check: the selection comes back as part of the
        // deactivation itself.
        Assert.Equal("Field1", Selected());
        Tab();
        Assert.Equal("Field2", Selected());
    }

    /// <summary>
    /// `Empty` overrides the other flags: the third row also asks for both titles, yet the whole
    /// header is hidden.
    /// </summary>
    [Theory]
    [InlineData(HeaderParts.Title | HeaderParts.GameTitle, true, true, true)]
    [InlineData(HeaderParts.Title, true, true, false)]
    [InlineData(HeaderParts.Empty | HeaderParts.Title | HeaderParts.GameTitle, false, false, false)]
    public void The_header_shows_the_parts_the_window_asks_for(HeaderParts parts, bool header, bool title, bool game)
    {
        using var host = EngineHost.ForTests();
        var root = UIObject.Create("Header");
        var ui = root.AddComponent<zq_HeaderUI>();
        // The root doubles as the content, so hiding the content shows up as `root.activeSelf`
        // being false.
        ui.content = root;
        ui.title = UIObject.Create<Text>("Title", root.transform);
        ui.gameTitle = UIObject.Create("Game", root.transform);
        ui.SetupFor(new MenuWindow { DisplayName = "Sign in", HeaderToShow = parts });
        Assert.Equal(header, root.activeSelf);
        // The parts are compared only under a visible header; when it is hidden, their own active
        // flags do not matter.
        if (header) Assert.Equal((title, game), (ui.title.gameObject.activeSelf, ui.gameTitle.activeSelf));
        if (title) Assert.Equal("SIGN IN", ui.title.text);
    }

    /// <summary>The lock window, shown for a lock that ends at that time.</summary>
    static zq_LoginBlockScreen LockScreen(DateTime untilUtc)
    {
        zq_DataBaseUtils.StoreLoginBlock(untilUtc);
        var window = UIObject.Create("Locked");
        window.SetActive(false);
        var screen = window.AddComponent<zq_LoginBlockScreen>();
        screen.countText = UIObject.Create<Text>("Count", window.transform);
        screen.continueButton = UIObject.Create<Button>("Continue", window.transform);
        window.SetActive(true);
        return screen;
    }

    static string WriteStore()
    {
        // Saving first puts the current values on disk, so the caller reads the lock's record and
        // not an older file.
        SettingsStore.Save();
        return SettingsStore.FilePath;
    }
}
