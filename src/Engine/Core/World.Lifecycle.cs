/*
 * Moves objects and their components through waking, enabling, reparenting and removal. Refresh
 * recomputes the active state down a subtree, and ActivateComponent, Enable and Disable turn the
 * changes into callbacks, with flags on each component recording which ones it has had. While
 * activation is suppressed the state still changes but callbacks are held back, so WakeTree must
 * run afterwards. Destroy only marks and queues; ProcessDestroys later runs the callbacks and
 * unlinks. Exceptions thrown by those callbacks are logged, so one failing component does not stop
 * the rest.
 */
namespace Engine;

// Object lifecycle: creation, activation, enabling, destruction.
public sealed partial class World
{
    /// <summary>
    /// An open template build wins over a scene under construction, which wins over the active
    /// scene.
    /// </summary>
    internal Scene DefaultSceneForNewObjects => templateDepth > 0 ? templateScene : buildingScene ?? activeScene;

    bool Suppressed => activationSuppressed > 0;

    internal void AddRoot(GameObject go, Scene? home)
    {
        home ??= DefaultSceneForNewObjects;
        home.roots.Add(go);
        go.scene = home;
        // Set directly, without Refresh. In the template scene the flag stays off even when the
        // object's own flag is on, and that keeps components added later from waking.
        go.activeInHierarchyFlag = go.activeSelfFlag && home.Kind != SceneKind.Templates;
    }

    internal Component AddComponent(GameObject go, Component c)
    {
        c.Attach(go);
        go.components.Add(c);
        FindableChanged(c);
        // A group on a plain object still gates the pointer for the rectangles below it.
        if (go.transform is UI.RectTransform || c is UI.CanvasGroup) InterfaceChanged(go.transform);
        // Comes last, so Awake runs on a component that is already attached and listed. On an
        // inactive object, or under suppression, the component waits for a later activation.
        if (go.activeInHierarchyFlag && !Suppressed) ActivateComponent(go, c);
        return c;
    }

    internal void ReplaceTransform(GameObject go, Transform fresh)
    {
        var old = go.transform;
        fresh.Attach(go);
        // The colliders on the object follow the new transform's moves.
        fresh.poseWatcher = old.poseWatcher;
        fresh.movesWatched = old.movesWatched;
        fresh.movesGroup = old.movesGroup;
        old.poseWatcher = null;
        old.movesWatched = false;
        old.movesGroup = null;
        // The watchers form a linked chain, and each one holds its own reference to the transform,
        // so handing over the head is not enough.
        for (var w = fresh.poseWatcher; w != null; w = w.nextPoseWatcher) w.watchedTransform = fresh;
        fresh.localPosition = old.localPosition;
        fresh.localRotation = old.localRotation;
        fresh.localScale = old.localScale;
        foreach (var child in old.Children)
        {
            child.LinkParent(fresh);
            child.poseWatcher?.ParentChanged();
            fresh.AddChild(child);
        }
        // A root needs no relinking here, because the scene's root list holds objects, not
        // transforms.
        if (old.parent is { } p)
        {
            p.ReplaceChild(old, fresh);
            fresh.LinkParent(p);
        }
        go.SwapTransform(fresh);
        if (fresh is UI.RectTransform) InterfaceChanged(fresh);
        // The old transform skips the destroy queue and gets no OnDestroy here. Being detached
        // also makes ActivateComponent ignore it.
        old.destroyed = true;
        old.detached = true;
        if (go.activeInHierarchyFlag && !Suppressed) ActivateComponent(go, fresh);
    }

    // Activation ------------------------------------------------------------------------------------------

    bool ParentActive(GameObject go) =>
        go.transform.parent is { } p ? p.gameObject.activeInHierarchyFlag : go.scene is { Kind: not SceneKind.Templates };

    internal void SetActive(GameObject go, bool value)
    {
        if (go.activeSelfFlag == value) return;
        go.activeSelfFlag = value;
        // Under an inactive parent only the object's own flag changes: Refresh gets false, finds
        // the hierarchy state unchanged and returns without callbacks.
        Refresh(go, ParentActive(go));
    }

    /// <summary>Brings the object's and its children's active-in-hierarchy state up to date, with callbacks.</summary>
    void Refresh(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelfFlag && !go.removing && go.scene is { Kind: not SceneKind.Templates };
        // Stopping here skips the whole subtree, which is right because the children's state
        // depends on this object only through this flag.
        if (now == go.activeInHierarchyFlag) return;
        // Written before the callbacks, so they see the new state and a nested SetActive compares
        // against it.
        go.activeInHierarchyFlag = now;
        FindableChanged();
        if (go.transform is UI.RectTransform) InterfaceChanged(go.transform);
        if (now)
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++) FindableChanged(list[i]);
        }
        if (!Suppressed)
        {
            if (now) ActivateComponents(go);
            else DeactivateComponents(go);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (i >= children.Count) break;
            // Passes the live flag rather than now, since a callback above may have switched the
            // object again.
            Refresh(children[i].gameObject, go.activeInHierarchyFlag);
        }
    }

    /// <summary>Wakes and enables whatever in this subtree is active but not yet awake (after a build or clone).</summary>
    void WakeTree(GameObject go)
    {
        // Safe to repeat on a tree that is partly awake: awoken and enableNotified keep a
        // component from getting Awake or OnEnable twice.
        if (!go.activeInHierarchyFlag) return;
        ActivateComponents(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].gameObject);
    }

    void ActivateComponents(GameObject go)
    {
        var list = go.components;
        // Count is read on each turn, so a component added by an Awake is reached too; if
        // AddComponent already woke it, the flags make this second visit do nothing.
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.activeInHierarchyFlag) return; // an Awake or OnEnable switched the object off
            ActivateComponent(go, list[i]);
        }
    }

    void ActivateComponent(GameObject go, Component c)
    {
        if (c.detached) return;
        if (!c.awoken)
        {
            // Set before the call, so Awake is not entered again from inside itself, nor retried
            // after it throws.
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake on {go.name}"); }
        }
        // Tested after Awake, which may have switched the object off, disabled the component or
        // removed it. A component whose Awake threw is still enabled.
        if (go.activeInHierarchyFlag && c.EnabledSelf && !c.enableNotified && !c.detached) Enable(c);
    }

    void Enable(Component c)
    {
        // Set first so that OnEnable may disable its own component: OnBehaviourEnabledChanged then
        // sees the flag, Disable clears it, and the test below skips the hooks and the start
        // queue.
        c.enableNotified = true;
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnEnable on {c.name}"); }
        if (c is Behaviour b && c.enableNotified)
        {
            // A behaviour that has started returns straight to the frame hooks. Otherwise it waits
            // in pendingStarts, and startQueued prevents a second entry when it is switched off
            // and on before its start.
            if (b.started) AddToHooks(b);
            else if (!b.startQueued)
            {
                b.startQueued = true;
                b.enabledFrame = Clock.FrameCount;
                pendingStarts.Add(b);
            }
        }
    }

    void Disable(Component c)
    {
        // The flag and the hooks are cleared before OnDisable, so an exception there cannot leave
        // the behaviour half enabled.
        c.enableNotified = false;
        if (c is Behaviour b) RemoveFromHooks(b);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDisable on {c.name}"); }
    }

    void DeactivateComponents(GameObject go)
    {
        Routines.StopAllOn(go);
        var list = go.components;
        // Pairs the callbacks: a component that had no OnEnable gets no OnDisable.
        for (int i = 0; i < list.Count; i++)
            if (list[i].enableNotified) Disable(list[i]);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, GameObject go)
    {
        if (Suppressed || !go.activeInHierarchyFlag || b.detached) return;
        // Comparing with enableNotified makes setting the same value again harmless.
        // ActivateComponent is used rather than Enable because the behaviour may not have had its
        // Awake yet.
        if (b.enabled && !b.enableNotified) ActivateComponent(go, b);
        else if (!b.enabled && b.enableNotified) Disable(b);
    }

    // Hierarchy -------------------------------------------------------------------------------------------

    internal void Reparent(Transform child, Transform? newParent)
    {
        FindableChanged();
        if (child is UI.RectTransform || child.parent is UI.RectTransform || newParent is UI.RectTransform) InterfaceChanged(child);
        var go = child.gameObject;
        if (child.parent is { } old) old.RemoveChild(child);
        else go.scene?.roots.Remove(go);

        // The new parent's scene decides. An object moved to the root keeps its own scene, and one
        // without a scene joins the active one.
        var home = newParent?.gameObject.scene ?? go.scene ?? activeScene;
        if (newParent != null) newParent.AddChild(child);
        else home.roots.Add(go);
        child.LinkParent(newParent);
        child.poseWatcher?.ParentChanged();
        // Must precede Refresh, which reads the scene's kind: a template placed under an active
        // object can become active only once its scene has changed.
        if (go.scene != home) SetSceneTree(go, home);
        Refresh(go, ParentActive(go));
        // A subtree that moved out of the templates and was never awake wakes now.
        if (go.activeInHierarchyFlag && !Suppressed) WakeTree(go);
    }

    static void SetSceneTree(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.Children) SetSceneTree(c.gameObject, scene);
    }

    internal int RootIndex(GameObject go) => go.scene?.roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.scene?.roots;
        if (roots is null) return;
        roots.Remove(go);
        // Clamped after the removal. With three roots and index 5, two remain, so the index
        // becomes 2 and the object goes last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MakePersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null || go.destroyed) return;
        if (go.transform.parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; keeping the root of {go.name}");
            // The whole tree moves with its root, since a child cannot belong to a different scene
            // from its parent.
            go = go.transform.root.gameObject;
        }
        if (go.scene == persistentScene) return;
        go.scene?.roots.Remove(go);
        persistentScene.roots.Add(go);
        SetSceneTree(go, persistentScene);
    }

    // Destruction -----------------------------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float seconds)
    {
        // Marking happens at once, so a second request for the same object, or for a child of a
        // marked one, ends here and is not queued again.
        if (obj is null || obj.destroyed) return;
        // A zero or negative delay falls through to marking now, with removal at the next
        // ProcessDestroys.
        if (seconds > 0f) { Timers.AddDestroy(obj, seconds); return; }
        if (obj is Transform)
        {
            Log.Error("Destroying the transform of an object is not allowed; destroy the object instead");
            return;
        }
        if (obj is GameObject go) MarkDestroyed(go);
        else obj.destroyed = true;
        destroyQueue.Add(obj);
    }

    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.Children) MarkDestroyed(child.gameObject);
    }

    void ProcessDestroys()
    {
        // Destroys requested from OnDisable/OnDestroy land on the same list and are handled in this pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: RemoveObject(go, unlink: true); break;
                case Component c: RemoveComponent(c); break;
            }
        }
        destroyQueue.Clear();
    }

    void RemoveObject(GameObject go, bool unlink)
    {
        if (go.removing) return;
        // Must come before Refresh. With removing set, Refresh computes inactive whatever it is
        // passed, so a SetActive(true) from OnDisable cannot revive the object.
        SetRemoving(go);
        Refresh(go, false); // OnDisable through the subtree
        CallOnDestroy(go);
        if (unlink)
        {
            if (go.transform.parent is { } p) p.RemoveChild(go.transform);
            else go.scene?.roots.Remove(go);
        }
        // Done last, because the unlinking above still needs the scene to find the root list.
        SetSceneTree(go, null);
    }

    // Marks as MarkDestroyed does, in the same one walk (marking each subtree again at every level cost a body's
    // skeleton its depth in walks).
    static void SetRemoving(GameObject go)
    {
        // Walks the tree as it is now, so children and components added since Destroy was called
        // are marked as well.
        go.removing = true;
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.transform.Children) SetRemoving(child.gameObject);
    }

    void CallOnDestroy(GameObject go)
    {
        // Snapshots, because OnDestroy may add or remove components and children; the lists are reused.
        var components = RentComponentList();
        foreach (var c in go.components) components.Add(c);
        foreach (var c in components)
        {
            if (c.detached) continue;
            // Set before OnDestroy, so a queued removal of this same component later returns early
            // and the callback runs once.
            c.detached = true;
            if (c is Behaviour b) { Timers.CancelAll(b); RemoveFromHooks(b); }
            // A component that was never awake, such as one on an object that stayed inactive,
            // gets no OnDestroy.
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy on {go.name}"); }
            }
        }
        ReturnComponentList(components);
        var children = RentTransformList();
        children.AddRange(go.transform.Children);
        foreach (var child in children) CallOnDestroy(child.gameObject);
        ReturnTransformList(children);
    }

    // Scratch lists for snapshots taken while callbacks may change what they copy (and may nest).
    readonly Stack<List<Component>> spareComponentLists = new();
    readonly Stack<List<Transform>> spareTransformLists = new();

    // Made with room for a large object (a body and its bones), so snapshots rarely grow one.
    const int SnapshotRoom = 64;

    List<Component> RentComponentList() => spareComponentLists.Count > 0 ? spareComponentLists.Pop() : new List<Component>(SnapshotRoom);

    void ReturnComponentList(List<Component> list)
    {
        // Emptied on return, so the next user starts clean and a spare list does not keep removed
        // components alive.
        list.Clear();
        spareComponentLists.Push(list);
    }

    List<Transform> RentTransformList() => spareTransformLists.Count > 0 ? spareTransformLists.Pop() : new List<Transform>(SnapshotRoom);

    void ReturnTransformList(List<Transform> list)
    {
        list.Clear();
        spareTransformLists.Push(list);
    }

    void RemoveComponent(Component c)
    {
        if (c.detached) return;
        var go = c.Owner;
        // Runs before detached is set, giving OnDisable, then OnDestroy. The component leaves the
        // object's list only after both.
        if (c.enableNotified) Disable(c);
        c.detached = true;
        if (c is Behaviour b)
        {
            Timers.CancelAll(b);
            Routines.StopAll(b);
            RemoveFromHooks(b);
        }
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy"); }
        }
        go?.components.Remove(c);
        // The pointer's hit test keeps its list of an interface's graphics, masks and groups while this stays.
        if (go != null && (go.transform is UI.RectTransform || c is UI.CanvasGroup)) InterfaceChanged(go.transform);
    }

    // Templates -------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds an object that is never part of a scene and never wakes: the source for Instantiate, like an
    /// asset. Objects created inside <paramref name="build"/> go to the template set.
    /// </summary>
    public GameObject CreateTemplate(string name, Action<GameObject> build)
    {
        // A count rather than a flag, so a nested build going from 1 to 2 and back leaves the
        // outer one open. The finally lowers it even when build throws; otherwise later objects
        // would land among the templates.
        templateDepth++;
        try
        {
            var go = new GameObject(name);
            build(go);
            return go;
        }
        finally { templateDepth--; }
    }
}
