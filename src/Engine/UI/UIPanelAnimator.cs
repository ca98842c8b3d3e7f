namespace Engine.UI;

/// <summary>
/// Timed "show" and "hide" states for a panel: <see cref="Show"/> activates the object and runs "show",
/// <see cref="Hide"/> runs "hide" and then deactivates it. State lengths come from data and are never 0, so
/// code that waits on them always gets a frame. With a canvas group on the object its alpha follows the state
/// (0→1 while showing, 1→0 while hiding). Runs in real time, so a paused game's menus still animate.
/// </summary>
public sealed class UIPanelAnimator : Behaviour
{
    public const string ShowState = "show", HideState = "hide";
    const float MinLength = 0.01f;

    [Serializable]
    public sealed class State
    {
        public string name = "";
        public float length = 0.25f;

        public State() { }
        public State(string name, float length) { this.name = name; this.length = length; }
    }

    public List<State> states = [new State(ShowState, 0.25f), new State(HideState, 0.25f)];
    public bool showOnEnable = true;

    string? current;
    float elapsed;
    float length;
    bool deactivateAtEnd;
    bool playing;

    /// <summary>Raised with the state's name when a state runs to its end.</summary>
    public event Action<string>? stateFinished;

    public string? currentState => current;
    public bool isPlaying => playing;
    public float normalizedTime => length <= 0f ? 1f : Mathf.Clamp01(elapsed / length);

    public float GetLength(string state)
    {
        foreach (var s in states)
            if (s.name == state) return MathF.Max(MinLength, s.length);
        return MinLength;
    }

    public void Show()
    {
        gameObject.SetActive(true);
        Play(ShowState);
    }

    public void Hide()
    {
        if (!gameObject.activeInHierarchy) return;
        Play(HideState);
        deactivateAtEnd = true;
    }

    /// <summary>Starts a state from its beginning (an unknown name plays for the minimum length).</summary>
    public void Play(string state)
    {
        current = state;
        elapsed = 0f;
        length = GetLength(state);
        deactivateAtEnd = false;
        playing = true;
        Apply();
    }

    protected internal override void OnEnable()
    {
        if (showOnEnable && !playing) Play(ShowState);
    }

    protected internal override void OnDisable() => playing = false;

    protected internal override void Update()
    {
        if (!playing) return;
        elapsed += Time.unscaledDeltaTime;
        Apply();
        if (elapsed < length) return;
        playing = false;
        var finished = current!;
        try { stateFinished?.Invoke(finished); }
        catch (Exception e) { Log.Exception(e, $"{name} state {finished} finished"); }
        if (deactivateAtEnd && current == finished) gameObject.SetActive(false);
    }

    void Apply()
    {
        if (GetComponent<CanvasGroup>() is not { } group) return;
        float t = normalizedTime;
        if (current == ShowState) group.alpha = t;
        else if (current == HideState) group.alpha = 1f - t;
    }
}
