using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// The lazy scene lookup behind every HUD contract's <c>Instance</c>: a cached widget is used while it lives; a
/// missing or destroyed one is searched for again (hidden widgets included), and an empty answer is not cached.
/// </summary>
static class HudInstance
{
    public static T? Find<T>(ref T? cache) where T : Component
    {
        if (!EngineObject.IsLive(cache)) cache = EngineObject.FindObjectOfType<T>(includeInactive: true);
        return cache;
    }
}
