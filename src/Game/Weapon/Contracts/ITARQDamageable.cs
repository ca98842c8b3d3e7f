namespace TARQ.Runtime;

/// <summary>Something that takes hits: hit boxes, bots, vehicles, breakables.</summary>
public interface ITARQDamageable
{
    /// <summary>The record is lent for the call (a bullet fills its own again for its next hit): keep a copy, not it.</summary>
    void ReceiveDamage(DamageData damage);
}
