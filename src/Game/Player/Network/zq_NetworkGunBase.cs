using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// A third-person weapon model under a player's body, as the player network replays shots on it. The remote
/// weapon replay fills it in; until then players simply show no third-person weapon.
/// </summary>
public abstract class zq_NetworkGunBase : zq_Behaviour
{
    /// <summary>The catalogue id this model shows.</summary>
    public int GunID = -1;

    /// <summary>The body's upper-state id for this weapon ("GunType" on the animator).</summary>
    public virtual int UpperBodyState => 0;

    /// <summary>A state name the body plays on a shot instead of its type's default; empty for the default.</summary>
    public virtual string CustomFireAnimation => "";

    public virtual float ReloadTime => 2.5f;

    public GunType Type => zq_GameData.Instance is { AllWeapons.Count: > 0 } data && GunID >= 0 ? data.GetWeapon(GunID).Type : GunType.None;

    /// <summary>Makes this the shown gun of the body (reports back through <see cref="zq_PlayerNetwork.SetNetworkWeapon"/>).</summary>
    public abstract void SetUp(zq_PlayerNetwork owner);
    public abstract void Fire(Vector3 hitPosition, Vector3 inaccuracity);
    public abstract void KnifeFire();
    public abstract void GrenadeFire(float spread, Vector3 position, Quaternion rotation, Vector3 direction);
    public abstract void FireCustomLogic(Dictionary<string, object?> table);
    public abstract void DesactiveGrenade(bool active, Material? invisibleMaterial);
}
