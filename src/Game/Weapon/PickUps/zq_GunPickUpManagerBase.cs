using Engine;

namespace TARQ.Runtime;

/// <summary>The scene's ground-weapon manager: drops become ground weapons on every client, pick-ups remove them.</summary>
public abstract class zq_GunPickUpManagerBase : zq_VelorHelper, IGunPickUpManager
{
    static zq_GunPickUpManagerBase? instance;

    public static zq_GunPickUpManagerBase? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_GunPickUpManagerBase>();
            return instance;
        }
    }

    /// <summary>The manager a component of this network's world uses (its own copy of the world in a test).</summary>
    public static zq_GunPickUpManagerBase? For(Component component) =>
        zq_VelorNetwork.For(component)?.FindInScope<zq_GunPickUpManagerBase>() ?? Instance;

    /// <summary>The ground weapon whose volume the local player entered last.</summary>
    public zq_GunPickUpBase? LastTrigger;

    public abstract void ThrowGun(ThrowData data);
    /// <summary>Makes a ground weapon known by its object name; false when another has that name.</summary>
    public abstract bool Register(zq_GunPickUpBase weapon);
    public abstract void SendPickUp(PickUpData data);
}
