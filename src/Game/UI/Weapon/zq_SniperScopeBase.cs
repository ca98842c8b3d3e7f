using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>A weapon that shows the full-screen scope while aimed; <see cref="scopeTexture"/> is its picture.</summary>
public abstract class zq_SniperScopeBase : zq_Behaviour
{
    public Sprite? scopeTexture;
}
