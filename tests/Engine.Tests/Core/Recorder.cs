/*
 * Gives the lifecycle tests a behaviour that logs its callbacks as "Label.Callback" and a helper
 * that builds an object carrying one.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "?";
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnUpdateDo;

    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes is logged after it.
    /// </summary>
    protected override void Awake() { Journal.Add(Label + ".Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected override void Start() => Journal.Add(Label + ".Start");
    protected override void Update() { Journal.Add(Label + ".Update"); OnUpdateDo?.Invoke(this); }
    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

public static class SceneHelpers
{
    /// <summary>
    /// Parent and active state are set before the component is added, so an inactive one stays
    /// asleep. The label comes after, so a component that wakes on being added logs Awake and
    /// OnEnable as "?".
    /// </summary>
    public static Recorder Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label);
        if (parent != null) go.transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }
}
