using Engine;

namespace TARQ.Runtime;

/// <summary>Tells the body when a state of the upper-body layer starts (true) or ends (false); the third-person reload speed hangs on it.</summary>
public static class zq_AnimatorReloadEvent
{
    public const int UpperLayer = 1;

    public static event Action<bool, Animator, AnimatorStateInfo>? OnTPReload;

    /// <summary>Hooks an animator's upper layer to the event.</summary>
    public static void Attach(Animator animator)
    {
        animator.stateEntered += Entered;
        animator.stateExited += Exited;
    }

    public static void Detach(Animator animator)
    {
        animator.stateEntered -= Entered;
        animator.stateExited -= Exited;
    }

    static void Entered(Animator a, int layer, AnimatorStateInfo info) { if (layer == UpperLayer) OnTPReload?.Invoke(true, a, info); }
    static void Exited(Animator a, int layer, AnimatorStateInfo info) { if (layer == UpperLayer) OnTPReload?.Invoke(false, a, info); }
}
