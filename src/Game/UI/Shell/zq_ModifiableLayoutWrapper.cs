using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>Marks a HUD block a layout editor may resize and fade within these ranges.</summary>
public sealed class zq_ModifiableLayoutWrapper : Behaviour
{
    public bool allowModifySize = true;
    public Vector2 allowedSizeRange = new(0.5f, 1.7f);
    public bool allowModifyOpacity = true;
    public Vector2 allowedOpacity = new(0.02f, 1f);
}
