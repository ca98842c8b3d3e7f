/*
 * Switches between registered scenes, copies object trees, and searches the loaded scenes by type,
 * name or tag. A load request only fills a pending slot, which ProcessSceneLoad empties near the
 * end of a frame, while LoadSceneNow goes straight to SwitchTo. SwitchTo unloads the active scene,
 * builds the next one with waking held back, then wakes it and tells the systems and handlers.
 * Instantiate holds waking back through the same counter while it clones a tree, points the copied
 * fields at the copies and places the result. Lookups walk the active scene and then the
 * persistent one, so objects in the template scene are not found.
 */
using System.Numerics;

namespace Engine;

// Scenes, cloning and lookup.
public sealed partial class World
{
    // Scene loading ---------------------------------------------------------------------------------------

    internal void RequestLoad(string? name, int? index)
    {
        // The name wins when both are given; with neither, the lookup is for index -1.
        var entry = name != null ? Registry.FindByName(name) : Registry.FindByIndex(index ?? -1);
        if (entry is null)
        {
            Log.Error($"Scene '{name ?? index?.ToString()}' couldn't be loaded because it is not in the build list");
            return;
        }
        // A second request in the same frame overwrites the first, whereas an unknown scene
        // returns above and leaves an earlier request standing.
        pendingLoad = entry;
    }

    internal AsyncOperation RequestLoadAsync(string reference, int priority)
    {
        var op = new AsyncOperation { priority = priority };
        var entry = Registry.FindByReference(reference) ?? Registry.FindByName(reference);
        if (entry is null)
        {
            Log.Error($"Scene reference '{reference}' couldn't be found");
            // The caller still gets an operation, already finished with an error, so nothing waits
            // on a load that will not come.
            op.Finish($"scene '{reference}' not found");
            return op;
        }
        // There is one slot for these loads, so the operation being pushed out is finished here;
        // otherwise its waiter would never hear back.
        if (pendingAsync is { } previous) previous.Op.Finish("replaced by a later load");
        pendingAsync = (entry, op, Clock.FrameCount);
        op.progress = 0.1f;
        return op;
    }

    /// <summary>Loads a scene right now (the host's first scene; tests).</summary>
    public void LoadSceneNow(string name)
    {
        // Tries the name before the reference, the opposite order to RequestLoadAsync, which
        // matters if one scene's name equals another's reference.
        var entry = Registry.FindByName(name) ?? Registry.FindByReference(name)
            ?? throw new ArgumentException($"Scene '{name}' is not registered");
        SwitchTo(entry);
    }

    public void LoadSceneNow(int buildIndex) =>
        SwitchTo(Registry.FindByIndex(buildIndex) ?? throw new ArgumentException($"No scene at build index {buildIndex}"));

    /// <summary>
    /// RunFrame calls this after the frame's destroys, so scenes do not switch under running
    /// updates. A direct request goes first and returns, leaving a pending async load for a later
    /// frame.
    /// </summary>
    void ProcessSceneLoad()
    {
        if (pendingLoad is { } entry)
        {
            // Cleared before the switch, so that a load requested by code running inside SwitchTo
            // is kept for the next frame instead of being wiped.
            pendingLoad = null;
            SwitchTo(entry);
            return;
        }
        if (pendingAsync is { } a)
        {
            // Loading by reference takes at least one whole frame after the request.
            if (Clock.FrameCount <= a.Frame) { a.Op.progress = 0.5f; return; }
            // For a request made at frame count 10, the check above holds it back at 10 and lets
            // it through from 11 on. The slot is emptied before the switch for the same reason as
            // pendingLoad.
            pendingAsync = null;
            a.Op.progress = 0.9f;
            SwitchTo(a.Entry);
            a.Op.Finish();
        }
    }

    SceneRegistry.Entry? currentEntry, previousEntry;

    /// <summary>The registered scene that was active before this one; null while the first scene is.</summary>
    public string? PreviousSceneName => previousEntry?.Name;

    /// <summary>
    /// Runs with the main thread queue as synchronization context, because LoadSceneNow can get
    /// here outside Frame, and awaits begun in scene callbacks must still resume through that
    /// queue. The caller's context is put back even on failure.
    /// </summary>
    void SwitchTo(SceneRegistry.Entry entry)
    {
        // Reloading the current scene makes it its own predecessor.
        previousEntry = currentEntry;
        currentEntry = entry;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            var old = activeScene;
            // activeScene still names the old scene during the unload and its handlers; it changes
            // only once the new Scene exists.
            UnloadScene(old);
            try { SceneUnloadedHandlers?.Invoke(old); }
            catch (Exception e) { Log.Exception(e, "scene unloaded handler"); }

            var scene = new Scene(entry.Name, entry.BuildIndex, SceneKind.Normal) { isLoaded = true };
            activeScene = scene;
            Clock.LevelLoadTime = Clock.Time;

            // The whole scene is built before anything in it wakes, so lookups see every object.
            buildingScene = scene;
            // A counter rather than a flag, so an Instantiate inside the builder can raise and
            // lower it without ending the suppression early. A builder that throws is logged, and
            // whatever it had built still wakes below.
            activationSuppressed++;
            try { entry.Build(scene); }
            catch (Exception e) { Log.Exception(e, $"building scene {entry.Name}"); }
            finally
            {
                activationSuppressed--;
                buildingScene = null;
            }
            // Waking runs component code that may add or remove roots, so the loops go over
            // snapshots.
            foreach (var root in scene.roots.ToArray()) WakeTree(root);
            // Objects the builder made persistent moved out of the scene's roots; they wake too.
            foreach (var root in persistentScene.roots.ToArray()) WakeTree(root);
            // Objects destroyed while waking are cleared out before the systems and handlers get
            // the scene.
            ProcessDestroys();

            foreach (var s in systems)
            {
                try { s.SceneLoaded(scene); }
                catch (Exception e) { Log.Exception(e, s.GetType().Name); }
            }
            try { SceneLoadedHandlers?.Invoke(scene); }
            catch (Exception e) { Log.Exception(e, "scene loaded handler"); }
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Every OnDisable of the scene runs before any OnDestroy.</summary>
    void UnloadScene(Scene scene)
    {
        // All passes share one snapshot, since callbacks may change the root list. Each pass
        // covers every root before the next begins, and the scene link is cut only after
        // OnDestroy, so that callback can still read it.
        var roots = scene.roots.ToArray();
        foreach (var r in roots) SetRemoving(r);
        foreach (var r in roots) Refresh(r, false);
        foreach (var r in roots) CallOnDestroy(r);
        foreach (var r in roots) SetSceneTree(r, null);
        scene.roots.Clear();
        // Dispose also unloads the persistent scene, which keeps isLoaded true; only a normal
        // scene turns false.
        scene.isLoaded = scene.Kind != SceneKind.Normal;
    }

    // Cloning ---------------------------------------------------------------------------------------------

    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject =>
        Instantiate(original, parent, worldPositionStays, position, rotation, reusable: false);

    /// <summary>
    /// Given a component, this copies its whole GameObject and returns the matching component of
    /// the copy, found through the map from originals to copies.
    /// </summary>
    T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, bool reusable) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var src = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be instantiated");
        if (src.destroyed && src.removing) throw new ArgumentException($"cannot instantiate destroyed object {src.name}");

        var map = CloneMap.Rent();
        activationSuppressed++;
        GameObject copy;
        T result;
        try
        {
            copy = CloneTree(src, map);
            copy.name = CloneName(src.name);
            Place(copy, src, parent, worldPositionStays, position, rotation);

            // The field copy adds deep-copied lists and arrays to the map, so work from a snapshot of the components.
            var clones = RentComponentList();
            foreach (var value in map.Map.Values)
                if (value is Component component) clones.Add(component);
            // Remapping waits until the whole tree is cloned, so a field may refer to an object
            // that was copied later. Transforms are left out because their links are made by
            // CloneTree and Place.
            foreach (var cc in clones)
                if (cc is not Transform) ObjectCloner.RemapFields(cc, map);
            if (reusable) copy.cloneRecord = CloneRecord.Of(src, map.Map);
            CallOnCloned(clones, map);
            ReturnComponentList(clones);
            // Must follow Place, since the parent and the scene both decide whether the copy is
            // active.
            SetFlags(copy, ParentActive(copy));
            result = (T)map.Map[original];
        }
        finally
        {
            activationSuppressed--;
            CloneMap.Return(map);
        }

        // Comes after the finally block has lowered the counter. If a scene build still holds it
        // up, the copy stays asleep and SwitchTo wakes it with the other roots.
        if (!Suppressed) WakeTree(copy);
        return result;
    }

    /// <summary>A new copy goes under its parent (or into the scene) at the given pose, or its original's.</summary>
    void Place(GameObject copy, GameObject src, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var home = parent?.gameObject.scene ?? DefaultSceneForNewObjects;
        if (parent != null)
        {
            parent.AddChild(copy.transform);
            copy.transform.LinkParent(parent);
        }
        else home.roots.Add(copy);
        SetSceneTree(copy, home);

        var t = copy.transform;
        // A given position is a world position, and a missing rotation then means identity; a
        // rotation without a position is not used. Under a parent with worldPositionStays false
        // and no position, neither branch runs and the copy keeps the local pose it was cloned
        // with.
        if (position.HasValue)
        {
            t.position = position.Value;
            t.rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent == null || worldPositionStays)
        {
            t.position = src.transform.position;
            t.rotation = src.transform.rotation;
        }
    }

    static void CallOnCloned(List<Component> clones, CloneMap map)
    {
        foreach (var clone in clones)
        {
            try { clone.OnCloned(map); }
            catch (Exception e) { Log.Exception(e, $"{clone.GetType().Name}.OnCloned"); }
        }
    }

    // A copy's name for each template name seen, so that copying a template again (every respawn) makes no string.
    readonly Dictionary<string, string> cloneNames = new();
    /// <summary>
    /// Past this many names, copies are still named correctly but each makes a new string, so
    /// generated names cannot grow the dictionary without end.
    /// </summary>
    const int MaxKeptCloneNames = 1024;

    string CloneName(string name)
    {
        if (cloneNames.TryGetValue(name, out var kept)) return kept;
        var made = name + "(Clone)";
        if (cloneNames.Count < MaxKeptCloneNames) cloneNames[name] = made;
        return made;
    }

    /// <summary>
    /// Copies depth-first and records every object and component in the map. Fields of the shallow
    /// copies still refer to the originals until Instantiate remaps them. Detached components and
    /// children being removed are skipped and get no map entry.
    /// </summary>
    static GameObject CloneTree(GameObject src, CloneMap map)
    {
        var go = new GameObject(src.name, shell: true) { tag = src.tag, layer = src.layer };
        go.activeSelfFlag = src.activeSelfFlag;
        map.Map[src] = go;
        go.components.Reserve(src.components.Count);
        foreach (var c in src.components)
        {
            if (c.detached) continue;
            var copy = (Component)c.ShallowCopy();
            copy.ResetEngineState();
            copy.Attach(go);
            go.AddClonedComponent(copy);
            map.Map[c] = copy;
        }
        foreach (var child in src.transform.Children)
        {
            if (child.gameObject.removing) continue;
            var cc = CloneTree(child.gameObject, map);
            cc.transform.LinkParent(go.transform);
            go.transform.AddChild(cc.transform);
        }
        return go;
    }

    /// <summary>
    /// Only sets flags and calls no hooks; waking comes later. An object that is switched off, has
    /// no scene or sits in the template scene is inactive, and so is everything below it.
    /// </summary>
    static void SetFlags(GameObject go, bool parentActive)
    {
        go.activeInHierarchyFlag = parentActive && go.activeSelfFlag && go.scene is { Kind: not SceneKind.Templates };
        foreach (var c in go.transform.Children) SetFlags(c.gameObject, go.activeInHierarchyFlag);
    }

    // Lookup ----------------------------------------------------------------------------------------------

    // The active scene first, then the persistent one; an array rather than an iterator, so finds allocate nothing.
    Scene[] SearchOrder()
    {
        searchOrder[0] = activeScene;
        searchOrder[1] = persistentScene;
        return searchOrder;
    }

    /// <summary>
    /// Shared by all searches and refilled by each call, so use it at once and don't keep it.
    /// </summary>
    readonly Scene[] searchOrder = new Scene[2];

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SearchOrder())
            for (int i = 0; i < scene.roots.Count; i++)
            {
                var found = FindIn<T>(scene.roots[i], includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    static T? FindIn<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive or destroyed object ends the search of its whole branch. Otherwise its own
        // components are tried before its children, so the first match in depth-first order wins.
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) return null;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].gameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.roots) Collect(root, includeInactive, results);
        return results.ToArray();
    }

    static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in go.transform.Children) Collect(child.gameObject, includeInactive, results);
    }

    /// <summary>Every live object of the loaded scenes, depth-first (for tools and tests).</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        // The list is complete before the caller sees it, so objects may be created or destroyed
        // while looping over it.
        var list = new List<GameObject>();
        foreach (var scene in SearchOrder())
            foreach (var root in scene.roots) CollectObjects(root, includeInactive, list);
        return list;
    }

    static void CollectObjects(GameObject go, bool includeInactive, List<GameObject> list)
    {
        if (go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) return;
        list.Add(go);
        foreach (var child in go.transform.Children) CollectObjects(child.gameObject, includeInactive, list);
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Canvas/Panel/Ok" becomes "Canvas" and "Panel/Ok": the first part must name an
            // active root, and the rest is looked up below it. If that fails, the next root of the
            // same name is tried.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var scene in SearchOrder())
                foreach (var root in scene.roots)
                    if (root.name == parts[0] && root.activeInHierarchyFlag && !root.destroyed)
                    {
                        var t = parts.Length == 1 ? root.transform : root.transform.Find(parts[1]);
                        if (t != null && t.gameObject.activeInHierarchyFlag) return t.gameObject;
                    }
            return null;
        }
        // A name without a slash matches at any depth, among active objects only. The full list is
        // built first, so each call costs a walk of both scenes, as do the tag lookups.
        return AllObjects(false).FirstOrDefault(g => g.name == name);
    }

    internal GameObject? FindByTag(string tag) => AllObjects(false).FirstOrDefault(g => g.tag == tag);
    internal GameObject[] FindAllByTag(string tag) => AllObjects(false).Where(g => g.tag == tag).ToArray();
}
