using System.Collections;
using System.Globalization;
using Engine;

namespace TARQ.Runtime;

public sealed partial class zq_Gun
{
    [NonCloned] Coroutine? reloadRoutine;

    /// <summary>Starts a reload after <paramref name="delay"/> seconds; ignored while one runs or while the weapon is put away.</summary>
    public void Reload(float delay)
    {
        if (isReloading || !gameObject.activeInHierarchy) return;
        if (reloadRoutine != null) StopCoroutine(reloadRoutine);
        reloadRoutine = StartCoroutine(DoReload(delay));
    }

    IEnumerator DoReload(float delay)
    {
        m_canFire = false;
        isAiming = false;
        if (isReloading) yield break;
        yield return new WaitForSeconds(delay);

        if (RemainingClips > 0 || inReloadMode)
        {
            isReloading = true;
            var animation = WeaponAnimation;
            if (animation != null && reloadPer == ReloadPer.Bullet)
            {
                // The animation inserts the shells one by one and ends with FinishReload.
                reloadCounts[0] = Math.Min(RemainingClips, BulletsPerMagazine - bulletsLeft);
                animation.PlayReload(ReloadTime, reloadCounts, AnimationFlags.SplitReload, null);
                yield break;
            }
            animation?.PlayReload(ReloadTime, null, AnimationFlags.None, null);
            if (!SoundReloadByAnim) StartCoroutine(ReloadSounds());
            // A magazine is paid when the reload starts, so a resumed reload never pays again.
            if (AmmoType == AmmunitionType.Clips && !HaveInfinityAmmo && !inReloadMode) RemainingClips--;
            if (WeaponType == GunType.Grenade) SetAmmoLaunchersActive(true);
            yield return new WaitForSeconds(ReloadTime);
            FillMagazine();
        }

        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        inReloadMode = false;
        isReloading = false;
        m_canFire = true;
        m_canAim = true;
    }

    /// <summary>Clips: the magazine becomes full (the partial one is thrown away). Bullets: only the missing rounds move.</summary>
    public void FillMagazine()
    {
        if (AmmoType == AmmunitionType.Clips)
        {
            bulletsLeft = BulletsPerMagazine;
            return;
        }
        int take = Math.Max(0, Math.Min(RemainingClips, BulletsPerMagazine - bulletsLeft));
        bulletsLeft += take;
        if (!HaveInfinityAmmo) RemainingClips -= take;
    }

    /// <summary>One step of a shell-by-shell reload.</summary>
    public void AddBullet(int count)
    {
        if (AmmoType == AmmunitionType.Bullets) RemainingClips -= count;
        bulletsLeft += count;
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
    }

    /// <summary>The end of a shell-by-shell reload, on every path (finished or cancelled).</summary>
    public void FinishReload()
    {
        if (AmmoType == AmmunitionType.Clips && !HaveInfinityAmmo) RemainingClips--;
        isReloading = false;
        m_canFire = true;
        m_canAim = true;
        inReloadMode = false;
    }

    /// <summary>Stops a shell-by-shell reload after the shell being inserted.</summary>
    public void CancelReloading() => WeaponAnimation?.CancelAnimation(WeaponAnimationType.Reload);

    public float GetReloadTime()
    {
        if (reloadPer == ReloadPer.Magazine || WeaponAnimation is not { } animation) return ReloadTime;
        reloadCounts[0] = Math.Min(RemainingClips, BulletsPerMagazine - bulletsLeft);
        return animation.GetAnimationDuration(WeaponAnimationType.Reload, reloadCounts);
    }

    IEnumerator ReloadSounds()
    {
        float t = ReloadTime / 3f;
        if (ReloadSound != null)
        {
            PlayOnOwnSource(ReloadSound, 1f);
            HeadAnimation(1);
        }
        if (ReloadSound2 != null)
        {
            if (WeaponType == GunType.Shotgun)
            {
                int n = BulletsPerMagazine - bulletsLeft;
                for (int i = 0; i < n; i++)
                {
                    yield return new WaitForSeconds(t / n + 0.025f);
                    PlayOnOwnSource(ReloadSound2, 1f);
                }
            }
            else
            {
                yield return new WaitForSeconds(t);
                PlayOnOwnSource(ReloadSound2, 1f);
            }
        }
        if (ReloadSound3 != null)
        {
            yield return new WaitForSeconds(t);
            PlayOnOwnSource(ReloadSound3, 1f);
            HeadAnimation(2);
        }
        yield return new WaitForSeconds(0.65f);
        HeadAnimation(0);
    }

    /// <summary>Reload sounds from the animation's events: 0 start, 1 middle or each shell, 2 end.</summary>
    public void PlayReloadAudio(int part)
    {
        if (SoundReloadByAnim) return;
        switch (part)
        {
            case 0: PlayOnOwnSource(ReloadSound, 1f); break;
            case 1: PlayOnOwnSource(ReloadSound2, 1f); break;
            case 2: PlayOnOwnSource(ReloadSound3, 1f); break;
        }
    }

    // Ammunition pick-ups and infinite ammunition ---------------------------------------------------------

    /// <summary>Whether <see cref="OnPickUpAmmo"/> would take ammunition for this weapon now (its reserve is not full).</summary>
    public bool CanTakeAmmo()
    {
        if (WeaponType == GunType.Knife) return false;
        if (AmmoType == AmmunitionType.Bullets)
            return WeaponType == GunType.Grenade || RemainingClips < maxNumberOfClips * BulletsPerMagazine;
        return RemainingClips < maxNumberOfClips;
    }

    /// <summary>
    /// An ammunition kit; answers whether this weapon took it, so a refused kit can go to another weapon.
    /// <paramref name="gunID"/> −1 offers it to any weapon.
    /// </summary>
    public bool OnPickUpAmmo(int bullets, int projectiles, int gunID)
    {
        if (gunID != -1 && gunID != GunID) return false;
        if (WeaponType == GunType.Knife) return false;

        if (AmmoType == AmmunitionType.Bullets)
        {
            if (WeaponType == GunType.Grenade)
            {
                RemainingClips += projectiles;
                _ = new TARQLocalNotification(string.Format(CultureInfo.InvariantCulture, "+{0} {1}", projectiles, Info.Name.ToUpperInvariant()));
            }
            else
            {
                int cap = maxNumberOfClips * BulletsPerMagazine;
                if (RemainingClips >= cap) return false;
                int before = RemainingClips;
                RemainingClips = Math.Clamp(RemainingClips + bullets, 0, cap);
                _ = new TARQLocalNotification(string.Format(CultureInfo.InvariantCulture, "+{0} {1} Bullets",
                    RemainingClips - before, Info.Name.ToUpperInvariant()));
            }
        }
        else
        {
            if (RemainingClips >= maxNumberOfClips) return false;
            int magazines = BulletsPerMagazine == 0 ? 0 : bullets / BulletsPerMagazine;
            RemainingClips = Math.Min(RemainingClips + magazines, maxNumberOfClips);
        }
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        return true;
    }

    public void SetInifinityAmmo(bool on)
    {
        HaveInfinityAmmo = on;
        bulletsLeft = BulletsPerMagazine;
        if (gameObject.activeInHierarchy) WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
    }
}
