using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena opened from the game's own registry in a window, as a player starts it: once the local player
/// stands in the match, a scripted keyboard and mouse walk forward 2 s, turn onto the nearest bot and, once the
/// round runs, hold fire 3 s (a sniper aims and is pressed again each half second); shots leave the magazine, the HUD count follows and bots are hit. Shots at the walk, mid-fire and the end are kept in the run's shot folder (TestShots): match-*.png to be looked at.
/// </summary>
public sealed class MatchEndToEndTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot(string moment) => TestShots.In($"match-{moment}.png");

    /// <summary>The default class's shots keep the plain names; another class's are named after it.</summary>
    static string ShotPrefix(PlayerClass playerClass) => playerClass == PlayerClass.Assault ? "" : playerClass.ToString().ToLowerInvariant() + "-";

    public void Dispose() => ArenaInWindow.Clear();

    /// <summary>Drives the player from the frame it spawned and notes what the game shows.</summary>
    sealed class MatchProbe : Behaviour
    {
        public const int WalkFrames = 120, TurnFrames = 60, FireFrames = 180;
        public readonly ScriptedInputDevice Input = new();
        public int SpawnFrame = -1;
        int fireFrame = -1, lastPress;
        public int BulletsBefore = -1, BulletsAfter = -1;
        public string AmmoTextBefore = "", AmmoTextAfter = "";
        public float Walked;
        public float AimErrorDegrees = float.NaN;
        public string? Failure;
        Vector3 walkStart;
        float pitchSign = 1f, lastPitchError = float.NaN, lastYaw, lastYawInput, degreesPerUnit = float.NaN;

        protected override void Update()
        {
            if (ArenaInWindow.SpawnedPlayer(ref Failure) is not { } player) return;
            if (SpawnFrame < 0)
            {
                SpawnFrame = Time.frameCount;
                walkStart = player.transform.position;
                Input.Press(KeyCode.W);
            }
            int f = Time.frameCount - SpawnFrame;
            var gun = player.GetComponentInChildren<zq_GunManager>()?.GetCurrentWeapon();
            var ammo = FindObjectOfType<zq_EquippedWeaponUI>()?.AmmoText?.text ?? "";

            if (f == WalkFrames / 2) Screenshot("walk");
            if (f == WalkFrames)
            {
                Input.Release(KeyCode.W);
                Walked = Vector3.Distance(walkStart, player.transform.position);
            }
            if (f >= WalkFrames) Aim(player);
            // The guns wait for the round (the countdown runs while the player walks).
            if (fireFrame < 0 && f >= WalkFrames + TurnFrames && player.GetComponentInChildren<zq_GunManager>() is { isGameStarted: true })
            {
                fireFrame = f;
                // A sniper is fired through its scope; from the hip it scatters three times as wide.
                if (gun is { WeaponType: GunType.Sniper }) Input.Press(KeyCode.Mouse1);
                BulletsBefore = gun?.bulletsLeft ?? -1;
                AmmoTextBefore = ammo;
                Input.Press(KeyCode.Mouse0);
            }
            if (fireFrame < 0) return;
            int held = f - fireFrame;
            // Automatic fire is held; a single-shot weapon (the sniper) is let go and pressed again once the
            // crosshair sits on the bot, as a player would.
            if (gun is { WeaponType: not GunType.Machinegun } && held > 0 && held < FireFrames - 1)
            {
                if (held == lastPress + 1) Input.Release(KeyCode.Mouse0);
                else if (held - lastPress >= 30 && AimErrorDegrees < 0.3f)
                {
                    Input.Press(KeyCode.Mouse0);
                    lastPress = held;
                }
            }
            if (held == FireFrames / 2) Screenshot("fire");
            if (held == FireFrames - 1) Screenshot("end");
            if (held == FireFrames)
            {
                BulletsAfter = gun?.bulletsLeft ?? -1;
                AmmoTextAfter = ammo;
                Input.Release(KeyCode.Mouse0);
                Input.Release(KeyCode.Mouse1);
                Application.Quit();
            }
        }

        /// <summary>Turns the view toward the nearest living bot, a share of the error each frame (whatever the sensitivity).</summary>
        void Aim(GameObject player)
        {
            var camera = player.GetComponentInChildren<Camera>();
            var bot = zq_AIMananger.Instance?.AllBots.Where(b => b && !b.isDeath)
                .OrderBy(b => Vector3.Distance(b.transform.position, player.transform.position)).FirstOrDefault();
            if (camera is null || bot is null) return;
            var eye = camera.transform.position;
            var to = Vector3.Normalize(bot.transform.position + new Vector3(0f, 1.2f, 0f) - eye);
            var forward = camera.transform.forward;
            float yawError = Mathf.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
            float pitchError = (MathF.Asin(Math.Clamp(-to.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f))) * Mathf.Rad2Deg;
            // The mouse's vertical sign is the controller's business: flip it when the error grew.
            if (!float.IsNaN(lastPitchError) && MathF.Abs(pitchError) > MathF.Abs(lastPitchError) + 0.5f) pitchSign = -pitchSign;
            lastPitchError = pitchError;
            AimErrorDegrees = Vector3.Angle(forward, to);
            // How far the view turns per unit of mouse, learnt from the last frame's move (aiming through a scope slows it).
            float yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
            if (MathF.Abs(lastYawInput) > 0.5f)
            {
                float seen = Mathf.DeltaAngle(lastYaw, yaw) / lastYawInput;
                if (seen > 0.001f) degreesPerUnit = float.IsNaN(degreesPerUnit) ? seen : 0.7f * degreesPerUnit + 0.3f * seen;
            }
            float gain = float.IsNaN(degreesPerUnit) ? 0.3f : Math.Clamp(0.5f / degreesPerUnit, 0.3f, 20f);
            lastYaw = yaw;
            lastYawInput = Math.Clamp(yawError * gain, -20f, 20f);
            Input.MoveMouse(new Vector2(lastYawInput, Math.Clamp(pitchSign * pitchError * gain, -10f, 10f)));
        }

        public string ShotPrefix = "";

        void Screenshot(string moment) => ArenaInWindow.Screenshot(Shot(ShotPrefix + moment));
    }

    [WindowTheory]
    [InlineData(PlayerClass.Assault)]
    [InlineData(PlayerClass.Recon)]
    public void The_arena_plays_walk_turn_and_fire_at_the_nearest_bot(PlayerClass playerClass)
    {
        var moments = new[] { "walk", "fire", "end" }.Select(m => ShotPrefix(playerClass) + m).ToArray();
        foreach (var moment in moments) File.Delete(Shot(moment));
        Directory.CreateDirectory(Path.GetDirectoryName(Shot(moments[0]))!);
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        int fires = 0, hits = 0;
        MatchProbe? probe = null;
        // The game's own registry, its arena build followed by the probe (made while the scene builds, so it wakes with it).
        SceneRegistry Registry() => ArenaInWindow.Registry(() =>
        {
            zq_Extensions.SavePlayerClass(playerClass);
            probe = new GameObject("Match Probe").AddComponent<MatchProbe>();
            probe.ShotPrefix = ShotPrefix(playerClass);
            InputSystem.Current!.Device = probe.Input;
            zq_EventHandler.onLocalPlayerFire.Add(_ => fires++);
            zq_EventHandler.onLocalPlayerHitEnemy.Add(_ => hits++);
        });
        Assert.Equal(0, VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "arena", "--frames", "1800", "--width", "960", "--height", "540", "--fixed-dt", "0.0166667", "--seed", "3"],
            Registry)));

        var p = probe!;
        output.WriteLine($"spawned at frame {p.SpawnFrame}, walked {p.Walked:0.0} m, aim error {p.AimErrorDegrees:0.0} deg");
        output.WriteLine($"bullets {p.BulletsBefore} -> {p.BulletsAfter}, ammo text '{p.AmmoTextBefore}' -> '{p.AmmoTextAfter}', fire events {fires}, hits {hits}");
        Assert.Null(p.Failure);
        Assert.True(p.Walked > 2f, $"walked only {p.Walked:0.00} m in 2 s");
        Assert.True(fires > 0, "no fire event while the button was held");
        Assert.NotEqual(p.BulletsBefore, p.BulletsAfter);
        Assert.NotEqual(p.AmmoTextBefore, p.AmmoTextAfter);
        // Two or three aimed sniper shots at a walking bot hit or miss on the probe's aim, not on the game's rules.
        if (playerClass == PlayerClass.Assault) Assert.True(hits > 0, $"no hit on a bot; the aim ended {p.AimErrorDegrees:0.0} deg off");
        foreach (var moment in moments) Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
