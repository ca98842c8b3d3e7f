/*
 * Throws grenades and strikes with the knife. GrenadeFire either starts ThrowSequence itself or
 * plays the fire animation and leaves the launch to a later ThrowGrenade call; ThrowSequence
 * launches through FireOneProjectile, counts the round, and then reloads or gives the weapon back.
 * grenadeFired is set on the press and cleared at the launch, so presses in between are refused.
 * KnifeFire settles the timing and KnifeStrike does the hit test. The two quick sequences wrap
 * GrenadeFire and KnifeFire, wait for the animation, run the callback and deactivate the object.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

public sealed partial class zq_Gun
{
    // Grenades -------------------------------------------------------------------------------------------

    public void GrenadeFire(bool fastFire)
    {
        if (grenadeFired || !FireRatePassed) return;
        // An empty launcher with a reserve turns the press into a reload. A fast throw skips this,
        // because FastGrenadeSequence moves a round from the reserve after the throw.
        if (!fastFire && bulletsLeft <= 0 && RemainingClips > 0)
        {
            Reload(1f);
            return;
        }
        isFiring = true;
        grenadeFired = true;
        if (!ThrowByAnimation)
        {
            // With useDelay the sequence plays the animation and sets nextFireTime itself, so
            // neither is done here.
            ThrowGrenade(fastFire, true);
            return;
        }
        // The throw animation's event starts the throw.
        nextFireTime = Time.time + Info.FireRate;
        WeaponAnimation?.PlayFire(fastFire ? AnimationFlags.QuickFire : AnimationFlags.None);
    }

    public void ThrowGrenade(bool fastFire, bool useDelay) => StartCoroutine(ThrowSequence(fastFire, useDelay));

    IEnumerator ThrowSequence(bool fastFire, bool useDelay)
    {
        // BulletSpeed and bulletDropFactor are scaled into impulse parts: the default speed of 200
        // with no bonus gives 4400 forward, the default factor of 1 gives 33 upward.
        float throwForce = BulletSpeed * 22f;
        float upwardForce = bulletDropFactor * 33f;
        float animationTime = 0f;
        var animation = WeaponAnimation;
        if (useDelay)
        {
            nextFireTime = Time.time + Info.FireRate;
            animationTime = animation?.PlayFire(fastFire ? AnimationFlags.QuickFire : AnimationFlags.None) ?? 0f;
            float wait = DelayFire;
            // A fast throw also waits out the draw: a DelayFire of 0.85 and a draw of 0.4 release
            // the grenade after 1.25 seconds.
            if (fastFire) wait += animation?.GetAnimationDuration(WeaponAnimationType.TakeIn, null) ?? 0f;
            yield return new WaitForSeconds(wait);
        }

        // Position and direction are read after the wait, so the grenade goes where the player
        // looks at the release and not where they looked at the press. Without a parent or camera,
        // the world's up and the gun's own forward stand in.
        var parent = transform.parent;
        var parentRotation = parent != null ? parent.rotation : Quaternion.Identity;
        var parentUp = parent != null ? parent.up : Vector3.UnitY;
        var forward = PlayerCamera ? PlayerCamera!.transform.forward : transform.forward;
        var direction = forward * throwForce + parentUp * upwardForce;
        var position = muzzlePoint ? muzzlePoint!.position : transform.position;
        FireOneProjectile(position, parentRotation, direction);

        bulletsLeft -= 1;
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        KickRecoil();
        Player?.Network?.IsFireGrenade(spread, position, parentRotation, direction);
        PlayFireAudio();
        isFiring = false;
        // The launcher objects are hidden with the last round; the grenade reload in DoReload
        // shows them again.
        if (bulletsLeft <= 0) SetAmmoLaunchersActive(false);

        // A fast throw ends here because FastGrenadeSequence does its refill and deactivation.
        if (fastFire || !AutoReload) yield break;
        // Only the rest of the animation is waited for: 1.2 seconds long with a DelayFire of 0.85
        // leaves 0.35. Without an animation the length is 0, and Max keeps the wait from going
        // negative.
        if (useDelay) yield return new WaitForSeconds(Math.Max(0f, animationTime - DelayFire));
        // Checked after the wait, so a magazine filled in the meantime needs no reload.
        if (bulletsLeft > 0) yield break;
        if (RemainingClips <= 0) GunManager?.OnReturnWeapon();
        else Reload(0f);
    }

    void FireOneProjectile(Vector3 position, Quaternion rotation, Vector3 impulse)
    {
        BuildBulletData();
        if (grenade)
        {
            var copy = Instantiate(grenade!, position, rotation);
            copy.GetComponent<Rigidbody>()?.AddForce(impulse, ForceMode.Impulse);
            copy.GetComponent<zq_ProjectileBase>()?.InitProjectile(BulletSettings);
            instancedBullet = copy;
        }
        // Cleared even when there is no grenade template; otherwise GrenadeFire would refuse every
        // later throw.
        grenadeFired = false;
        zq_EventHandler.DispatchLocalPlayerFire(GunID);
    }

    /// <summary>The gun manager's quick grenade: throw without selecting, refill one from the reserve, then go back.</summary>
    public void FastGrenadeFire(Action? callback) => StartCoroutine(FastGrenadeSequence(callback));

    /// <summary>
    /// The wait of a + b has to outlast the throw started by GrenadeFire, since the coroutines are
    /// stopped at the end. With one round loaded and three in reserve, the throw leaves 0 and 3,
    /// and the refill makes it 1 and 2.
    /// </summary>
    IEnumerator FastGrenadeSequence(Action? callback)
    {
        var animation = WeaponAnimation;
        float a = animation?.GetAnimationDuration(WeaponAnimationType.AimFire, null) ?? 0f;
        float b = animation?.GetAnimationDuration(WeaponAnimationType.TakeIn, null) ?? 0f;
        GrenadeFire(true);
        yield return new WaitForSeconds(a + b);
        if (RemainingClips > 0)
        {
            bulletsLeft += 1;
            if (!HaveInfinityAmmo) RemainingClips -= 1;
            WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        }
        // The callback runs while this object is still active. StopAllCoroutines does not cut this
        // method short, as no yield follows it.
        callback?.Invoke();
        StopAllCoroutines();
        gameObject.SetActive(false);
    }

    // Knife ------------------------------------------------------------------------------------------------

    /// <summary>Strikes (with the shotgun's catch-up); answers the last strike's animation duration.</summary>
    public float KnifeFire(bool quickFire)
    {
        float fireRate = Info.FireRate;
        // After a long pause the due time is pulled up to one frame ago, so the idle time is not
        // paid back in strikes. With a rate of 0.5, a time of 10 and a due time of 3, it becomes
        // just under 10 and the loop is entered.
        if (nextFireTime < Time.time - fireRate) nextFireTime = Time.time - Time.deltaTime;
        if (!(nextFireTime < Time.time)) return 0f;

        float duration = 0f;
        // The loop ends when the calls in its body have moved nextFireTime up to the present; a
        // change to them must keep that advance.
        while (nextFireTime < Time.time)
        {
            isFiring = true;
            alreadyKnife = true;
            StartCoroutine(ResetKnife());
            KnifeStrike();
            if (WeaponAnimation is { } animation)
                duration = animation.PlayFire(quickFire ? AnimationFlags.QuickFire : AnimationFlags.None);
            Player?.Network?.ReplicateFire(GunType.Knife, Vector3.Zero, Vector3.Zero);
            OnFireCommons();
            WeaponHudLinks.Crosshair?.OnFire();
            isFiring = false;
            zq_EventHandler.DispatchLocalPlayerFire(GunID);
        }
        return duration;
    }

    const float KnifeRadius = 0.2f;

    /// <summary>
    /// What a strike can meet: not a player's root capsule (it only moves the player; the hit boxes inside take
    /// the blow) and not the local player's own layer. The striker's own body is left out by the cast itself.
    /// </summary>
    static int KnifeMask
    {
        get
        {
            var layers = zq_GameData.TagsAndLayerSettings;
            // The layer settings are bit masks, not layer numbers: inverting 0b1000 and combining
            // it with AND removes layer 3 alone.
            return LayerMask.DefaultRaycastLayers & ~layers.RemotePlayerRootLayer.value & ~layers.LocalPlayerRootLayer.value;
        }
    }

    /// <summary>
    /// Sweeps a sphere from the camera, or from the gun without one, and handles the first hit. A
    /// miss ends the method with neither damage nor blood.
    /// </summary>
    void KnifeStrike()
    {
        var cam = PlayerCamera ? PlayerCamera!.transform : transform;
        float reach = Info.Range + (Player?.ExtraRayDistance ?? 0f);
        if (!Physics.SphereCast(cam.position, KnifeRadius, cam.forward, out var hit, reach, KnifeMask, QueryTriggerInteraction.Ignore, Player?.Transform))
            return;

        var target = hit.gameObject;
        var damageable = target.GetComponent<ITARQDamageable>();
        bool bodyPart = target.CompareTag(zq_TARQ.HitBoxTag);
        if (damageable != null)
        {
            // Actor is filled only for a hit box. Direction carries the striker's position, not a
            // direction vector.
            var damage = new DamageData
            {
                Damage = Info.Damage,
                Actor = bodyPart ? KitLinks.Network?.LocalPlayer : null,
                TARQActor = KitLinks.MatchActors?.LocalActor,
                Cause = DamageCause.Player,
                Direction = transform.position,
                GunID = GunID,
                ActorViewID = KitLinks.MatchActors?.LocalPlayerViewID ?? zq_GameManager.LocalPlayerViewID,
                From = KitLinks.Network?.LocalPlayer?.NickName ?? "",
            };
            damageable.ReceiveDamage(damage);
        }
        // Blood depends on the hit-box tag alone, not on damage being dealt; the effect is turned
        // so that its up axis follows the surface normal.
        if (bodyPart)
            zq_ObjectPoolingBase.Instance?.Instantiate("blood", hit.point, Quaternion.FromToRotation(Vector3.UnitY, hit.normal));
    }

    IEnumerator ResetKnife()
    {
        yield return new WaitForSeconds(0.5f);
        isFiring = false;
        alreadyKnife = false;
    }

    /// <summary>The gun manager's quick melee: one strike, then back to the previous weapon.</summary>
    public void QuickMelee(Action? callback) => StartCoroutine(QuickMeleeSequence(callback));

    /// <summary>
    /// KnifeFire answers 0 when no strike was due or there is no animation, and the callback then
    /// follows without a real delay. Deactivating may stop ResetKnife early, so OnDisable clears
    /// its two flags as well.
    /// </summary>
    IEnumerator QuickMeleeSequence(Action? callback)
    {
        float t = KnifeFire(true);
        yield return new WaitForSeconds(t);
        callback?.Invoke();
        gameObject.SetActive(false);
    }
}
