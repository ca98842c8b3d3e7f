using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The health contract that players and bots answer; hit boxes, falls and damage areas go through it.</summary>
public abstract class zq_PlayerHealthManagerBase : zq_VelorHelper
{
    /// <summary>Off on a copy whose hits are filtered (a team-mate with friendly fire off, or after the round).</summary>
    public bool damageEnable = true;

    public bool DamageEnabled { get => damageEnable; set => damageEnable = value; }

    public abstract void DoDamage(DamageData damageData);
    public abstract void DoFallDamage(int damage);
    public abstract bool Suicide();
    public abstract int GetHealth();
    public abstract int GetMaxHealth();
    public abstract void SetHealth(int amount, bool replace);
    public abstract void DestroyEntity();
    public abstract bool IsDeath();

    /// <summary>The repeating damage running now, if any.</summary>
    public RepetingDamageInfo? repetingDamageInfo;

    /// <summary>Starts (or restarts with new values) a repeating damage; the first tick lands at once.</summary>
    public virtual void DoRepetingDamage(RepetingDamageInfo info)
    {
        repetingDamageInfo = info;
        CancelInvoke(nameof(MakeDamageRepeting));
        InvokeRepeating(nameof(MakeDamageRepeting), 0f, MathF.Max(info.Rate, 0.02f));
    }

    public virtual void CancelRepetingDamage() => CancelInvoke(nameof(MakeDamageRepeting));

    // Protected, not private: the timer looks the method up on the player's or bot's own type.
    protected void MakeDamageRepeting()
    {
        if (repetingDamageInfo is not { } info)
        {
            CancelInvoke(nameof(MakeDamageRepeting));
            return;
        }
        TakeRepetingDamage(info);
    }

    /// <summary>One tick of the repeating damage, taken the way this body takes damage.</summary>
    protected abstract void TakeRepetingDamage(RepetingDamageInfo info);

    /// <summary>Damage that repeats every <see cref="Rate"/> seconds (fire, a map's damage area).</summary>
    public sealed class RepetingDamageInfo
    {
        public int Damage;
        public float Rate = 1f;
        public DamageData? DamageData;
    }
}
