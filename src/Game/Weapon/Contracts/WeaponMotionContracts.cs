using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

[Flags]
public enum AnimationFlags { None = 0, Aiming = 1, QuickFire = 2, SplitReload = 4 }

public enum WeaponAnimationType { TakeIn = 0, TakeOut = 1, Reload = 2, Fire = 3, AimFire = 4 }

/// <summary>One camera-recoil request.</summary>
public sealed class RecoilData
{
    public float Amount;
    public float Speed = 2f;

    public RecoilData() { }
    public RecoilData(float amount, float speed = 2f) { Amount = amount; Speed = speed; }
}

/// <summary>
/// The clips of one first-person weapon model: fire, reload, draw and hide, and the shell-by-shell reload.
/// A behaviour, since the shell-by-shell reload is a routine of its own.
/// </summary>
public abstract class zq_WeaponAnimationBase : Behaviour
{
    /// <summary>Plays a shot; answers the clip's duration in seconds.</summary>
    public abstract float PlayFire(AnimationFlags flags);
    public abstract void PlayReload(float duration, IReadOnlyList<int>? counts, AnimationFlags flags, Action? callback);
    /// <summary>Plays the draw; answers its duration (what gates firing after a draw).</summary>
    public abstract float PlayTakeIn();
    public abstract float PlayTakeOut();
    public abstract void CancelAnimation(WeaponAnimationType type);
    public abstract float GetAnimationDuration(WeaponAnimationType type, IReadOnlyList<int>? counts);
}

public abstract class zq_WeaponBobBase : zq_Behaviour
{
    public virtual float Intensitity { get; set; } = 1f;
    public abstract void Stop();
    /// <summary>Hands the bob to the weapon animation: the callback runs each frame with the controller's state.</summary>
    public abstract void AnimatedThis(Action<PlayerState>? callback, bool useAnimation);
}

public abstract class zq_WeaponSwayBase : zq_Behaviour
{
    public abstract void SetMotionMultiplier(float multiplier);
    public abstract void UseAimSettings();
    public abstract void ResetSettings();
}

public abstract class zq_RecoilBase : zq_Behaviour
{
    public abstract void SetRecoil(RecoilData data);
}

public abstract class zq_WeaponFXBase : Component
{
    public abstract void PlayFireFX();
}
