namespace Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A key frame of a state's timeline that calls out by name when the state's time passes it.</summary>
public readonly record struct AnimationEvent(float normalizedTime, string functionName);

/// <summary>One state of a layer: a name, a length in seconds (never 0, since timing logic waits on it), looping, speed and timed events.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    public int nameHash { get; }
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }
    public IReadOnlyList<AnimationEvent> events { get; }

    public AnimatorState(string name, float length, bool loop = false, float speed = 1f, params AnimationEvent[] events)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"state {name} needs a length above 0");
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.length = length;
        this.loop = loop;
        this.speed = speed;
        this.events = events.OrderBy(e => e.normalizedTime).ToArray();
    }
}

/// <summary>A layer of states; the first state added is where the layer starts.</summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> states = new();

    public string name { get; }
    public float defaultWeight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? defaultState => states.Count > 0 ? states[0] : null;

    public AnimatorControllerLayer(string name) => this.name = name;

    public AnimatorControllerLayer AddState(AnimatorState state)
    {
        if (Find(state.nameHash) != null) throw new ArgumentException($"layer {name} already has a state {state.name}");
        states.Add(state);
        return this;
    }

    public AnimatorControllerLayer AddState(string stateName, float length, bool loop = false, params AnimationEvent[] events) =>
        AddState(new AnimatorState(stateName, length, loop, 1f, events));

    public AnimatorState? Find(int hash)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].nameHash == hash) return states[i];
        return null;
    }
}

public readonly record struct AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue);

/// <summary>
/// The shape of an animator, shared by every animator that uses it like an asset: typed parameters with
/// defaults and layers of states. Animators keep their own values and times.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerLayer> layers = new();
    readonly List<AnimatorControllerParameter> parameters = new();

    public string name { get; set; } = "Controller";
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(layerName) { defaultWeight = defaultWeight };
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (parameters.Any(p => p.name == parameterName)) throw new ArgumentException($"parameter {parameterName} exists already");
        parameters.Add(new AnimatorControllerParameter(parameterName, type, defaultValue));
        parameterIndex = null;
        return this;
    }

    // Parameter hashes to their index, worked out once for every animator that plays this controller.
    Dictionary<int, int>? parameterIndex;

    internal bool TryGetParameterIndex(int hash, out int index)
    {
        if (parameterIndex is null)
        {
            var map = new Dictionary<int, int>(parameters.Count);
            for (int i = 0; i < parameters.Count; i++) map[Animator.StringToHash(parameters[i].name)] = i;
            parameterIndex = map;
        }
        return parameterIndex.TryGetValue(hash, out index);
    }
}
