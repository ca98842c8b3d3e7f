using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Copies of a template made over and over in a match (a bot's grenade, an explosion, a dropped weapon): an earlier copy that is
/// destroyed and gone from the scene is made a fresh copy again (<see cref="EngineObject.Reinstantiate"/>), which
/// wakes as a new copy does, instead of copying the template anew.
/// </summary>
public static class ReusedCopies
{
    // More copies of one template at once than this are plain copies: they would only hold memory.
    const int MaxPerTemplate = 16;

    // The copies go with their template (each test world and scene has its own).
    static readonly ConditionalWeakTable<GameObject, List<GameObject>> copiesOf = new();

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copies = copiesOf.GetValue(template, static _ => new List<GameObject>());
        for (int i = 0; i < copies.Count; i++)
        {
            var spent = copies[i];
            if (EngineObject.CanReinstantiate(spent) && EngineObject.Reinstantiate(spent, position, rotation, parent)) return spent;
        }
        if (copies.Count == MaxPerTemplate) return EngineObject.Instantiate(template, position, rotation, parent);
        var copy = EngineObject.InstantiateReusable(template, position, rotation, parent);
        copies.Add(copy);
        return copy;
    }
}
