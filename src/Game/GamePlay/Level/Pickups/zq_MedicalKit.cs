using Engine;

namespace TARQ.Runtime;

/// <summary>A medical kit: heals a player below full health; a player at full health leaves it.</summary>
public sealed class zq_MedicalKit : zq_MapPickup
{
    public int health = 25;

    protected override bool TryGive(Collider player)
    {
        if (player.GetComponentInParent<zq_PlayerHealthManagerBase>() is not { } manager || manager.GetHealth() >= manager.GetMaxHealth()) return false;
        zq_EventHandler.DispatchPickUpHealth(health);
        return true;
    }
}
