using Engine;
using TARQ.Runtime.Level;

namespace TARQ.Runtime;

public static partial class zq_UtilityHelper
{
    /// <summary>Hands every bullet hole on the object back to its manager, so it is not destroyed with the object.</summary>
    public static void DetachChildDecals(GameObject target)
    {
        foreach (var decal in target.GetComponentsInChildren<zq_BulletDecalBase>(true)) decal.BackToOrigin();
    }
}
