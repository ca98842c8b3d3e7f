using System.Numerics;

namespace Engine;

// Reusable copies: a destroyed copy made a fresh copy of its original again out of its own objects, so that
// something copied over and over (a body at every respawn) allocates once.
public sealed partial class World
{
    internal GameObject InstantiateReusable(GameObject original, Transform? parent, Vector3 position, Quaternion rotation) =>
        Instantiate(original, parent, false, position, rotation, reusable: true);

    /// <summary>A copy that was made reusable, has been destroyed and removed, and whose original still exists.</summary>
    internal static bool CanReinstantiate(GameObject spent)
    {
        if (spent.cloneRecord is not { } record || !spent.removing || spent.scene is not null || record.Original.destroyed) return false;
        // A part that left the copy (a body that fell apart from its player) must be gone as well.
        foreach (var go in record.CopiedObjects)
            if (!go.removing || go.scene is not null) return false;
        return true;
    }

    internal bool Reinstantiate(GameObject spent, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (!CanReinstantiate(spent)) return false;
        var record = spent.cloneRecord!;
        var src = record.Original;
        // The record's own map: what this life adds to it (parts copied anew, deep copies) is taken back after.
        var map = record.Map;
        map.Map.StartNoting();
        activationSuppressed++;
        try
        {
            // Each component of the copy beside its original (null for a part copied anew), in the order a new
            // copy makes them.
            var clones = RentComponentList();
            var originals = RentComponentList();
            ReviveTree(src, map, clones, originals);
            spent.name = CloneName(src.name);
            Place(spent, src, parent, false, position, rotation);

            // Lists, arrays and records the first copy made get the original's contents again, then every
            // component its fields; both point what lies inside the copy at the copy's own objects.
            foreach (int i in record.DeepCopies) ObjectCloner.Refill(record.Originals[i], record.Copies[i], map);
            for (int i = 0; i < clones.Count; i++)
            {
                if (originals[i] is { } original)
                {
                    ObjectCloner.CopyFieldsInto(original, clones[i], map, keepKept: true);
                    clones[i].OnReused();
                }
                else if (clones[i] is not Transform) ObjectCloner.RemapFields(clones[i], map);
            }
            CallOnCloned(clones, map);
            ReturnComponentList(clones);
            ReturnComponentList(originals);
            SetFlags(spent, ParentActive(spent));
        }
        finally
        {
            activationSuppressed--;
            map.Map.TakeBack();
        }

        if (!Suppressed) WakeTree(spent);
        return true;
    }

    /// <summary>
    /// The copy's objects and components back in the original's shape, as fresh copies start: what the copy
    /// gained since (a ragdoll's bodies) is left out, what it lost (a destroyed component) comes back, and a
    /// part the original gained since the copy was made is copied anew.
    /// </summary>
    GameObject ReviveTree(GameObject src, CloneMap map, List<Component> clones, List<Component> originals)
    {
        if (!map.Map.TryGetValue(src, out var existing) || existing is not GameObject go)
        {
            var fresh = CloneTree(src, map);
            AddFresh(fresh, clones, originals);
            return fresh;
        }
        var before = RentComponentList();
        foreach (var c in go.components) before.Add(c);
        go.Revive(src);
        go.components.Reserve(src.components.Count);
        foreach (var c in src.components)
        {
            if (c.detached) continue;
            if (map.Map.TryGetValue(c, out var reused) && reused is Component copy && copy.GetType() == c.GetType())
            {
                copy.Revive(c);
                originals.Add(c);
            }
            else
            {
                copy = (Component)c.ShallowCopy();
                copy.ResetEngineState();
                map.Map[c] = copy;
                originals.Add(null!);
            }
            clones.Add(copy);
            copy.Attach(go);
            go.AddClonedComponent(copy);
        }
        // What the copy gained in its life (a ragdoll's bodies) waits to be added again.
        foreach (var c in before)
            if (c.detached) go.KeepSpare(c);
        ReturnComponentList(before);
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.removing) continue;
            var cc = ReviveTree(child.gameObject, map, clones, originals);
            cc.transform.LinkParent(go.transform);
            go.transform.AddChild(cc.transform);
        }
        return go;
    }

    static void AddFresh(GameObject go, List<Component> clones, List<Component> originals)
    {
        foreach (var c in go.components)
        {
            clones.Add(c);
            originals.Add(null!);
        }
        foreach (var child in go.transform.Children) AddFresh(child.gameObject, clones, originals);
    }
}
