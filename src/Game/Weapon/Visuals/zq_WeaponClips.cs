using Engine;

namespace TARQ.Runtime;

/// <summary>One timed call of a clip: at a normalised time the weapon animation runs the named event with its argument.</summary>
public sealed class zq_WeaponClipEvent
{
    /// <summary>0..1 of the clip.</summary>
    public float Time;
    /// <summary>FireAudio, ReloadSound, PlayHeadAnimation, PlayThrow, PlayParticle, StopParticle, PlayHeadShake or ThrowProjectile.</summary>
    public string Function = "";
    public int Int;
    public string Text = "";

    /// <summary>The name the animator raises for this event; one per distinct call.</summary>
    public string Key => Text.Length > 0 ? $"{Function}({Text})" : $"{Function}({Int})";
}

/// <summary>One clip of a weapon model: a state of its animator with a length and timed events.</summary>
public sealed class zq_WeaponClip
{
    public string Name = "";
    /// <summary>Seconds at speed 1; never 0 (draws, reloads and throws wait on it).</summary>
    public float Length = 0.5f;
    public bool Loop;
    public List<zq_WeaponClipEvent> Events = new();
}

/// <summary>The clips of one weapon model, by state name: Idle, Draw, Hide, Fire, AimFire, Reload, StartReload, Insert, EndReload, QuickFire, Run.</summary>
public sealed class zq_WeaponClipSet
{
    public string Name = "";
    public List<zq_WeaponClip> Clips = new();

    public zq_WeaponClip? Find(string clipName)
    {
        foreach (var c in Clips)
            if (c.Name == clipName) return c;
        return null;
    }
}

/// <summary>The asset "WeaponClips": every weapon model's clip set.</summary>
public sealed class zq_WeaponClipLibrary
{
    public const string AssetName = "WeaponClips";

    public List<zq_WeaponClipSet> Sets = new();

    public static zq_WeaponClipLibrary Load() => DataAssets.Load<zq_WeaponClipLibrary>(AssetName);

    public zq_WeaponClipSet? Find(string setName)
    {
        foreach (var s in Sets)
            if (s.Name == setName) return s;
        return null;
    }

    /// <summary>
    /// The animator shape of a clip set: one layer whose first state is the idle, one state per clip (a clip of
    /// length 0 or less is dropped with a warning), and the parameters the weapon animation sets.
    /// </summary>
    public static AnimatorController BuildController(zq_WeaponClipSet set)
    {
        var controller = new AnimatorController { name = set.Name };
        foreach (var p in new[] { "FireSpeed", "ReloadSpeed", "DrawSpeed", "HideSpeed", "Speed" })
            controller.AddParameter(p, AnimatorControllerParameterType.Float, 1f);
        controller.AddParameter("PlayerState", AnimatorControllerParameterType.Int);
        var layer = controller.AddLayer("Base");
        var idle = set.Find("Idle");
        if (idle is null || !(idle.Length > 0f)) layer.AddState("Idle", 1f, true);
        foreach (var clip in idle is { Length: > 0f } ? set.Clips.Prepend(idle).Distinct() : set.Clips)
        {
            if (!(clip.Length > 0f) || !float.IsFinite(clip.Length))
            {
                Log.Warning($"Weapon clip {set.Name}/{clip.Name} has length {clip.Length}; it is left out.");
                continue;
            }
            if (layer.Find(Animator.StringToHash(clip.Name)) != null) continue;
            var events = clip.Events.Select(e => new AnimationEvent(Mathf.Clamp01(e.Time), e.Key)).ToArray();
            layer.AddState(new AnimatorState(clip.Name, clip.Length, clip.Loop, 1f, events));
        }
        return controller;
    }
}
