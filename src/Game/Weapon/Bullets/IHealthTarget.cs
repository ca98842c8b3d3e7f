namespace TARQ.Runtime;

/// <summary>
/// A player's or bot's health as the weapons reach it directly, not through a hit box: a bot's bullet on the
/// local player's own collider, and the player pass of an explosion. The player's health manager answers it.
/// </summary>
public interface IHealthTarget
{
    void DoDamage(DamageData damage);
}
