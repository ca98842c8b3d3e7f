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
    public abstract void DoRepetingDamage(RepetingDamageInfo info);
    public abstract void CancelRepetingDamage();
    public abstract void DestroyEntity();
    public abstract bool IsDeath();

    /// <summary>Damage that repeats every <see cref="Rate"/> seconds (fire, a map's damage area).</summary>
    public sealed class RepetingDamageInfo
    {
        public int Damage;
        public float Rate = 1f;
        public DamageData? DamageData;
    }
}
