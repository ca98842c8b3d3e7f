/*
 * Lets scoped weapons drive the overlay through an abstract contract, with Instance finding the
 * scene's overlay or giving null.
 */
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The full-screen scope overlay's contract.</summary>
public abstract class zq_ScopeUIBase : Behaviour
{
    static zq_ScopeUIBase? instance;

    public static zq_ScopeUIBase? Instance => HudInstance.Find(ref instance);

    public abstract void SetActive(bool active);
    public abstract void SetupWeapon(zq_SniperScopeBase scope);
    public abstract void Crossfade(bool fadeIn, float speed, float delay, Action? onFinish, Action? onStart);
}
