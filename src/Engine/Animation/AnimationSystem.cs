namespace Engine;

/// <summary>The frame's animation pass: after LateUpdate every enabled animator advances, poses its body and runs its IK.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<Animator> animators = new();
    bool removed;

    internal static void Add(Animator animator)
    {
        var world = World.Current;
        var system = world.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem();
            world.AddSystem(system);
        }
        if (!system.animators.Contains(animator)) system.animators.Add(animator);
        animator.pass = system;
    }

    // The IK handlers' find version, kept while the world's own find version stays (it cannot move before that
    // does): every body without handlers asks it every frame, and the look-up showed once per body.
    World? handlersWorld;
    int handlersSeenAt, handlersVersion;

    internal int IKHandlerVersion(World world)
    {
        if (world != handlersWorld || world.FindVersion != handlersSeenAt)
        {
            handlersVersion = world.FindVersionOf(typeof(IAnimatorIKHandler));
            handlersWorld = world;
            handlersSeenAt = world.FindVersion;
        }
        return handlersVersion;
    }

    internal static void Remove(Animator animator)
    {
        if (!World.HasCurrent || World.Current.GetSystem<AnimationSystem>() is not { } system) return;
        int i = system.animators.IndexOf(animator);
        if (i < 0) return;
        // Leave a hole while the pass runs; it is compacted afterwards.
        system.animators[i] = null!;
        system.removed = true;
    }

    public void AfterLateUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try { a.Update(dt); }
            catch (Exception e) { Log.Exception(e, $"animator on {a.name}"); }
        }
        if (removed)
        {
            animators.RemoveAll(a => a is null);
            removed = false;
        }
    }
}
