using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The animation stand-in: typed parameters, one running state per layer with its time, cross-fades and timed
/// events, and IK goals. It advances in the frame's animation pass (after LateUpdate), then lets the body
/// beside it (<see cref="IAnimatorAvatar"/>) pose itself from the parameters and state times, calls the
/// <see cref="IAnimatorIKHandler"/> components per layer, and has the body apply the goals. A state that is not
/// looping and has run its length fades back to its layer's first state.
/// </summary>
public sealed class Animator : Behaviour
{
    const float ReturnFade = 0.1f;

    public AnimatorController? runtimeAnimatorController;

    /// <summary>Multiplies the time every layer advances by.</summary>
    public float speed = 1f;

    /// <summary>Raised when a state's time passes one of its events.</summary>
    public event Action<Animator, AnimatorStateInfo, string>? animationEvent;
    /// <summary>Raised when a layer enters a state (the start of a cross-fade counts) and when it leaves one.</summary>
    public event Action<Animator, int, AnimatorStateInfo>? stateEntered;
    public event Action<Animator, int, AnimatorStateInfo>? stateExited;

    sealed class LayerRun
    {
        public AnimatorState? current;
        public float time;
        public AnimatorState? next;
        public float nextTime;
        public float fadeDuration;
        public float fadeElapsed;
        public float weight = 1f;
    }

    // A reused copy keeps its layer runs and values and starts them over (OnReused).
    [NonCloned, KeptOnReuse] AnimatorController? built;
    [NonCloned, KeptOnReuse] LayerRun[]? layers;
    [NonCloned, KeptOnReuse] float[]? values;
    [NonCloned] HashSet<int>? warned;
    [NonCloned] IAnimatorAvatar? avatar;

    // IK goals, set by the handlers each pass and cleared before it.
    // One entry per limb: its goal and the hint for its middle joint.
    struct LimbGoal
    {
        public Vector3 position;
        public Quaternion rotation;
        public float positionWeight, rotationWeight;
        public Vector3 hintPosition;
        public float hintWeight;
    }
    // Made on the first goal set: most animators (a gun's) never set one.
    [NonCloned] LimbGoal[]? limbs;

    LimbGoal[] Limbs()
    {
        if (limbs is null)
        {
            limbs = new LimbGoal[4];
            for (int i = 0; i < limbs.Length; i++) limbs[i].rotation = Quaternion.Identity;
        }
        return limbs;
    }
    Vector3 lookAtPosition;
    float lookAtWeight, lookAtBody, lookAtHead = 1f, lookAtEyes, lookAtClamp = 0.5f;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and processes, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // Set-up ----------------------------------------------------------------------------------------------

    public int layerCount { get { Ensure(); return layers!.Length; } }

    public IAnimatorAvatar? Avatar
    {
        get
        {
            if (avatar is null)
            {
                // An animator with no body (the interface's) looked for one every frame. None can turn up until a
                // component is added, an object comes or goes active or one is moved, which all move the world's
                // find version.
                int seen = World.HasCurrent ? World.Current.FindVersion + 1 : 0;
                if (seen == 0 || seen != noAvatarSince)
                {
                    avatar = GetComponent<IAnimatorAvatar>() ?? GetComponentInChildren<IAnimatorAvatar>(true);
                    noAvatarSince = avatar is null ? seen : 0;
                }
            }
            return avatar;
        }
    }

    // One more than the world's find version when this animator last found no body (0: not looked yet).
    [NonCloned] int noAvatarSince;

    /// <summary>Forgets the cached body, so one built after the animator is found.</summary>
    public void Rebind()
    {
        avatar = null;
        noAvatarSince = 0;
        ikHandlers?.Clear();
        noIKHandlersSince = 0;
    }

    // Inlined: every getter and setter asks it, and it nearly always finds the layers built.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Ensure()
    {
        if (layers is null || built != runtimeAnimatorController) Build();
    }

    void Build()
    {
        built = runtimeAnimatorController;
        var c = built;
        int n = Math.Max(1, c?.Layers.Count ?? 0);
        layers = new LayerRun[n];
        for (int i = 0; i < n; i++) layers[i] = new LayerRun();
        int p = c?.Parameters.Count ?? 0;
        values = new float[p];
        StartOver();
    }

    // Every layer in its first state at its default weight, every parameter at its default, no goals.
    void StartOver()
    {
        var c = built;
        for (int i = 0; i < layers!.Length; i++)
        {
            var def = c != null && i < c.Layers.Count ? c.Layers[i] : null;
            var run = layers[i];
            run.current = def?.defaultState;
            run.time = 0f;
            run.next = null;
            run.nextTime = run.fadeDuration = run.fadeElapsed = 0f;
            run.weight = i == 0 ? 1f : def?.defaultWeight ?? 1f;
        }
        for (int i = 0; i < values!.Length; i++) values[i] = c!.Parameters[i].defaultValue;
        limbs = null;
    }

    protected internal override void OnReused()
    {
        // Built for another controller (or never): built again on first use, as a new animator is.
        if (layers is null || values is null || built != runtimeAnimatorController || values.Length != (built?.Parameters.Count ?? 0)
            || layers.Length != Math.Max(1, built?.Layers.Count ?? 0))
        {
            layers = null;
            values = null;
            built = null;
            return;
        }
        StartOver();
    }

    protected internal override void OnEnable()
    {
        Ensure();
        AnimationSystem.Add(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    // Parameters ------------------------------------------------------------------------------------------

    bool TryIndex(int hash, AnimatorControllerParameterType type, out int index)
    {
        Ensure();
        if (built is { } c && c.TryGetParameterIndex(hash, out index) && index < values!.Length && c.Parameters[index].type == type) return true;
        index = -1;
        warned ??= new HashSet<int>();
        if (warned.Add(hash)) Log.Warning($"Animator on {name}: no {type} parameter with hash {hash}");
        return false;
    }

    /// <summary>
    /// Where a parameter of this type sits for <see cref="ValueAt"/> and the slot getters and setters below, or -1
    /// when there is none (the typed ones by hash then warn). A slot holds while
    /// <see cref="runtimeAnimatorController"/> stays the same: a body reads and sets the same few parameters every
    /// frame, and looking each up by hash showed.
    /// </summary>
    public int ParameterSlot(int hash, AnimatorControllerParameterType type)
    {
        Ensure();
        return built is { } c && c.TryGetParameterIndex(hash, out int index) && index < values!.Length && c.Parameters[index].type == type ? index : -1;
    }

    /// <summary>The value in a slot from <see cref="ParameterSlot"/>, as the typed getters store it (ints and bools as floats).</summary>
    internal float ValueAt(int slot) => values![slot];

    public void SetFloatAt(int slot, float value) { Ensure(); values![slot] = value; }
    public void SetIntegerAt(int slot, int value) { Ensure(); values![slot] = value; }
    public void SetBoolAt(int slot, bool value) { Ensure(); values![slot] = value ? 1f : 0f; }
    public bool GetBoolAt(int slot) { Ensure(); return values![slot] != 0f; }

    public bool HasParameter(string parameterName)
    {
        Ensure();
        return built is { } c && c.TryGetParameterIndex(StringToHash(parameterName), out int index) && index < values!.Length;
    }

    public void SetFloat(string id, float value) => SetFloat(StringToHash(id), value);
    public void SetFloat(int id, float value) { if (TryIndex(id, AnimatorControllerParameterType.Float, out int i)) values![i] = value; }
    public float GetFloat(string id) => GetFloat(StringToHash(id));
    public float GetFloat(int id) => TryIndex(id, AnimatorControllerParameterType.Float, out int i) ? values![i] : 0f;

    public void SetInteger(string id, int value) => SetInteger(StringToHash(id), value);
    public void SetInteger(int id, int value) { if (TryIndex(id, AnimatorControllerParameterType.Int, out int i)) values![i] = value; }
    public int GetInteger(string id) => GetInteger(StringToHash(id));
    public int GetInteger(int id) => TryIndex(id, AnimatorControllerParameterType.Int, out int i) ? (int)values![i] : 0;

    public void SetBool(string id, bool value) => SetBool(StringToHash(id), value);
    public void SetBool(int id, bool value) { if (TryIndex(id, AnimatorControllerParameterType.Bool, out int i)) values![i] = value ? 1f : 0f; }
    public bool GetBool(string id) => GetBool(StringToHash(id));
    public bool GetBool(int id) => TryIndex(id, AnimatorControllerParameterType.Bool, out int i) && values![i] != 0f;

    /// <summary>A trigger stays set until a reader consumes it with <see cref="ConsumeTrigger"/> or it is reset.</summary>
    public void SetTrigger(string id) => SetTrigger(StringToHash(id));
    public void SetTrigger(int id) { if (TryIndex(id, AnimatorControllerParameterType.Trigger, out int i)) values![i] = 1f; }
    public void ResetTrigger(string id) => ResetTrigger(StringToHash(id));
    public void ResetTrigger(int id) { if (TryIndex(id, AnimatorControllerParameterType.Trigger, out int i)) values![i] = 0f; }

    public bool ConsumeTrigger(int id)
    {
        if (!TryIndex(id, AnimatorControllerParameterType.Trigger, out int i) || values![i] == 0f) return false;
        values[i] = 0f;
        return true;
    }

    // States ----------------------------------------------------------------------------------------------

    public float GetLayerWeight(int layer) { Ensure(); return layer >= 0 && layer < layers!.Length ? layers[layer].weight : 0f; }

    public void SetLayerWeight(int layer, float weight)
    {
        Ensure();
        if (layer >= 0 && layer < layers!.Length) layers[layer].weight = Mathf.Clamp01(weight);
    }

    public bool HasState(int layer, int stateHash) => FindState(layer, stateHash) != null;

    AnimatorState? FindState(int layer, int hash) =>
        built is { } c && layer >= 0 && layer < c.Layers.Count ? c.Layers[layer].Find(hash) : null;

    bool Resolve(string stateName, ref int layer, out AnimatorState? state)
    {
        Ensure();
        int hash = StringToHash(stateName);
        state = null;
        if (layer < 0)
        {
            for (int i = 0; i < layers!.Length && state is null; i++)
                if ((state = FindState(i, hash)) != null) layer = i;
        }
        else state = FindState(layer, hash);
        if (state != null) return true;
        warned ??= new HashSet<int>();
        if (warned.Add(hash ^ (layer * 31))) Log.Warning($"Animator on {name}: no state {stateName} in layer {layer}");
        return false;
    }

    /// <summary>Jumps to the state. Without a time, a state already playing carries on and another starts at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        var run = layers![layer];
        if (float.IsNegativeInfinity(normalizedTime) && run.current == state && run.next is null) return;
        float start = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        if (run.next != null) EndTransition(layer, run);
        if (run.current != state)
        {
            Exit(layer, run.current, run.time);
            run.current = state;
            run.time = start * state!.length;
            Enter(layer, state, run.time);
        }
        else run.time = start * state!.length;
    }

    /// <summary>Fades from the current state into another over <paramref name="fadeSeconds"/> of animator time.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        if (fadeSeconds <= 0f) { Play(stateName, layer, normalizedTimeOffset); return; }
        var run = layers![layer];
        if (run.next == state) return;
        if (run.next != null) EndTransition(layer, run);
        if (run.current == state) return;
        run.next = state;
        run.nextTime = normalizedTimeOffset * state!.length;
        run.fadeDuration = fadeSeconds;
        run.fadeElapsed = 0f;
        Enter(layer, state, run.nextTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        Ensure();
        if (layer < 0 || layer >= layers!.Length) return default;
        var run = layers[layer];
        return new AnimatorStateInfo(run.current, run.current is null ? 0f : run.time / run.current.length);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        Ensure();
        if (layer < 0 || layer >= layers!.Length || layers[layer].next is not { } next) return default;
        return new AnimatorStateInfo(next, layers[layer].nextTime / next.length);
    }

    public bool IsInTransition(int layer)
    {
        Ensure();
        return layer >= 0 && layer < layers!.Length && layers[layer].next != null;
    }

    /// <summary>How far the layer's cross-fade has gone, 0..1 (1 when not fading).</summary>
    public float GetTransitionProgress(int layer)
    {
        Ensure();
        if (layer < 0 || layer >= layers!.Length || layers[layer].next is null) return 1f;
        return Mathf.Clamp01(layers[layer].fadeElapsed / layers[layer].fadeDuration);
    }

    // Time --------------------------------------------------------------------------------------------------

    /// <summary>Advances every layer by <paramref name="deltaTime"/> × <see cref="speed"/> and poses the body; the animation pass calls it each frame.</summary>
    public void Update(float deltaTime)
    {
        Ensure();
        float dt = deltaTime * speed;
        for (int i = 0; i < layers!.Length; i++) Advance(i, layers[i], dt);
        if (Avatar is not { } body) return;
        // A body is nearly always the mannequin: called directly, the call skips the interface's dispatch.
        if (body is Mannequin mannequin) mannequin.ApplyPose(this, dt);
        else body.ApplyPose(this, dt);
        ClearGoals();
        var handlers = IKHandlers();
        for (int layer = 0; layer < layers.Length; layer++)
            for (int h = 0; h < handlers.Count; h++)
            {
                try { handlers[h].OnAnimatorIK(layer); }
                catch (Exception e) { Log.Exception(e, $"OnAnimatorIK on {name}"); }
            }
        if (body is Mannequin posed) posed.ApplyIK(this);
        else body.ApplyIK(this);
    }

    [NonCloned] List<IAnimatorIKHandler>? ikHandlers;
    // One more than the find version of IK handlers when this object was last found to have none (0: not looked
    // yet). Most bodies have none, and looking again every frame cost a type test per component.
    [NonCloned] int noIKHandlersSince;
    // The world's animation pass, which keeps that version for every body (set when this joins it).
    [NonCloned] internal AnimationSystem? pass;

    List<IAnimatorIKHandler> IKHandlers()
    {
        ikHandlers ??= new List<IAnimatorIKHandler>();
        if (ikHandlers.Count == 0)
        {
            var world = World.Current;
            int since = (pass is { } p ? p.IKHandlerVersion(world) : world.FindVersionOf(typeof(IAnimatorIKHandler))) + 1;
            if (since == noIKHandlersSince) return ikHandlers;
            gameObject.GetComponents(ikHandlers);
            noIKHandlersSince = ikHandlers.Count == 0 ? since : 0;
        }
        else
        {
            for (int i = 0; i < ikHandlers.Count; i++)
                if (ikHandlers[i] is Behaviour b && !b.IsAlive)
                {
                    gameObject.GetComponents(ikHandlers);
                    break;
                }
        }
        return ikHandlers;
    }

    void Advance(int layer, LayerRun run, float dt)
    {
        if (run.current is not { } state) return;
        float before = run.time;
        run.time += dt * state.speed;
        FireEvents(state, before, run.time);
        if (run.next is { } next)
        {
            float nb = run.nextTime;
            run.nextTime += dt * next.speed;
            FireEvents(next, nb, run.nextTime);
            run.fadeElapsed += dt;
            if (run.fadeElapsed >= run.fadeDuration) EndTransition(layer, run);
        }
        else if (!state.loop && run.time >= state.length && built is { } c && layer < c.Layers.Count
                 && c.Layers[layer].defaultState is { } home && home != state)
        {
            CrossFade(home.name, ReturnFade, layer);
        }
    }

    void EndTransition(int layer, LayerRun run)
    {
        Exit(layer, run.current, run.time);
        run.current = run.next;
        run.time = run.nextTime;
        run.next = null;
        run.fadeElapsed = run.fadeDuration = 0f;
    }

    void FireEvents(AnimatorState state, float before, float after)
    {
        if (state.events.Count == 0 || after <= before || animationEvent is null) return;
        float a = before / state.length, b = after / state.length;
        var events = state.events;
        // Each cycle the time passes through fires the events it crosses (a looping state fires every cycle).
        for (int cycle = (int)MathF.Floor(a); cycle <= (int)MathF.Floor(b); cycle++)
        {
            if (cycle > 0 && !state.loop) break;
            for (int i = 0; i < events.Count; i++)
            {
                float t = cycle + events[i].normalizedTime;
                if (t > a && t <= b) animationEvent.Invoke(this, new AnimatorStateInfo(state, after / state.length), events[i].functionName);
            }
        }
    }

    void Enter(int layer, AnimatorState? state, float time)
    {
        if (state != null) stateEntered?.Invoke(this, layer, new AnimatorStateInfo(state, time / state.length));
    }

    void Exit(int layer, AnimatorState? state, float time)
    {
        if (state != null) stateExited?.Invoke(this, layer, new AnimatorStateInfo(state, time / state.length));
    }

    // IK -----------------------------------------------------------------------------------------------------

    void ClearGoals()
    {
        if (limbs is null) return;
        for (int i = 0; i < limbs.Length; i++)
        {
            limbs[i].positionWeight = 0f;
            limbs[i].rotationWeight = 0f;
            limbs[i].hintWeight = 0f;
        }
        lookAtWeight = 0f;
    }

    public Transform? GetBoneTransform(HumanBodyBones bone) => Avatar?.GetBoneTransform(bone);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) { Ensure(); Limbs()[(int)goal].position = position; }
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) { Ensure(); Limbs()[(int)goal].rotation = rotation; }
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) { Ensure(); Limbs()[(int)goal].positionWeight = Mathf.Clamp01(weight); }
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) { Ensure(); Limbs()[(int)goal].rotationWeight = Mathf.Clamp01(weight); }
    public Vector3 GetIKPosition(AvatarIKGoal goal) { Ensure(); return limbs?[(int)goal].position ?? default; }
    public Quaternion GetIKRotation(AvatarIKGoal goal) { Ensure(); return limbs?[(int)goal].rotation ?? Quaternion.Identity; }
    public float GetIKPositionWeight(AvatarIKGoal goal) { Ensure(); return limbs?[(int)goal].positionWeight ?? 0f; }
    public float GetIKRotationWeight(AvatarIKGoal goal) { Ensure(); return limbs?[(int)goal].rotationWeight ?? 0f; }
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) { Ensure(); Limbs()[(int)hint].hintPosition = position; }
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) { Ensure(); Limbs()[(int)hint].hintWeight = Mathf.Clamp01(weight); }
    public Vector3 GetIKHintPosition(AvatarIKHint hint) { Ensure(); return limbs?[(int)hint].hintPosition ?? default; }
    public float GetIKHintPositionWeight(AvatarIKHint hint) { Ensure(); return limbs?[(int)hint].hintWeight ?? 0f; }

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>Overall weight, then how much the body, head and eyes turn, and how far (0 free .. 1 locked) the turn is clamped.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = Mathf.Clamp01(weight);
        lookAtBody = Mathf.Clamp01(bodyWeight);
        lookAtHead = Mathf.Clamp01(headWeight);
        lookAtEyes = Mathf.Clamp01(eyesWeight);
        lookAtClamp = Mathf.Clamp01(clampWeight);
    }

    public Vector3 LookAtPosition => lookAtPosition;
    public float LookAtWeight => lookAtWeight;
    public float LookAtBodyWeight => lookAtBody;
    public float LookAtHeadWeight => lookAtHead;
    public float LookAtEyesWeight => lookAtEyes;
    public float LookAtClampWeight => lookAtClamp;
}
