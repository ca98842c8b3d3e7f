/*
 * Fires each weapon through a scripted mouse button and checks the blast or fire that comes of it
 * against the gun that made it. Every test calls Draw first, because it creates the match and
 * installs the input device that Click presses. Click plays a single press, and the test then
 * steps the host until the wanted object turns up in the scene. Dispose ends the match that Draw
 * started.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Match;

/// <summary>The player's grenades and the launcher in a shipped map's offline match, fired with the mouse.</summary>
public sealed class MatchThrowTests : IDisposable
{
    readonly ScriptedInputDevice keys = new();
    OfflineMatch? match;

    public void Dispose() => match?.Dispose();

    /// <summary>The local player on the map with the named weapon in hand and ready to fire.</summary>
    zq_Gun Draw(string map, string weapon)
    {
        match = new OfflineMatch(map);
        match.RunUntilRoundRuns();
        InputSystem.Install(keys);
        Cursor.lockState = CursorLockMode.Locked;
        var manager = OfflineMatch.LocalPlayer!.GetComponentInChildren<zq_GunManager>(true)!;
        int id = zq_GameData.Instance!.GetWeaponID(weapon);
        // FindIndex gives -1 when no carried gun has the id, so the assertion must come before the
        // index is used.
        int index = manager.AllGuns.FindIndex(g => g.GunID == id);
        Assert.True(index >= 0, $"the player carries no {weapon}");
        manager.ChangeToInstant(index);
        var gun = manager.AllGuns[index];
        Assert.True(match.Host.RunUntil(() => gun.isInitialized && gun.FireRatePassed && gun.CanFire, 600), $"{weapon} never got ready");
        return gun;
    }

    /// <summary>
    /// Runs one frame with the button down and one with it up. Without the frame in between, the
    /// press would be gone before any frame could read it.
    /// </summary>
    void Click()
    {
        keys.Press(KeyCode.Mouse0);
        match!.Host.Frame();
        keys.Release(KeyCode.Mouse0);
        match.Host.Frame();
    }

    static Vector3 PlayerPosition => OfflineMatch.LocalPlayer!.transform.position;

    [Fact]
    public void A_thrown_grenade_explodes_away_from_the_thrower_as_the_throwers_own_blast()
    {
        var gun = Draw("arena", "Grenade");
        var from = PlayerPosition;
        Click();
        // Bots throw grenades too: the one wanted carries this gun's record.
        zq_ExplosionDamage? blast = null;
        // Each check searches again and stores its find in blast, so the assertions below read the
        // object that ended the wait. The pattern is false for null and for a blast that has not
        // started.
        Assert.True(match!.Host.RunUntil(() => (blast = EngineObject.FindObjectsOfType<zq_ExplosionDamage>()
            .FirstOrDefault(e => e.cachedData?.WeaponID == gun.GunID && e.cachedData.IsLocalPlayer)) is { started: true }, 600), "no explosion");

        Assert.False(blast!.cachedData!.isNetwork);
        Assert.Same(KitLinks.MatchActors!.LocalActor, blast.creator);
        Assert.Equal(gun.Info.Damage, blast.explosionDamage);
        // Measured from the spot stored before the click, not from where the player stands now.
        Assert.True(Vector3.Distance(from, blast.transform.position) > 3f, $"went off at {blast.transform.position}, thrown from {from}");
    }

    [Fact]
    public void A_thrown_molotov_leaves_a_fire_that_burns_in_the_throwers_name()
    {
        Draw("arena", "Molotov");
        Click();
        zq_FireDamageArea? fire = null;
        // Any fire area ends this wait; the From check below ties it to the local player.
        Assert.True(match!.Host.RunUntil(() => (fire = EngineObject.FindObjectOfType<zq_FireDamageArea>()) is not null, 600), "no fire");

        Assert.False(fire!.isNetwork);
        Assert.Equal(KitLinks.MatchActors!.LocalActor!.Name, fire.From);
        Assert.True(Vector3.Distance(PlayerPosition, fire.transform.position) > 2f);
    }

    [Fact]
    public void The_launcher_fires_a_shell_whose_explosion_has_the_launchers_radius()
    {
        var gun = Draw("outpost", "Launcher");
        // Read before the click, so that the shot shows as exactly one round less.
        int rounds = gun.bulletsLeft;
        Click();
        zq_ExplosionDamage? blast = null;
        Assert.True(match!.Host.RunUntil(() => (blast = EngineObject.FindObjectOfType<zq_ExplosionDamage>()) is { started: true }, 600), "no explosion");

        Assert.Equal(rounds - 1, gun.bulletsLeft);
        Assert.Equal(10f, blast!.explosionRadius);
        Assert.Equal(gun.Info.Damage, blast.explosionDamage);
        Assert.False(blast.cachedData!.isNetwork);
    }
}
