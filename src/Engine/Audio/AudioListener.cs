namespace Engine;

/// <summary>The ears of the scene (usually on the player camera). The first enabled one is used.</summary>
public sealed class AudioListener : Behaviour
{
    internal static readonly List<AudioListener> active = new();
    static float master = 1f;

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => master;
        set => master = float.IsFinite(value) ? Mathf.Clamp01(value) : master;
    }

    /// <summary>While set, every sound is silent and holds its place.</summary>
    public static bool pause { get; set; }

    public static AudioListener? Current => active.Count > 0 ? active[0] : null;

    protected internal override void OnEnable() { if (!active.Contains(this)) active.Add(this); }
    protected internal override void OnDisable() => active.Remove(this);

    internal static void ResetStatics()
    {
        master = 1f;
        pause = false;
    }
}
