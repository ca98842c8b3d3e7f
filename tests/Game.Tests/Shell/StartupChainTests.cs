/*
 * Follows the start-up chain from the splash to login: update check, asset pack size check,
 * retrieval if needed, then a splash exit of about one second. Each test scripts the store
 * services, hands them to ShellFixture before the host starts, and steps frames until a scene or
 * state is reached. Timings use engine time, so they depend on simulated frames and not on the
 * speed of the machine.
 */
using Engine;
using Xunit;

namespace Game.Tests.Shell;

public sealed class StartupChainTests
{
    [Fact]
    public void With_the_stand_ins_login_opens_one_second_after_the_pack_check()
    {
        var packs = new TimedPackStandIn();
        using var f = new ShellFixture(packs: packs);
        f.Start();
        f.Host.Frame();

        // After the shell's first start both panels are down and the bar reads 0.
        Assert.False(f.Shell.loadingPanel!.activeSelf);
        Assert.False(f.Shell.downloadingPanel!.activeSelf);
        Assert.Equal("0", f.Shell.DownloadTextValue);

        Assert.True(f.RunUntilScene("Login"));
        // The splash exit lasts about one second from the pack answer. SizeAnsweredAt stays NaN
        // until the check answers, and NaN falls outside the range, so a check that never ran
        // fails here too.
        Assert.InRange(Time.timeAsDouble - packs.SizeAnsweredAt, 0.9, 1.1);
        Assert.Empty(f.Log.Errors);
        Assert.Equal("1", f.Shell.DownloadTextValue); // the installed pack shows as complete

        // Login closes the panels once it has started.
        f.Host.Frame();
        Assert.False(f.LoadingPanelUp);
        Assert.False(f.Shell.downloadingPanel!.activeSelf);
    }

    /// <summary>
    /// Drives a download that first waits for Wi-Fi, and checks that the cellular dialog appears
    /// once and the text moves through the scripted fractions.
    /// </summary>
    [Fact]
    public void Scripted_download_waits_for_wifi_shows_fractions_and_ends_in_the_splash_exit()
    {
        var packs = new ScriptedAssetPackService { StartsWaitingForWifi = true };
        using var f = new ShellFixture(packs: packs);
        f.Start();

        var shown = new List<string>();
        bool downloadPanelSeen = false;
        // The condition doubles as a sampler that runs as the host steps. It returns true once the
        // splash is left, before reading the text again, so login cannot add entries to the list.
        f.Host.RunUntil(() =>
        {
            if (f.SceneName != GameScenes.Bootstrap) return true;
            // A value is stored when it differs from the last one, so "0.25" held over many frames
            // yields one entry, while a fall back to an earlier value would still show up.
            if (shown.Count == 0 || shown[^1] != f.Shell.DownloadTextValue) shown.Add(f.Shell.DownloadTextValue);
            downloadPanelSeen |= f.Shell.downloadingPanel!.activeSelf;
            return false;
        }, 600);

        Assert.Equal("Login", f.SceneName);
        Assert.True(downloadPanelSeen);
        Assert.Equal(1, packs.CellularDialogsShown);
        Assert.Equal(["scenes"], packs.SizeRequests);
        Assert.Equal(["0", "0.25", "0.5", "1"], shown);
    }

    /// <summary>
    /// Both outcomes end at login. Success raises the loading panel one frame after the request is
    /// done, and a network error takes one frame more, hence 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(AssetDeliveryErrorCode.NoError, 1)]
    [InlineData(AssetDeliveryErrorCode.NetworkError, 2)]
    public void A_failed_retrieval_reaches_the_splash_exit_one_frame_later(AssetDeliveryErrorCode error, int framesAfterDone)
    {
        var packs = new ScriptedAssetPackService { FinalError = error };
        using var f = new ShellFixture(packs: packs);
        f.Start();
        Assert.True(f.Host.RunUntil(() => packs.Request?.IsDone == true, 120));
        int doneFrame = Time.frameCount;

        Assert.True(f.Host.RunUntil(() => f.LoadingPanelUp, 10));
        Assert.Equal(framesAfterDone, Time.frameCount - doneFrame);
        Assert.True(f.RunUntilScene("Login", 90));
    }

    [Fact]
    public void A_failed_size_check_logs_and_goes_to_login()
    {
        var packs = new ScriptedAssetPackService { SizeError = AssetDeliveryErrorCode.NetworkError };
        using var f = new ShellFixture(packs: packs);
        f.Start();

        Assert.True(f.RunUntilScene("Login"));
        Assert.Contains("Error getting download size for scenes: NetworkError", f.Log.Errors);
        // No request object means the chain went to the splash exit without starting a retrieval.
        Assert.Null(packs.Request);
        Assert.InRange(Time.timeAsDouble - packs.SizeAnsweredAt, 0.9, 1.1);
    }

    [Fact]
    public void An_update_that_may_be_taken_now_hands_over_to_the_store()
    {
        var updates = ScriptedAppUpdateService.Available(immediateAllowed: true);
        var packs = new ScriptedAssetPackService();
        using var f = new ShellFixture(updates, packs);
        f.Start();
        // Three seconds is well beyond the one-second splash exit, so still being in the start-up
        // scene shows that the chain stopped at the update.
        f.Host.RunSeconds(3);

        Assert.Equal(1, updates.ImmediateUpdatesStarted);
        Assert.Empty(packs.SizeRequests);
        Assert.Equal(GameScenes.Bootstrap, f.SceneName);
    }

    /// <summary>
    /// Whether the update cannot be applied now or the check itself fails, the pack check must
    /// follow exactly once. The second flag says if the error line is expected, which is so for the
    /// failed check alone.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // an update the store will not apply now
    [InlineData(true, true)]   // the check failed
    public void Otherwise_the_chain_goes_on_to_the_pack_once(bool failing, bool logsErrorLine)
    {
        var updates = failing ? ScriptedAppUpdateService.Failing() : ScriptedAppUpdateService.Available(immediateAllowed: false);
        var packs = new ScriptedAssetPackService();
        using var f = new ShellFixture(updates, packs);
        f.Start();

        Assert.True(f.RunUntilScene("Login"));
        Assert.Equal(0, updates.ImmediateUpdatesStarted);
        Assert.Equal(["scenes"], packs.SizeRequests);
        Assert.Equal(logsErrorLine, f.Log.Contains("there is some errors"));
    }

    [Fact]
    public void The_remote_version_check_is_switched_off_before_it_can_start()
    {
        var packs = new ScriptedAssetPackService();
        using var f = new ShellFixture(packs: packs);
        f.Start();
        f.Host.RunFrames(3);

        Assert.False(f.Shell.remoteConfigManager!.enabled);
        // A single size request after three frames shows that the chain ran without the remote
        // check and was not started twice.
        Assert.Equal(["scenes"], packs.SizeRequests);
    }

    [Fact]
    public void Shell_start_clears_the_session_counters()
    {
        // The same instance the shell will hold, as Assert.Same confirms below, so values set here
        // before the start are the ones the shell sees.
        var data = GameData.Load();
        data.NumOfWins = 4;
        data.NumOfWalletLogin = 2;
        using var f = new ShellFixture();
        f.Start();
        f.Host.Frame();

        Assert.Same(data, f.Shell.gameData);
        // Wins go from 4 to 0, while the wallet login count keeps its 2: the start clears the one
        // and must leave the other.
        Assert.Equal((0, 2), (data.NumOfWins, data.NumOfWalletLogin));
        // Put back by hand, because this data object is shared with whoever loads it next.
        data.NumOfWalletLogin = 0;
    }

    /// <summary>
    /// Reloading the start-up scene builds a second BundleManager. The first must survive with its
    /// state, the copy must go, and the splash must still lead to login.
    /// </summary>
    [Fact]
    public void Loading_the_start_up_scene_again_keeps_one_shell_and_leaves_the_splash_again()
    {
        var updates = new ScriptedAppUpdateService(AppUpdateInfo.NoUpdate);
        using var f = new ShellFixture(updates);
        f.Start();
        Assert.True(f.RunUntilScene("Login"));
        var first = f.Shell;

        // The profile's sign-out loads build index 0 directly.
        SceneManager.LoadScene(0);
        // The first frame opens the scene, and the second gives the new copy time to remove itself
        // before the shells are counted.
        f.Host.Frame();
        Assert.Equal(GameScenes.Bootstrap, f.SceneName);
        f.Host.Frame();
        Assert.Same(first, BundleManager.Singleton);
        // Inactive objects are included, so a copy that was merely switched off would be counted
        // as a second shell.
        Assert.Single(EngineObject.FindObjectsOfType<BundleManager>(includeInactive: true));
        Assert.True(f.LoadingPanelUp);
        Assert.Equal(1, updates.Requests); // the copy did not run the start-up again

        double left = Time.timeAsDouble;
        Assert.True(f.RunUntilScene("Login"));
        Assert.InRange(Time.timeAsDouble - left, 0.9, 1.1);
    }
}
