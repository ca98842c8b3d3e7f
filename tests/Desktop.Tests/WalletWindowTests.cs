/*
 * Walks a guest through the lobby and checks that the wallet window opens on sign-up, closes, and
 * opens again from its button. The test puts a deployed chain in place before the run, because the
 * lobby is meant to find it there. WalletProbe.Act is a small state machine: each case waits for
 * its window or a number of frames, acts once and names the next step with Next. The flags it sets
 * along the way are asserted after the game has ended.
 */
using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The lobby with a chain deployed: a guest's home opens the wallet window on its sign-up panel (a wallet needs an
/// account), the lobby's WALLET button opens it again after CLOSE. Shots in the run's shot folder (TestShots): lobby-wallet-*.png.
/// </summary>
public sealed class WalletWindowTests(ITestOutputHelper output)
{
    sealed class WalletProbe : MenuProbe
    {
        public bool SignUpShown, ClosedByButton, ReopenedByButton;

        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            var wallet = OstrelManager.Instance;
            switch (Step)
            {
                // A case whose condition is not met falls through the switch and is tried again at
                // the next call. Next sets wait back to 0, so each limit counts from the start of
                // its own step.
                case "name" when ui?.currentWindow == "player name" && wait > 70:
                    ui.PlayerNameField!.text = "Tester";
                    ui.EnterName();
                    Next("home");
                    break;
                case "home" when wallet is not null && wallet.panel_SignUp is { activeSelf: true } && wait > 30:
                    // The sign-up panel being active is not enough; the holder around it must be
                    // active too.
                    SignUpShown = wallet.uiHolder is { activeSelf: true };
                    Shoot("wallet-sign-up");
                    Next("close");
                    break;
                case "close":
                    wallet!.GoToHome();
                    // Read straight after GoToHome, so the window has to close within that call.
                    ClosedByButton = wallet.uiHolder is { activeSelf: false };
                    Next("reopen");
                    break;
                case "reopen" when wait > 20:
                    // The button is found by its object name. If it is missing the flag stays
                    // false and the walk goes on, so the test fails on the flags and not on an
                    // exception here.
                    var button = Engine.EngineObject.FindObjectsOfType<Engine.UI.Button>().FirstOrDefault(b => b.gameObject.name == "Wallet Button");
                    button?.onClick.Invoke();
                    ReopenedByButton = button is not null && wallet!.uiHolder is { activeSelf: true };
                    Next("reopen-shot");
                    break;
                case "reopen-shot" when wait > 20:
                    Shoot("wallet-reopened");
                    Next("done");
                    break;
                // The pause lets the requested screenshot be written before the game quits.
                case "done" when wait > 10:
                    Application.Quit();
                    break;
            }
        }
    }

    /// <summary>
    /// Both addresses have the usual form of 0x and 40 hex digits.
    /// </summary>
    static readonly Chains Deployed = new() { rpc = "http://127.0.0.1:9", address = "0x" + new string('1', 40), gameContract = "0x" + new string('2', 40) };

    [WindowFact]
    public void A_guest_s_lobby_home_opens_the_wallet_s_sign_up_panel_and_the_wallet_button_opens_it_again()
    {
        var other = new MultiplayerClient(new StopwatchClock()) { NickName = "Other" };
        // A guest wallet key kept from before would carry over into this run, so it is removed
        // first.
        SettingsStore.DeleteKey(OstrelManager.GuestWalletKey);
        // The chain needs no node here: a guest's wallet window never reaches it.
        DataAssets.Override(Chains.AssetName, Deployed);
        var (exit, probe) = MenuProbe.Run<WalletProbe>(other, 2500);

        // Written before the assertions, and tolerant of a missing probe, so a failed run still
        // tells which step it reached.
        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        Assert.True(probe.SignUpShown && probe.ClosedByButton && probe.ReopenedByButton, $"{probe.SignUpShown} {probe.ClosedByButton} {probe.ReopenedByButton}");
        foreach (var moment in new[] { "wallet-sign-up", "wallet-reopened" })
            Assert.True(File.Exists(MenuProbe.Shot(moment)), $"no {moment} screenshot");
    }
}
