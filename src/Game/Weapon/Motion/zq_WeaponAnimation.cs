/*
 * Turns a weapon's fire, reload, draw and hide requests into animator playback and answers with
 * durations in seconds, so callers can time themselves without watching the animator. SetClips
 * supplies the clips, the event table and the controller; Awake then hooks the animator's event
 * callback and OnEnable finds the player and the gun manager. Each action branches on
 * StateMachine, and a missing clip mostly yields a duration of 0. Control returns from the
 * animator through OnAnimationEvent, while coroutines pace shell reloads and grenade throws,
 * reporting rounds and completion to ParentGun. All actions share one playback speed on the
 * animator, so each must set it for itself.
 */
using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The clips of one first-person weapon model on the engine's animator. Two ways to drive it: as a clip player
/// (<see cref="AnimationType.Animation"/>: clips are played, rewound and cross-faded by name) or as a state
/// machine (<see cref="AnimationType.Animator"/>: named states and speed parameters). Clip durations gate the
/// gun's draws, reloads and throws; timed events on the clips play sounds and particles and release throws.
/// </summary>
public sealed class zq_WeaponAnimation : zq_WeaponAnimationBase
{
    public enum AnimationType { Animation = 0, Animator = 1 }

    /// <summary>
    /// The two rate methods derive the shot's speed from the gun's FireRate, but only in the
    /// state-machine branch of PlainFire. The two CrossFade methods blend into the fire state
    /// instead of jumping to it, which AimFire honours as well.
    /// </summary>
    public enum FireBlendMethod { FireRate = 0, FireSpeed = 1, FireRateCrossFade = 2, FireSpeedCrossFade = 3 }

    public AnimationType m_AnimationType = AnimationType.Animation;
    public FireBlendMethod fireBlendMethod = FireBlendMethod.FireSpeed;
    public zq_WeaponClip? DrawName, TakeOut, SoloFireClip, FireAimAnimation, ReloadName, IdleClip;
    /// <summary>
    /// SetClips keeps "Fire" and names with a digit right after "Fire": "Fire2" qualifies,
    /// "FireAim" does not. Only the clip-player branch of PlainFire draws from this list.
    /// </summary>
    public List<zq_WeaponClip> FireAnimations = new();
    /// <summary>
    /// Playback multipliers that also divide clip lengths into durations, so they must stay above
    /// zero. A 0.6 s draw at DrawSpeed 2 reports 0.3 s.
    /// </summary>
    public float FireSpeed = 1f, DrawSpeed = 1f, HideSpeed = 1f;
    public zq_WeaponClip? StartReloadAnim, InsertAnim, AfterReloadAnim, QuickFireAnim;
    /// <summary>
    /// The meaning depends on the mode. For the state machine it is a playback multiplier: a 0.8 s
    /// insert at 0.5 takes 1.6 s. For the clip player, SplitReload treats it as seconds per shell:
    /// the same clip runs at speed 1.6 and takes 0.5 s.
    /// </summary>
    public float InsertSpeed = 1f;
    public List<ParticleEmitter> Particles = new();
    public float ParticleRate = 5f;
    public bool HasParticles, AnimatedMovements, DrawAfterFire;
    public AudioClip? Reload_1, Reload_2, Reload_3, m_Fire;
    public zq_Gun? ParentGun;
    public zq_GunManagerBase? GunManager;
    /// <summary>
    /// Request flag raised by CancelAnimation. SplitReload looks at it only after a shell has been
    /// added, and clears it once the closing clip has ended.
    /// </summary>
    public bool cancelReload;
    /// <summary>
    /// Awake overwrites this from the parent gun when there is one. It selects the fire routine in
    /// PlayFire and keeps knives and grenades out of the run state.
    /// </summary>
    public GunType gunType = GunType.Machinegun;

    /// <summary>The engine animator this component drives (on the same object).</summary>
    // References into the weapon's own hierarchy: a copy points at its own parts.
    public Animator? animator;
    AudioSource? m_source;
    IGunPlayer? playerReferences;
    [NonCloned] Action<Animator, AnimatorStateInfo, string>? eventHandler;
    [NonCloned] Action<PlayerState>? movementCallback;
    // Filled once from the clip set and only read afterwards, so copies share it.
    readonly Dictionary<string, zq_WeaponClipEvent> eventsByKey = new();

    bool StateMachine => m_AnimationType == AnimationType.Animator;

    /// <summary>Takes a clip set: the clips by their state names, and the animator built from them.</summary>
    public void SetClips(zq_WeaponClipSet set)
    {
        DrawName = set.Find("Draw");
        TakeOut = set.Find("Hide");
        SoloFireClip = set.Find("Fire");
        FireAimAnimation = set.Find("AimFire");
        ReloadName = set.Find("Reload");
        IdleClip = set.Find("Idle");
        StartReloadAnim = set.Find("StartReload");
        InsertAnim = set.Find("Insert");
        AfterReloadAnim = set.Find("EndReload");
        QuickFireAnim = set.Find("QuickFire");
        // The clip player picks one of "Fire", "Fire2", "Fire3"... at random per shot.
        FireAnimations = set.Clips.Where(c => c.Name == "Fire" || c.Name.Length > 4 && c.Name.StartsWith("Fire", StringComparison.Ordinal) && char.IsDigit(c.Name[4]))
            .ToList();
        // Cleared first so that events of an earlier set cannot be answered. If two events share a
        // key, the later one in clip order wins.
        eventsByKey.Clear();
        foreach (var clip in set.Clips)
            foreach (var e in clip.Events) eventsByKey[e.Key] = e;
        // Awake does the same lookup, so either method may run first and the controller always has
        // an animator to go to.
        animator ??= GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = zq_WeaponClipLibrary.BuildController(set);
    }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        ParentGun ??= GetComponentInParent<zq_Gun>(true);
        m_source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_source.playOnAwake = false;
        // Needs ParentGun, so it comes after the lookup above; without a gun the type keeps its
        // field value.
        if (ParentGun != null) gunType = ParentGun.Info.Type;
        eventHandler = OnAnimationEvent;
        animator.animationEvent += eventHandler;
    }

    protected override void OnEnable()
    {
        playerReferences ??= transform.root.GetComponent<IGunPlayer>();
        GunManager ??= playerReferences?.GunManager;
        // The bob is told on every enable, in both cases: a callback only when this model animates
        // its own walking and running, otherwise null and false.
        if (playerReferences?.WeaponBob is { } bob)
        {
            movementCallback ??= OnMovementState;
            if (StateMachine && AnimatedMovements) bob.AnimatedThis(movementCallback, true);
            else bob.AnimatedThis(null, false);
        }
    }

    protected override void OnDestroy()
    {
        if (animator != null && eventHandler != null) animator.animationEvent -= eventHandler;
    }

    // Fire ---------------------------------------------------------------------------------------------------

    public override float PlayFire(AnimationFlags flags)
    {
        // Grenades and knives are sorted out first, so the Aiming flag has no effect on them; only
        // they look at QuickFire.
        if (gunType == GunType.Grenade) return GrenadeFire((flags & AnimationFlags.QuickFire) != 0);
        if (gunType == GunType.Knife) return KnifeFire((flags & AnimationFlags.QuickFire) != 0);
        return (flags & AnimationFlags.Aiming) != 0 ? AimFire() : PlainFire();
    }

    float PlainFire()
    {
        if (StateMachine)
        {
            if (SoloFireClip is null) return 0f;
            // The rate methods stretch the clip over twice FireRate: a 0.4 s clip at FireRate 0.1
            // gets 0.4 * 0.5 / 0.1 = speed 2 and runs 0.2 s. The 1e-3 floor prevents a division by
            // zero.
            float speed = fireBlendMethod is FireBlendMethod.FireRate or FireBlendMethod.FireRateCrossFade && ParentGun != null
                ? SoloFireClip.Length * 0.5f / Math.Max(ParentGun.Info.FireRate, 1e-3f)
                : FireSpeed;
            SetSpeed("FireSpeed", speed);
            if (fireBlendMethod is FireBlendMethod.FireRate or FireBlendMethod.FireSpeed) animator!.Play("Fire", 0, 0.03f);
            else animator!.CrossFade("Fire", 0.025f, 0, 0.03f);
            return SoloFireClip.Length / FireSpeed;
        }
        if (FireAnimations.Count == 0) return 0f;
        var clip = FireAnimations[GameRandom.Range(0, FireAnimations.Count)] ?? FireAnimations[0];
        PlayClip(clip, FireSpeed);
        return clip.Length / FireSpeed;
    }

    float AimFire()
    {
        if (StateMachine)
        {
            SetSpeed("FireSpeed", FireSpeed);
            if (fireBlendMethod is FireBlendMethod.FireRate or FireBlendMethod.FireSpeed) animator!.Play("AimFire", 0, 0.02f);
            else animator!.CrossFade("AimFire", 0.025f, 0, 0.02f);
        }
        else if (FireAimAnimation != null) PlayClip(FireAimAnimation, FireSpeed);
        return FireAimAnimation is null ? 0f : FireAimAnimation.Length / FireSpeed;
    }

    float KnifeFire(bool quick)
    {
        if (StateMachine)
        {
            SetSpeed("FireSpeed", FireSpeed);
            animator!.Play(quick ? "QuickFire" : "Fire", 0, 0f);
            // Without a Fire clip there is no length to divide, so FireSpeed itself is returned as
            // the duration in seconds.
            return SoloFireClip is null ? FireSpeed : SoloFireClip.Length / FireSpeed;
        }
        // The clip player's ordinary stab is the AimFire clip. It must exist even for a quick
        // stab, because this check comes before QuickFireAnim is considered.
        if (FireAimAnimation is null) return 0f;
        var clip = quick && QuickFireAnim != null ? QuickFireAnim : FireAimAnimation;
        PlayClip(clip, FireSpeed);
        return clip.Length / FireSpeed;
    }

    float GrenadeFire(bool quick)
    {
        if (quick)
        {
            StartCoroutine(QuickThrow());
            // QuickThrow draws first and throws afterwards, so both parts are added: a 0.5 s draw
            // and a 0.8 s throw give 1.3 s.
            return (FireAimAnimation is null ? 0f : FireAimAnimation.Length / FireSpeed) + (DrawName is null ? 0f : DrawName.Length / DrawSpeed);
        }
        if (!StateMachine) return AimFire();
        SetSpeed("FireSpeed", FireSpeed);
        animator!.Play("Fire", 0, 0f);
        // Layer 1 is silenced for the throw; PlayTakeIn sets its weight back to 1 at the next
        // draw.
        animator.SetLayerWeight(1, 0f);
        float t = SoloFireClip is null ? 0f : SoloFireClip.Length / FireSpeed;
        // The next grenade is drawn half a draw before the reload time runs out. With a 0.8 s
        // throw, ReloadTime 1 and a 0.5 s draw, the wait is 0.8 + 1 - 0.25 = 1.55 s.
        if (DrawAfterFire && ParentGun != null)
            StartCoroutine(DrawAfter(t + ParentGun.Info.ReloadTime - 0.5f * GetAnimationDuration(WeaponAnimationType.TakeIn, null)));
        return t;
    }

    IEnumerator QuickThrow()
    {
        // This is 0 when there is no draw clip or the gun is inactive, and the throw then follows
        // without a real wait. The grenade itself leaves through a ThrowProjectile event on a
        // clip, not from here.
        float draw = PlayTakeIn();
        yield return new WaitForSeconds(draw);
        AimFire();
    }

    IEnumerator DrawAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PlayTakeIn();
    }

    // Reload -------------------------------------------------------------------------------------------------

    public override void PlayReload(float duration, IReadOnlyList<int>? counts, AnimationFlags flags, Action? callback)
    {
        if ((flags & AnimationFlags.SplitReload) != 0)
        {
            // Only the first count is used, as the number of shells. Null or empty gives 0, which
            // opens and closes the weapon without inserting.
            int count = counts is { Count: > 0 } ? counts[0] : 0;
            StartCoroutine(SplitReload(count));
            return;
        }
        if (ReloadName is null) return;
        // Fits the clip to the requested time: a 3 s clip with a duration of 2 plays at 1.5. A
        // duration of zero or less plays it at normal speed.
        float speed = duration > 0f ? ReloadName.Length / duration : 1f;
        if (StateMachine)
        {
            SetSpeed("ReloadSpeed", speed);
            animator!.Play("Reload", 0, 0f);
        }
        else PlayClip(ReloadName, speed);
    }

    /// <summary>Shell by shell: open, one insert per shell (each adds a round), close; a cancel closes after the current shell.</summary>
    IEnumerator SplitReload(int count)
    {
        if (StateMachine)
        {
            // The previous action left its own speed on the animator. It must be 1 here because
            // the wait below is the unscaled clip length.
            animator!.speed = 1f;
            animator.Play("StartReload", 0, 0f);
        }
        else if (StartReloadAnim != null) CrossFadeClip(StartReloadAnim, 0.2f, 1f);
        ParentGun?.PlayReloadAudio(0);
        yield return new WaitForSeconds(StartReloadAnim?.Length ?? 0f);

        for (int done = 0; done < count; done++)
        {
            float wait;
            if (StateMachine)
            {
                SetSpeed("ReloadSpeed", InsertSpeed);
                animator!.Play("Insert", 0, 0f);
                wait = (InsertAnim?.Length ?? 0f) / InsertSpeed;
            }
            else
            {
                if (InsertAnim != null) CrossFadeClip(InsertAnim, 0.1f, InsertAnim.Length / InsertSpeed);
                wait = InsertSpeed;
            }
            HeadAnimation(3);
            ParentGun?.PlayReloadAudio(1);
            yield return new WaitForSeconds(wait);
            // The round is added only after the insert has played out, so a coroutine stopped in
            // mid-insert does not grant that shell.
            ParentGun?.AddBullet(1);

            if (cancelReload)
            {
                if (StateMachine) animator!.CrossFade("EndReload", 0.32f, 0);
                else if (AfterReloadAnim != null) CrossFadeClip(AfterReloadAnim, 0.2f, 1f);
                HeadAnimation(0);
                yield return new WaitForSeconds(AfterReloadAnim?.Length ?? 0f);
                ParentGun?.FinishReload();
                cancelReload = false;
                yield break;
            }
        }

        if (StateMachine)
        {
            // The inserts left InsertSpeed on the animator; back at 1, the closing clip lasts as
            // long as the wait before FinishReload.
            animator!.speed = 1f;
            animator.Play("EndReload", 0, 0f);
        }
        else if (AfterReloadAnim != null) CrossFadeClip(AfterReloadAnim, 0.2f, 1f);
        HeadAnimation(0);
        ParentGun?.PlayReloadAudio(2);
        yield return new WaitForSeconds(AfterReloadAnim?.Length ?? 0f);
        ParentGun?.FinishReload();
    }

    public override void CancelAnimation(WeaponAnimationType type)
    {
        if (type == WeaponAnimationType.Reload) cancelReload = true;
    }

    // Draw and hide ------------------------------------------------------------------------------------------

    public override float PlayTakeIn()
    {
        // The gun draws from its own OnEnable, before this child object is switched on: ask about the gun's object.
        if (DrawName is null || !gameObject.activeSelf || ParentGun is { gameObject.activeInHierarchy: false }) return 0f;
        if (StateMachine)
        {
            SetSpeed("DrawSpeed", DrawSpeed);
            animator!.Play("Draw", 0, 0f);
            animator.SetLayerWeight(1, 1f);
        }
        else PlayClip(DrawName, DrawSpeed);
        return DrawName.Length / DrawSpeed;
    }

    public override float PlayTakeOut()
    {
        if (TakeOut is null) return 0f;
        if (StateMachine)
        {
            SetSpeed("HideSpeed", HideSpeed);
            animator!.CrossFade("Hide", 0.25f, 0);
        }
        else PlayClip(TakeOut, HideSpeed);
        return TakeOut.Length / HideSpeed;
    }

    /// <summary>
    /// Plays nothing and does not check whether the model is active, unlike PlayTakeIn. Reload
    /// covers the shell-by-shell form: three 0.8 s inserts at speed 1 with a 0.5 s opening and a
    /// 0.6 s closing give 3.5 s. Types without a case give 0.
    /// </summary>
    public override float GetAnimationDuration(WeaponAnimationType type, IReadOnlyList<int>? counts) => type switch
    {
        WeaponAnimationType.TakeIn => DrawName is null ? 0f : DrawName.Length / DrawSpeed,
        WeaponAnimationType.TakeOut => TakeOut is null ? 0f : TakeOut.Length / HideSpeed,
        WeaponAnimationType.Reload =>
            (counts is { Count: > 0 } && InsertAnim != null ? InsertAnim.Length / InsertSpeed * counts[0] : 0f)
            + (StartReloadAnim?.Length ?? 0f) + (AfterReloadAnim?.Length ?? 0f),
        WeaponAnimationType.Fire or WeaponAnimationType.AimFire => FireAimAnimation is null ? 0f : FireAimAnimation.Length / FireSpeed,
        _ => 0f,
    };

    // Walk and run from the animator (instead of the procedural bob) ----------------------------------

    void OnMovementState(PlayerState state)
    {
        var controller = playerReferences?.Controller;
        if (controller is null || animator is null) return;
        float run = controller.GetSpeedOnState(PlayerState.Running, true);
        // Speed as a share of the running speed, or 0 when that speed is not positive. At 6 of 8
        // the ratio is 0.75, above the 0.55 needed for the run state; at 4 of 8 it is not.
        float ratio = run > 0f ? controller.VelocityMagnitude / run : 0f;
        animator.SetFloat("Speed", ratio);
        animator.SetInteger("PlayerState", (int)state);
        if (ratio > 0.55f && ParentGun is not { FPState: PlayerFPState.Reloading } && gunType is not (GunType.Knife or GunType.Grenade))
            animator.CrossFade("Run", 0.2f, 0);
    }

    // Events on the clips ----------------------------------------------------------------------------------

    void OnAnimationEvent(Animator source, AnimatorStateInfo state, string key)
    {
        // Keys outside the current clip set are ignored silently, while a known key with an
        // unknown function is logged.
        if (!eventsByKey.TryGetValue(key, out var e)) return;
        switch (e.Function)
        {
            case "FireAudio": FireAudio(); break;
            case "ReloadSound": ReloadSound(e.Int); break;
            case "PlayHeadAnimation": PlayHeadAnimation(e.Text); break;
            // Accepted without any action, which keeps it from reaching the warning below.
            case "PlayThrow": break;
            case "PlayParticle": SetParticleRate(e.Int, ParticleRate); break;
            case "StopParticle": SetParticleRate(e.Int, 0f); break;
            case "PlayHeadShake": GunManager?.HeadAnimator?.Play("shake-small", 0, 0f); break;
            case "ThrowProjectile": ParentGun?.ThrowGrenade(false, false); break;
            default: Log.Warning($"Weapon clip event {e.Function} is not known."); break;
        }
    }

    public void FireAudio()
    {
        if (m_Fire is null || m_source is null) return;
        m_source.pitch = GameRandom.Range(1f, 1.5f);
        m_source.PlayOneShot(m_Fire);
    }

    /// <summary>
    /// Part 1 is the shell insert and also replays the head's insert motion, 2 is the closing
    /// sound, and any other value plays the first sound.
    /// </summary>
    public void ReloadSound(int part)
    {
        if (m_source is null) return;
        if (part == 2)
        {
            if (Reload_3 != null) m_source.PlayOneShot(Reload_3);
        }
        else if (part == 1)
        {
            if (Reload_2 != null) m_source.PlayOneShot(Reload_2);
            HeadAnimation(3);
        }
        else if (Reload_1 != null) m_source.PlayOneShot(Reload_1);
    }

    public void PlayHeadAnimation(string state)
    {
        if (GunManager?.HeadAnimator is not { } head || string.IsNullOrEmpty(state)) return;
        if (head.isActiveAndEnabled) head.CrossFade(state, 0.2f, 0);
        else head.Play(state, 0, 0f);
    }

    void SetParticleRate(int id, float rate)
    {
        // Ids come from clip data, so those outside the list are ignored. A rate of 0 only ends
        // emission; the emitter is not told to stop.
        if (id < 0 || id >= Particles.Count || Particles[id] is not { } p) return;
        p.emissionRate = rate;
        if (rate > 0f) p.Play();
    }

    // Helpers ------------------------------------------------------------------------------------------------

    void HeadAnimation(int state)
    {
        // The head motion belongs to the first-person view, so it is left out in third person.
        // States 0 to 2 set the manager's "Reload" parameter, and 3 restarts "Insert".
        if (playerReferences is { IsThirdPerson: true }) return;
        GunManager?.HeadAnimation(state);
    }

    // The state's own time runs at the speed parameter: one action plays at a time on a weapon model.
    void SetSpeed(string parameter, float speed)
    {
        animator!.SetFloat(parameter, speed);
        animator.speed = speed;
    }

    void PlayClip(zq_WeaponClip clip, float speed)
    {
        animator!.speed = speed;
        // The clip's name doubles as the state name in the controller built by SetClips. Starting
        // at 0 makes a repeated shot restart its clip.
        animator.Play(clip.Name, 0, 0f);
    }

    void CrossFadeClip(zq_WeaponClip clip, float fade, float speed)
    {
        animator!.speed = speed;
        animator.CrossFade(clip.Name, fade, 0);
    }
}
