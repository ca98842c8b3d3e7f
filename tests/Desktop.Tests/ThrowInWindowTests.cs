/*
 * Plays the arena once in a window and checks a thrown grenade and a level-up, first by what a
 * probe saw and then by the colours in a screenshot. The test clears old shots and game state,
 * then starts the desktop host with a registry whose callback adds ThrowProbe and makes its
 * scripted device the game's input. The probe's Update acts on frame numbers counted from the
 * start of the round and quits the game itself. The assertions read the probe's fields after the
 * host has returned.
 */
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena in a window: the player throws a grenade and its blast is drawn; a kill then lifts the level and the
/// HUD shows the level-up pop-up. The shots are kept to be looked at.
/// </summary>
public sealed class ThrowInWindowTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot(string moment) => TestShots.In($"throw-{moment}.png");

    public void Dispose() => ArenaInWindow.Clear();

    sealed class ThrowProbe : Behaviour
    {
        public readonly ScriptedInputDevice Input = new();
        /// <summary>
        /// SpawnFrame is an absolute frame count, while BlastFrame and LevelFrame count from it; -1
        /// means the event has not happened.
        /// </summary>
        public int SpawnFrame = -1, BlastFrame = -1, LevelFrame = -1;
        public string LevelText = "";
        public string? Failure;

        protected override void Update()
        {
            if (zq_GameManager.Instance is not { LocalPlayer: { } player } || !player)
            {
                // The limit is half of the 2400 frames the host is given, so a missing player ends
                // the run early with a reason in Failure.
                if (Time.frameCount > 1200) { Failure = "the local player never spawned"; Application.Quit(); }
                return;
            }
            // Weapons fire once the round runs.
            if (SpawnFrame < 0 && FindObjectOfType<zq_MatchTimeManager>(true) is { TimeState: RoomTimeState.Started }) SpawnFrame = Time.frameCount;
            if (SpawnFrame < 0) return;
            int f = Time.frameCount - SpawnFrame;
            var manager = player.GetComponentInChildren<zq_GunManager>(true)!;
            int grenade = zq_GameData.Instance!.GetWeaponID("Grenade");
            // ChangeToInstant gets the gun's position in AllGuns, not its weapon ID, hence the
            // search by GunID.
            if (f == 60) manager.ChangeToInstant(manager.AllGuns.FindIndex(g => g.GunID == grenade));
            if (f == 150) Input.Press(KeyCode.Mouse0);
            if (f == 152) Input.Release(KeyCode.Mouse0);
            // The BlastFrame < 0 test keeps the first frame on which a started explosion of the
            // local player is seen; later frames cannot move it.
            if (BlastFrame < 0 && f > 150 && FindObjectsOfType<zq_ExplosionDamage>().Any(e => e.started && e.cachedData is { IsLocalPlayer: true }))
                BlastFrame = f;
            if (BlastFrame >= 0 && f == BlastFrame + 6) ArenaInWindow.Screenshot(Shot("blast"));
            if (f == 600)
            {
                // The posted score is what Levels[1] asks for, and the kill event follows it. The
                // HUD text is read 40 frames later and must be "2".
                zq_VelorNetwork.LocalPlayer!.PostScore(zq_LevelManager.Instance.Levels[1].ScoreNeeded);
                zq_EventHandler.DispatchLocalKillEvent(new KillInfo());
            }
            if (f == 640)
            {
                LevelFrame = f;
                LevelText = FindObjectOfType<zq_LevelChecker>(true)?.levelText?.text ?? "";
                ArenaInWindow.Screenshot(Shot("level-up"));
            }
            if (f == 660) Application.Quit();
        }
    }

    [WindowFact]
    public void A_thrown_grenade_blasts_in_view_and_a_level_up_shows_on_the_hud()
    {
        foreach (var moment in new[] { "blast", "level-up" }) File.Delete(Shot(moment));
        Directory.CreateDirectory(Path.GetDirectoryName(Shot("blast"))!);
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        ThrowProbe? probe = null;
        SceneRegistry Registry() => ArenaInWindow.Registry(() =>
        {
            probe = new GameObject("Throw Probe").AddComponent<ThrowProbe>();
            InputSystem.Current!.Device = probe.Input;
        });
        Assert.Equal(0, VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "arena", "--frames", "2400", "--width", "960", "--height", "540", "--fixed-dt", "0.0166667", "--seed", "3"],
            Registry)));

        var p = probe!;
        output.WriteLine($"round ran at frame {p.SpawnFrame}, blast {p.BlastFrame} frames after, level text '{p.LevelText}'");
        Assert.Null(p.Failure);
        Assert.True(p.BlastFrame > 150, "the grenade never went off");
        Assert.Equal("2", p.LevelText);
        var blast = PngImage.Load(Shot("blast"));
        int fire = 0;
        // Steps of two sample a quarter of the pixels, so 100 hits stand for roughly 400
        // blast-coloured pixels.
        for (int y = 0; y < blast.Height; y += 2)
            for (int x = 0; x < blast.Width; x += 2)
            {
                var c = blast[x, y];
                if (c.R > 200 && c.G > 90 && c.G < 190 && c.B < 90) fire++;
            }
        Assert.True(fire > 100, $"only {fire} blast-coloured pixels");
    }
}
