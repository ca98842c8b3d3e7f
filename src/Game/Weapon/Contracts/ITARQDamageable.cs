namespace TARQ.Runtime;

/// <summary>Something that takes hits: hit boxes, bots, vehicles, breakables.</summary>
public interface ITARQDamageable
{
    void ReceiveDamage(DamageData damage);
}
