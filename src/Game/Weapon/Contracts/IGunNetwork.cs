using System.Numerics;

namespace TARQ.Runtime;

/// <summary>
/// The player's network component as the weapons use it: each shot and knife stroke goes out as "FireSync",
/// each grenade as "FireGrenadeRpc", and the upper-body state rides on the player's stream.
/// </summary>
public interface IGunNetwork
{
    PlayerFPState FPState { get; set; }

    /// <summary>Sends "FireSync" with the catalogue type, the aimed point and the shot's inaccuracy.</summary>
    void ReplicateFire(GunType weaponType, Vector3 hitPosition, Vector3 inaccuracity);

    /// <summary>Sends "FireGrenadeRpc" with the spread, the launch pose and the throw direction.</summary>
    void IsFireGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 direction);
}
