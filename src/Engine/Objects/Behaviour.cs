using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A component that can be switched on and off and gets the per-frame callbacks its class overrides.
/// Start runs once, on the frame after the component was first enabled, before its first Update.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool started;
    internal bool startQueued;
    internal int enabledFrame;
    // This behaviour's index in the world's Update, FixedUpdate and LateUpdate lists, -1 when not listed.
    internal HookSlots hookSlots = HookSlots.None;
    internal TypeHooks? hooks;
    // Timers of this behaviour not yet fired or cancelled: none lets a cancel skip the timer list.
    internal int pendingTimers;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (Owner is { } go) World.Current.OnBehaviourEnabledChanged(this, go);
        }
    }

    internal override bool EnabledSelf => enabledFlag;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        started = false;
        startQueued = false;
        enabledFrame = 0;
        hookSlots = HookSlots.None;
        pendingTimers = 0; // the shallow copy took its original's count, and none of its timers
    }

    internal override void RevivedFrom(Component original)
    {
        enabledFlag = ((Behaviour)original).enabledFlag;
        started = false;
        startQueued = false;
        enabledFrame = 0;
        hookSlots = HookSlots.None;
    }

    public bool isActiveAndEnabled => enabledFlag && enableNotified;

    internal TypeHooks Hooks => hooks ??= TypeHooks.For(GetType());

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    // Routines -------------------------------------------------------------------------------------------

    /// <summary>Runs the routine up to its first yield now; later steps run in the frame's routine phase.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the parameterless routine method of that name.</summary>
    public Coroutine StartCoroutine(string methodName) => World.Current.Routines.StartByName(this, methodName);

    public void StopCoroutine(Coroutine? routine) => World.Current.Routines.Stop(routine);
    public void StopCoroutine(IEnumerator? routine) => World.Current.Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => World.Current.Routines.Stop(this, methodName);
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    // Named timers ---------------------------------------------------------------------------------------

    /// <summary>Calls the parameterless method of that name after the delay, in game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Timers.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float period) => World.Current.Timers.Add(this, methodName, delay, period);
    public void CancelInvoke(string methodName) => World.Current.Timers.Cancel(this, methodName);
    public void CancelInvoke() => World.Current.Timers.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Current.Timers.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Current.Timers.IsInvoking(this, null);
}

/// <summary>Three list indices kept inside the behaviour, so making or copying one allocates no array.</summary>
[InlineArray(3)]
internal struct HookSlots
{
    int first;

    public static HookSlots None
    {
        get
        {
            var s = new HookSlots();
            ((Span<int>)s).Fill(-1);
            return s;
        }
    }
}
