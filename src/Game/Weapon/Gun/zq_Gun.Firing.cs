/*
 * Turns fire requests into shots. SingleFire and LoopFire take a press or a held trigger, hold
 * back the first shot after a sprint, and pass on to GunTypeFire, which picks the custom weapon or
 * the routine of the current mode. The shooting routines here check nextFireTime, call FireOneShot
 * for each projectile and OnFireCommons once per shot. FireOneShot fills the launch record, asks
 * GetBulletPosition for the pose and starts a pooled bullet. OnFireCommons spends the round and
 * moves nextFireTime on, which the catch-up loops need in order to end.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

public sealed partial class zq_Gun
{
    // Sprint-delayed first shot --------------------------------------------------------------------------

    /// <summary>One press. After a sprint with no recent shot the shot leaves <see cref="delayFireOnSprinting"/> late.</summary>
    void SingleFire()
    {
        // With a FireRate of 0.1 s, a press while running waits only if the last request is over
        // 0.2 s old; LoopFire uses 0.5 s.
        if (IsRunning && Time.time - lastShotTime > 2f * Info.FireRate)
        {
            if (pendingFirstShot) return;
            isFiring = true;
            pendingFirstShot = true;
            StartCoroutine(DelayedShot(loop: false));
        }
        else
        {
            if (pendingFirstShot) return;
            GunTypeFire(false);
        }
        // Counts the request, even one that only started the wait, so presses that follow soon
        // skip the sprint delay.
        lastShotTime = Time.time;
    }

    /// <summary>Held fire, for the automatic mode only.</summary>
    void LoopFire()
    {
        if (WeaponType != GunType.Machinegun) return;
        if (IsRunning && Time.time - lastShotTime > 5f * Info.FireRate)
        {
            if (pendingFirstShot) return;
            isFiring = true;
            pendingFirstShot = true;
            StartCoroutine(DelayedShot(loop: true));
        }
        else
        {
            if (pendingFirstShot) return;
            GunTypeFire(true);
        }
        lastShotTime = Time.time;
    }

    IEnumerator DelayedShot(bool loop)
    {
        yield return new WaitForSeconds(delayFireOnSprinting);
        // Cleared before the dispatch, or SingleFire and LoopFire would go on refusing requests.
        pendingFirstShot = false;
        // A single press fires whatever the button does now; the automatic shot is dropped unless
        // the input answers true after the wait.
        if (!loop) GunTypeFire(false);
        else if (zq_GameInput.Fire(GameInputType.Down)) GunTypeFire(true);
    }

    // Dispatch by the current fire mode ------------------------------------------------------------------

    void GunTypeFire(bool auto)
    {
        if (customWeapon != null)
        {
            customWeapon.OnFireDown();
            return;
        }
        switch (WeaponType)
        {
            case GunType.Shotgun: ShotgunFire(); break;
            // Only LoopFire and its delayed shot pass true, so a single press does nothing in this
            // mode.
            case GunType.Machinegun: if (auto) AutomaticFire(); break;
            case GunType.Pistol: AutomaticFire(); break;
            case GunType.Sniper: SniperFire(); break;
            case GunType.Burst: if (!isBursting) StartCoroutine(BurstFire()); break;
            case GunType.Grenade: if (!grenadeFired) GrenadeFire(false); break;
            case GunType.Knife: if (!alreadyKnife) KnifeFire(false); break;
        }
    }

    /// <summary>Automatic and pistol: held shots end up 1.1 × the fire rate apart (0.1 × here, 1 × in the commons).</summary>
    void AutomaticFire()
    {
        if (Time.time < nextFireTime) return;
        nextFireTime = Time.time + 0.1f * Info.FireRate;
        FireOneShot();
        WeaponAnimation?.PlayFire(isAiming ? AnimationFlags.Aiming : AnimationFlags.None);
        OnFireCommons();
        PlayFX();
        if (bulletsLeft <= 0 && RemainingClips > 0 && AutoReload) Reload(0.2f);
    }

    /// <summary>
    /// A long frame fires the missed shots in the same frame, one per interval; an older backlog is dropped.
    /// The catch-up stops at an empty magazine.
    /// </summary>
    void ShotgunFire()
    {
        float fireRate = Info.FireRate;
        // Starts an old backlog at the beginning of this frame. With a FireRate of 0.1 s and a
        // frame of 0.25 s, nextFireTime is 0.25 s back, then 0.15, 0.05 and finally 0.05 s ahead:
        // three shots. A 0.02 s frame gives one.
        if (nextFireTime < Time.time - fireRate) nextFireTime = Time.time - Time.deltaTime;
        while (nextFireTime < Time.time && bulletsLeft > 0)
        {
            int pellets = Math.Max(1, pelletsPerShot);
            for (int i = 0; i < pellets; i++) FireOneShot();
            if (SoundReloadByAnim) PlayFireAudio();
            else StartCoroutine(DelayFireSound());
            WeaponAnimation?.PlayFire(AnimationFlags.None);
            OnFireCommons();
            PlayFX();
            if (bulletsLeft <= 0 && RemainingClips > 0 && AutoReload) Reload(delayForSecondFireSound + 0.3f);
        }
    }

    void SniperFire()
    {
        float now = Time.time;
        if (nextFireTime < now - Info.FireRate) nextFireTime = now - Time.deltaTime;
        if (!(nextFireTime < now)) return;
        while (nextFireTime < now && bulletsLeft > 0)
        {
            FireOneShot();
            WeaponAnimation?.PlayFire(AnimationFlags.None);
            StartCoroutine(DelayFireSound());
            OnFireCommons();
            if (GunManager?.HeadAnimator is { } head && Player is not { IsThirdPerson: true }) head.Play("Sniper", 0, 0f);
            PlayFX();
            if (bulletsLeft <= 0 && RemainingClips > 0 && AutoReload) Reload(delayForSecondFireSound + 0.2f);
        }
    }

    /// <summary>The shot, then the pump or bolt.</summary>
    IEnumerator DelayFireSound()
    {
        PlayFireAudio();
        yield return new WaitForSeconds(delayForSecondFireSound);
        if (ReloadSound3 is null) yield break;
        if (DelaySource != null)
        {
            DelaySource.clip = ReloadSound3;
            DelaySource.Play();
        }
        else PlayOnOwnSource(ReloadSound3, 1f);
    }

    /// <summary>
    /// Fires up to roundsPerBurst, fewer if the magazine holds less, then adds the pause. With
    /// three rounds, a FireRate of 0.1 s and a lagBetweenBurst of 0.5 s, a burst that starts with
    /// nextFireTime at 9.98 leaves it at 10.28 after the shots and at 10.78 after the pause.
    /// </summary>
    IEnumerator BurstFire()
    {
        int counter = 0;
        if (nextFireTime < Time.time - lagBetweenBurst) nextFireTime = Time.time - Time.deltaTime;
        int shots = Math.Min(roundsPerBurst, bulletsLeft);
        if (nextFireTime >= Time.time) yield break;

        while (counter < shots)
        {
            // Set before the first wait, so GunTypeFire starts no second burst meanwhile; cleared
            // only after the pause is added.
            isBursting = true;
            FireOneShot();
            counter++;
            OnFireCommons();
            PlayFX();
            WeaponAnimation?.PlayFire(isAiming ? AnimationFlags.Aiming : AnimationFlags.None);
            yield return new WaitForSeconds(Info.FireRate);
            if (bulletsLeft <= 0) break;
        }
        // Runs at least once; after a long frame it repeats until nextFireTime is no longer in the
        // past.
        do
        {
            nextFireTime += lagBetweenBurst;
            if (bulletsLeft <= 0 && RemainingClips > 0 && AutoReload) Reload(0.2f);
        }
        while (nextFireTime < Time.time);
        isBursting = false;
    }

    // One shot -------------------------------------------------------------------------------------------

    /// <summary>Fills the shared launch record for a shot of this weapon.</summary>
    public BulletData BuildBulletData()
    {
        var b = BulletSettings;
        b.Damage = Damage;
        b.ImpactForce = impactForce;
        if (WeaponType == GunType.Sniper && !isAiming) b.SetInaccuracity(3f * spread, 3f * spreadMinMax.Y);
        else b.SetInaccuracity(spread, spreadMinMax.Y);
        b.Speed = BulletSpeed;
        b.WeaponName = Info.Name;
        b.Position = Player?.Transform.localPosition ?? transform.root.localPosition;
        b.isNetwork = false;
        b.WeaponID = GunID;
        b.DropFactor = bulletDropFactor;
        b.Range = Range;
        b.ActorViewID = KitLinks.MatchActors?.LocalPlayerViewID ?? zq_GameManager.LocalPlayerViewID;
        // Null without MatchActors; the bullet then has no shooter body to fly through, and HitBot
        // logs a warning.
        b.TARQActor = KitLinks.MatchActors?.LocalActor;
        b.IsLocalPlayer = true;
        return b;
    }

    /// <summary>
    /// Launches one projectile and spends no round; OnFireCommons does that. A shotgun calls this
    /// per pellet, so eight pellets also send eight network messages and eight fire events. Without
    /// a pool no bullet flies, but the rest still goes out.
    /// </summary>
    public void FireOneShot()
    {
        // Must come first: both the bullet and the network message below read BulletSettings.
        BuildBulletData();
        var origin = GetBulletPosition();

        if (zq_ObjectPoolingBase.Instance is { } pool && pool.Instantiate(BulletName, origin.Position, origin.Rotation) is { } bullet)
        {
            instancedBullet = bullet;
            bullet.GetComponent<zq_ProjectileBase>()?.InitProjectile(BulletSettings);
        }
        WeaponHudLinks.Crosshair?.OnFire();
        // The catalogue type goes out, not the current fire mode.
        Player?.Network?.ReplicateFire(Info.Type, origin.ProjectedHitPoint, BulletSettings.Inaccuracity);
        if (WeaponType != GunType.Grenade) PlayOnOwnSource(FireSound, GameRandom.Range(1f, 1.5f));
        zq_EventHandler.DispatchLocalPlayerFire(GunID);
        // Only a catch-up shot fired after the last round can see an empty magazine here.
        if (bulletsLeft == 0) Reload(0.2f);
    }

    /// <summary>
    /// Where the bullet leaves and where it aims: from the muzzle, unless the muzzle is inside a wall or the
    /// target is within 5 m (then from the camera, so close shots land where the crosshair is).
    /// </summary>
    public BulletInstanceData GetBulletPosition()
    {
        // One reused object: the result holds only until the next call.
        var data = bulletInstanceData;
        var parent = transform.parent;
        var parentRotation = parent != null ? parent.rotation : Quaternion.Identity;
        var cam = PlayerCamera ? PlayerCamera!.transform : transform;
        var camPoint = cam.position;
        var forward = cam.forward;
        var muzzle = muzzlePoint ? muzzlePoint!.position : transform.position;
        int mask = zq_GameData.TagsAndLayerSettings.LocalPlayerHitableLayers;
        const QueryTriggerInteraction noTriggers = QueryTriggerInteraction.Ignore;
        bool thirdPerson = Player is { IsThirdPerson: true };

        data.Rotation = parentRotation;
        data.ProjectedHitPoint = camPoint + forward * 100f;
        data.Position = Physics.Linecast(camPoint, muzzle, mask, noTriggers) ? camPoint : muzzle;

        if (Physics.Raycast(data.Position, forward, out var near, 5f, mask, noTriggers))
        {
            data.ProjectedHitPoint = near.point;
            data.Position = camPoint;
            return data;
        }

        float muzzleDistance = Vector3.Distance(camPoint, muzzle);
        if (isAiming)
        {
            if (WeaponType == GunType.Sniper)
            {
                data.Position = camPoint;
                return data;
            }
            data.Rotation = LookFrom(muzzle, data.ProjectedHitPoint, parentRotation);
            if (Physics.Raycast(camPoint, forward, out var far, 500f, mask, noTriggers))
            {
                data.ProjectedHitPoint = far.point;
                // Tilts the flight to meet the view line at the target: a camera at the origin
                // looking along Z, a muzzle at (0.2, -0.1, 0.5) and a wall at 50 m give the
                // direction (-0.2, 0.1, 49.5).
                data.Rotation = LookFrom(muzzle, far.point, parentRotation);
                // From behind the player the ray can meet something nearer than the muzzle, such
                // as 2 m against 3 m; aiming there could turn the shot backwards, so the straight
                // aim is restored.
                if (thirdPerson && Vector3.Distance(camPoint, far.point) <= muzzleDistance)
                {
                    data.ProjectedHitPoint = camPoint + forward * 100f;
                    data.Rotation = parentRotation;
                }
            }
        }
        else if (thirdPerson && Physics.Raycast(camPoint, forward, out var hit, 500f, mask, noTriggers)
                 && Vector3.Distance(camPoint, hit.point) > muzzleDistance)
        {
            data.ProjectedHitPoint = hit.point;
            data.Rotation = LookFrom(muzzle, hit.point, parentRotation);
        }
        // First-person hip fire arrives here with the parent's rotation and the point 100 m ahead.
        return data;
    }

    static Quaternion LookFrom(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var d = to - from;
        // A direction shorter than 0.00001 m gives no usable rotation.
        return d.LengthSquared() > 1e-10f ? Quaternion.LookRotation(d) : fallback;
    }

    /// <summary>What every shot does once, whatever its pellet count: sound, one round, the fire interval, shell, recoil, shake.</summary>
    void OnFireCommons()
    {
        PlayFireAudio();
        if (WeaponType != GunType.Knife) bulletsLeft -= 1;
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        // Added to the old value, not to the current time, so the catch-up loops can count off
        // missed intervals.
        nextFireTime += Info.FireRate;
        shell?.Emit(1);
        KickRecoil();
        if (shakerPresent != null) zq_EventHandler.DoPlayerCameraShake(shakerPresent, "fpweapon", isAiming ? 0.5f : 1f);
    }

    void KickRecoil()
    {
        if (Player?.Recoil is not { } recoil) return;
        // Refills one RecoilData for each kick, so its values last only until the next shot.
        recoilData.Amount = WeaponRecoil;
        recoilData.Speed = RecoilSpeed;
        recoil.SetRecoil(recoilData);
    }

    /// <summary>Muzzle effects, not while aiming (the sights hide them).</summary>
    void PlayFX()
    {
        if (isAiming) return;
        // weaponFX replaces the plain muzzle flash; the two do not play together.
        if (weaponFX != null) weaponFX.PlayFireFX();
        else muzzleFlash?.Emit(1);
    }
}
