using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// What a gun asks of the player's gun manager: whether the match let the weapons loose, the shared fire
/// source, the fire-mode switch sound, the camera rig's head animator and the way back to the previous slot.
/// </summary>
public abstract class zq_GunManagerBase : zq_Behaviour
{
    /// <summary>Set by the match-start event; the guns ignore their input until then.</summary>
    public bool isGameStarted;

    /// <summary>The camera-rig animator played on switches, pick-ups, sniper shots and reloads; may be missing.</summary>
    public Animator? HeadAnimator;

    /// <summary>The audio source every gun plays its shots on; made on first use.</summary>
    public abstract AudioSource GetFireAudioSource();

    /// <summary>0 plays the fire-mode switch sound; other ids do nothing.</summary>
    public abstract void PlaySound(int id);

    /// <summary>0, 1, 2 set the head animator's "Reload" integer; 3 plays its "Insert" state.</summary>
    public abstract void HeadAnimation(int state, float value = 0f);

    /// <summary>Back to the slot used before a quick knife or grenade, or before the last grenade went.</summary>
    public abstract void OnReturnWeapon();

    /// <summary>The weapon in use, or null.</summary>
    public abstract zq_Gun? GetCurrentWeapon();

    /// <summary>The weapon in use's id, −1 without one.</summary>
    public int GetCurrentGunID => GetCurrentWeapon() is { } gun ? gun.GunID : -1;
}
