/*
 * Tracks a player's health on each client's copy of the player object and carries it from a hit to
 * death or recovery. DoDamage, Suicide and the repeating ticks pass through GetDamage, which
 * filters the hit and sends SyncDamage, while DoFallDamage makes its own checks and sends that
 * call directly. SyncDamage lowers currentHealth on the copy that receives it and calls Die at
 * zero, where the owner's path and the other clients' path part. EnsureStarted has to run before
 * network data is applied, so the RPC methods call it first. OnUpdate, on the owner only, drives
 * regeneration, the damage overlay and the HUD.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Multiplayer;
using Multiplayer.Views;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// One player's health on every client. A hit is filtered on the client that dealt it and becomes one buffered
/// "SyncDamage" to all; every copy subtracts it, and at 0 runs the death: ragdoll, hidden body, the kill credited
/// on the client that sent the damage, the death counted and the object destroyed by its owner 0.3 s later.
/// The owner regenerates and tells the others with "PickUpHealth"; a newcomer gets "RpcSyncHealth".
/// </summary>
public sealed class zq_PlayerHealthManager : zq_PlayerHealthManagerBase
{
    /// <summary>
    /// Travels as the weapon id of a fall. Die looks an id up in AllWeapons when it is in range, so
    /// this one finds no weapon while that list holds 103 entries or fewer.
    /// </summary>
    public const int FallDamageGunId = 103;
    public const float DestroyDelay = 0.3f;
    /// <summary>Slower than real time on purpose: the countdown to regeneration runs at 1.15 per second.</summary>
    public const float RegenerationCountdownRate = 1.15f;

    /// <summary>
    /// Starting value only: EnsureStarted copies it into currentHealth, which the damage and
    /// healing code then works on.
    /// </summary>
    public int health = 100;
    public int maxHealth = 100;
    public float StartRegenerateIn = 4f;
    /// <summary>
    /// Health sends per second, each worth one point once the countdown is over. At 3, a point
    /// comes about every 0.33 s, never faster than one per frame.
    /// </summary>
    public float RegenerationSpeed = 3f;
    public int RegenerateUpTo = 100;
    /// <summary>
    /// What is left of the wait before healing begins, set back to StartRegenerateIn by each hit
    /// the owner feels. At the 1.15 rate, a value of 4 runs out after about 3.5 real seconds.
    /// </summary>
    public float TimeToRegenerate = 4f;
    public int currentHealth = 100;
    public bool isDead;
    public string lastDamageGiverActor = "";
    /// <summary>
    /// While above zero, hits and falls are refused, both where they are dealt and on each copy
    /// that receives SyncDamage.
    /// </summary>
    public float protecTime;
    public bool m_HealthRegeneration = true;
    public bool showIndicator = true;
    public Team thisPlayerTeam = Team.None;
    public ShakerPresent? damageShakerPresent;
    public List<AudioClip> HitsSound = new();
    public List<AudioClip> InjuredSounds = new();
    public Gradient? HealthColorGradient;
    public Color CurColor = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// The first is the strength the overlay moves toward, the second the seconds it holds before
    /// fading. The third stores the time of the last health send, not of the next one.
    /// </summary>
    public float damageAlphaValue, uiFadeDelay, nextHealthSend;
    public float damageOverlayAlpha;
    public zq_PlayerReferences? references;

    /// <summary>
    /// Keeps EnsureStarted to a single run, since a second one would reset currentHealth and
    /// subscribe again.
    /// </summary>
    bool started;
    /// <summary>
    /// Server time when this copy was made. SyncDamage compares send times with it to tell replayed
    /// damage from new damage.
    /// </summary>
    double createdServerTime;
    /// <summary>
    /// Remembers which callbacks object was joined, so OnDisable leaves that same one without
    /// looking the network up again.
    /// </summary>
    [NonCloned] zq_VelorCallbacks? subscribed;
    // Made once per player object, so leaving the lists finds the same delegates without making new ones.
    [NonCloned] ItemsPickUpEvent? onPickUpHealth;
    [NonCloned] Action? onRoundEnd;
    [NonCloned] Action<Multiplayer.Client.Player>? onPlayerEntered;

    zq_GameManager? Manager => Scoped<zq_GameManager>();
    bool IsOwner => VelorView is { IsMine: true };

    protected override void Awake()
    {
        base.Awake();
        references ??= GetComponent<zq_PlayerReferences>();
        createdServerTime = Client?.Time ?? 0;
        if (zq_GameData.Instance is { } data)
        {
            protecTime = data.SpawnProtectedTime;
            m_HealthRegeneration = data.HealthRegeneration;
            showIndicator = data.showDamageIndicator;
        }
        ClampSettings();
    }

    /// <summary>Values that the regeneration and the overlay divide by are kept above zero.</summary>
    void ClampSettings()
    {
        // Written as a negated test so that NaN is caught too; a plain "<= 0" check would let it
        // through.
        if (!(RegenerationSpeed > 0f))
        {
            Log.Warning($"RegenerationSpeed {RegenerationSpeed} of {name} would divide by zero; using 1.");
            RegenerationSpeed = 1f;
        }
        if (maxHealth < 1)
        {
            Log.Warning($"maxHealth {maxHealth} of {name} would divide by zero; using 1.");
            maxHealth = 1;
        }
    }

    protected override void Start() => EnsureStarted();

    /// <summary>The start-up; a call that arrives before the first Start runs it early.</summary>
    void EnsureStarted()
    {
        // Leaves without setting the flag while the view is missing or unregistered, so a later
        // call can still do the start-up.
        if (started || VelorView is not { } view || !view.View.IsRegistered) return;
        started = true;
        currentHealth = health;
        var data = view.InstantiationData;
        // The spawner passes the team as the first instantiation value. Missing or unreadable data
        // leaves the team at None.
        if (data is { Length: > 0 } && NetValue.TryEnum(data[0], out Team team)) thisPlayerTeam = team;
        if (protecTime >= 1f) InvokeRepeating(nameof(OnProtectCount), 1f, 1f);
        // From here on the set-up concerns the owner alone: alive flag, object name, HUD and event
        // subscriptions.
        if (!view.IsMine) return;
        zq_TARQ.LocalPlayer.IsAlive = true;
        name = LocalName;
        RefreshHud();
        zq_EventHandler.onPickUpHealth.Add(onPickUpHealth ??= OnPickUpHealthEvent);
        zq_EventHandler.onRoundEnd.Add(onRoundEnd ??= OnRoundEnd);
        if (Velor is { } network)
        {
            subscribed = network.Callbacks;
            subscribed.PlayerEnteredRoom.Add(onPlayerEntered ??= OnPlayerEnteredRoom);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onPickUpHealth.Remove(onPickUpHealth);
        zq_EventHandler.onRoundEnd.Remove(onRoundEnd);
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEntered);
        subscribed = null;
    }

    void OnPickUpHealthEvent(int amount) => SetHealth(amount, false);
    /// <summary>
    /// Only the owner subscribes, so this switches the flag off on the owner's copy.
    /// </summary>
    void OnRoundEnd() => damageEnable = false;

    void OnPlayerEnteredRoom(Multiplayer.Client.Player player)
    {
        // Each client hears of the newcomer through its own player object, and the owner answers
        // to that one player with its current health.
        if (IsOwner) VelorView?.RPC(nameof(RpcSyncHealth), player, currentHealth);
    }

    /// <summary>
    /// Runs once a second on each copy until protection is used up; only the owner shows it.
    /// Starting from 3, the HUD gets 2, 1, 0 and the timer then stops.
    /// </summary>
    void OnProtectCount()
    {
        protecTime -= 1f;
        if (IsOwner) Scoped<IPlayerHealthHud>()?.ShowSpawnProtection((int)MathF.Max(protecTime, 0f));
        if (protecTime <= 0f) CancelInvoke(nameof(OnProtectCount));
    }

    // ---- the damage filter (on the client that dealt the hit) ----

    public override void DoDamage(DamageData damageData) => GetDamage(damageData);

    void GetDamage(DamageData hit)
    {
        bool rejected = false;
        // With damageEnable off, a hit is refused if it has no actor or comes from the same team
        // without friendly fire; a hit by another team still passes. Protection and a waiting
        // match refuse everything, whatever the flag says.
        if (!damageEnable && (hit.TARQActor is null || (hit.TARQActor.Team == thisPlayerTeam && !RoomFriendlyFire))) rejected = true;
        else if (protecTime > 0f) rejected = true;
        else if (Manager is { GameMatchState: MatchState.Waiting }) rejected = true;
        if (rejected)
        {
            // A refused hit sends nothing, but the hit animation still plays on this client's view
            // of a remote player.
            if (!IsOwner) references?.playerAnimations?.OnGetHit();
            return;
        }
        if (VelorView is not { } view) return;
        // Borrows the shared argument array instead of allocating one per hit. The slots must
        // follow the parameter order of SyncDamage, and the finally block gives the array back
        // even if the send throws.
        var args = DamageArgs.Take();
        args[0] = NetBoxes.Int(hit.Damage);
        args[1] = hit.From;
        args[2] = NetBoxes.Int((int)hit.Cause);
        RpcArguments.SetVector(args, 3, hit.Direction);
        args[4] = NetBoxes.Bool(hit.isHeadShot);
        args[5] = NetBoxes.Int(hit.GunID);
        try { view.RPC(nameof(SyncDamage), RpcTarget.AllBuffered, args); }
        finally { DamageArgs.Give(args); }
    }

    // Every bot's bullet on the player sends one of these.
    static readonly RpcArguments DamageArgs = new(6);

    /// <summary>
    /// False without a room, or when the room property is missing or not a bool.
    /// </summary>
    bool RoomFriendlyFire =>
        Client?.CurrentRoom is { } room && NetValue.TryBool(room.CustomProperties, PropertiesKeys.RoomFriendlyFire, out bool on) && on;

    public override void DoFallDamage(int damage)
    {
        // Falls skip GetDamage and its damageEnable test, so the protection, vehicle and match
        // checks are made here. Without game data there is no fall damage.
        if (zq_GameData.Instance is not { allowFallDamage: true } || protecTime > 0f) return;
        if (references?.firstPersonController is { State: PlayerState.InVehicle }) return;
        if (Manager is { GameMatchState: MatchState.Waiting }) return;
        // A point rather than a direction: the position less 5 along the body's own Y and 1 along
        // its own Z. Die hands it to the ragdoll as the force position.
        var direction = transform.position - transform.TransformDirection(new Vector3(0f, 5f, 1f));
        VelorView?.RPC(nameof(SyncDamage), RpcTarget.AllBuffered, damage, LocalName, (int)DamageCause.FallDamage, direction, false, FallDamageGunId);
    }

    /// <summary>
    /// True means the request was passed on, not that the player died: GetDamage may still refuse
    /// it, for example while the match is waiting.
    /// </summary>
    public override bool Suicide()
    {
        if (!IsOwner || isDead || !zq_TARQ.LocalPlayer.IsAlive || protecTime > 0f) return false;
        GetDamage(new DamageData { Damage = 500, From = LocalName, Cause = DamageCause.Player, Direction = transform.position });
        return true;
    }

    protected override void TakeRepetingDamage(RepetingDamageInfo info)
    {
        var data = info.DamageData ?? new DamageData { Cause = DamageCause.Map, Direction = Vector3.Zero, From = LocalName };
        // The tick's amount replaces whatever the damage data held, and it is written into the
        // same object that later ticks reuse.
        data.Damage = info.Damage;
        GetDamage(data);
    }

    // ---- the replicated damage (every client, on its copy) ----

    [NetworkRpc]
    void SyncDamage(int damage, string killer, int cause, Vector3 hitDirection, bool isHeatShot, int weaponID, RpcInfo info)
    {
        // Must come before the subtraction: start-up sets currentHealth back to the full starting
        // value and would wipe out a hit taken earlier.
        EnsureStarted();
        // Checks the received values before use. A zero or negative amount would leave health
        // alone or raise it, and a NaN or infinite component makes the squared length non-finite.
        if (damage <= 0 || !Enum.IsDefined((DamageCause)cause) || !float.IsFinite(hitDirection.LengthSquared()))
        {
            Log.Warning($"SyncDamage on {name} from player {info.SenderActorNumber} ignored: damage {damage}, cause {cause}.");
            return;
        }
        // Damage dealt before this copy existed is the room's buffer being replayed to a newcomer: the owner
        // sends the health that is left, so the replay must not take it again nor kill the player here.
        if (!IsOwner && info.SentServerTime < createdServerTime) return;
        // The dead check lets Die run once per copy, however many hits are still on their way.
        if (isDead || protecTime > 0f) return;

        var damageCause = (DamageCause)cause;
        string sender = info.Sender?.NickName ?? "";
        // The killer is who sent the damage; only the master speaks for its bots.
        string from = damageCause == DamageCause.Bot && info.Sender is { IsMasterClient: true } ? killer : sender;
        bool fromLocal = Client is { } c && info.SenderActorNumber == c.LocalPlayer.ActorNumber;

        // This flag governs only the feedback and the recorded killer. The subtraction below
        // happens either way, because the dealing client has already filtered the hit.
        if (damageEnable)
        {
            if (currentHealth >= 0)
            {
                // Called before the subtraction, so the method takes the damage as an argument and
                // works out the remaining health itself.
                if (IsOwner) OwnerHitFeedback(damage, hitDirection);
                else if (fromLocal && damageCause != DamageCause.Bot)
                {
                    TARQ.Audio.zq_AudioController.Instance?.PlayClip("body-hit");
                    zq_EventHandler.DispatchLocalPlayerHitEnemy(new TARQHitData(name, damage, transform.position, transform));
                }
            }
            PlayHitSound(damageCause is DamageCause.FallDamage or DamageCause.Fire ? InjuredSounds : HitsSound);
            lastDamageGiverActor = from;
        }
        // With 30 health, a hit of 45 gives -15, which the next block sets to 0 before calling
        // Die. A copy already at 0 but not yet marked dead skips the subtraction and goes straight
        // to that block.
        if (currentHealth >= 1)
        {
            currentHealth -= damage;
            if (IsOwner) RefreshHud();
            else references?.playerAnimations?.OnGetHit();
        }
        if (currentHealth <= 0)
        {
            currentHealth = 0;
            if (IsOwner)
            {
                // Cleared before the event goes out, so its listeners already see the local player
                // as dead.
                zq_TARQ.LocalPlayer.IsAlive = false;
                zq_EventHandler.DispatchPlayerLocalDeathEvent();
            }
            Die(lastDamageGiverActor, isHeatShot, damageCause, weaponID, hitDirection, info);
        }
    }

    void OwnerHitFeedback(int damage, Vector3 hitDirection)
    {
        // The overlay strength is the share of health missing after the hit, at least 0.25. With a
        // maximum of 100, going from 80 to 50 gives 0.5, and from 100 to 90 gives 0.25 instead of
        // 0.1.
        damageAlphaValue = MathF.Max(0.25f, 1f - (currentHealth - damage) / (float)maxHealth);
        uiFadeDelay = StartRegenerateIn;
        if (damageShakerPresent != null) zq_EventHandler.DoPlayerCameraShake(damageShakerPresent, "damage", 1f);
        _ = showIndicator && hitDirection != Vector3.Zero; // the directional indicator comes with the HUD
        TimeToRegenerate = StartRegenerateIn;
        zq_EventHandler.DispatchLocalPlayerReceiveDamage(damage);
    }

    void PlayHitSound(List<AudioClip> clips)
    {
        if (clips.Count == 0) return;
        var clip = clips[GameRandom.Range(0, clips.Count)];
        // A separate object carries the sound, so it keeps playing when Die switches off the
        // player's children or the player is destroyed.
        var go = new GameObject("Hit Sound");
        go.transform.position = transform.position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.PlayOneShot(clip, 1f);
        Destroy(go, MathF.Max(clip.length, 0.1f));
    }

    // ---- death ----

    void Die(string killer, bool headshot, DamageCause cause, int gunId, Vector3 hitDirection, RpcInfo info)
    {
        isDead = true;
        var root = transform;
        // A seated player is taken off its seat's hierarchy, keeping its world position: under the
        // network object if that one does not persist across scenes, otherwise to the scene root.
        if (references?.playerNetwork is { IsSeated: true }) root.SetParent(Velor is { keepAcrossScenes: false } rig ? rig.transform : null, true);
        if (references?.characterController is { } capsule && capsule) capsule.enabled = false;
        if (Manager?.GetTARQPlayer(name) is { } actor && !IsOwner) actor.isAlive = false;

        var data = zq_GameData.Instance;
        // An id outside the weapon list gives null, so the kill method below falls back to the
        // name of the cause.
        zq_GunInfo? weapon = data is { AllWeapons.Count: > 0 } && gunId >= 0 && gunId < data.AllWeapons.Count ? data.AllWeapons[gunId] : null;
        bool explosion = weapon is { Type: GunType.Grenade or GunType.Launcher };

        var velocity = references?.characterController is { } cc && cc ? cc.velocity : Vector3.Zero;
        var ragdollInfo = new RagdollInfo { ForcePosition = hitDirection, IsFromExplosion = explosion, AutoDestroy = true };
        var ragdoll = references?.playerRagdoll;
        if (!IsOwner) ragdoll?.Ragdolled(ragdollInfo);
        else if (ragdoll)
        {
            if (data is { DropGunOnDeath: false }) ragdollInfo.RightHandChild = references?.playerNetwork?.NetGunsRoot;
            ragdollInfo.Velocity = velocity;
            ragdoll!.SetLocalRagdoll(ragdollInfo);
        }
        // Only the children are switched off. The root stays active because the owner still runs
        // DestroyAfterDeath on it.
        for (int i = 0; i < root.childCount; i++) root.GetChild(i).gameObject.SetActive(false);

        string killMethod = cause is DamageCause.Player or DamageCause.Bot or DamageCause.Explosion ? weapon?.Name ?? cause.ToString() : cause.ToString();

        // Other clients stop inside this block: the one that sent the damage takes the credit, and
        // team-mates outside FFA see the death icon. Everything after it runs on the owner alone.
        if (!IsOwner)
        {
            // The kill belongs to the client that sent the damage, whatever nickname it carried.
            if (Client is { } c && info.SenderActorNumber == c.LocalPlayer.ActorNumber && cause != DamageCause.Bot)
                AddKill(headshot, killMethod, gunId);
            if (data is { showDeathIcons: true } && Manager is { } m && m.GetGameMode() != GameMode.FFA && thisPlayerTeam == m.LocalTeam)
                zq_ObjectPoolingBase.Instance?.Instantiate("deathicon", transform.position, transform.rotation);
            zq_EventHandler.DispatchRemotePlayerDeath(new TARQPlayer(VelorView?.View, true, false));
            return;
        }

        var manager = Manager;
        var mode = (manager?.GetGameMode() ?? GameMode.FFA).GetGameModeInfo();
        // A mode without info is treated like one that respawns after a delay.
        if (mode is null || mode.onPlayerDie == OnPlayerDie.SpawnAfterDelay) manager?.RespawnLocalPlayerAfter(-1f, true);
        // A death by a bot is counted only if there is no game data or if bot eliminations are set
        // to count like those of real players.
        bool countDeath = cause != DamageCause.Bot || data is null || data.howConsiderBotsEliminations == BotKillConsideration.SameAsRealPlayers;
        if (countDeath) LocalPlayer?.PostDeaths(1);
        if (ragdoll) ragdoll!.gameObject.name = "YOU";
        ShowKillCam(killer, gunId, cause, ragdoll ? ragdoll!.transform : null);
        // SyncDamage names the sender as killer unless a bot did it, so damage the owner sent to
        // itself ends here.
        if (killer == LocalName)
        {
            string text = cause == DamageCause.FallDamage ? "Death by Fall" : "Has committed suicide";
            PlayerKillFeed.Send(Velor, PlayerKillFeed.HighlightLine(LocalName, text, thisPlayerTeam));
        }
        if (data is { DropGunOnDeath: true } && references?.gunManager is zq_GunManager guns && guns)
        {
            var gunRoot = references.playerNetwork?.NetGunsRoot;
            guns.ThrowCurrent(true, gunRoot ? gunRoot!.position : transform.position + Vector3.UnitY);
        }
        // No client runs AddKill for a bot's kill, so the victim's owner sends the kill line and
        // tells the bot link.
        if (cause == DamageCause.Bot)
        {
            PlayerKillFeed.SendKill(Velor, killer, name, thisPlayerTeam, gunId, headshot);
            Scoped<IBotManagerLink>()?.SetBotKill(killer);
        }
        StartCoroutine(DestroyAfterDeath());
    }

    /// <summary>The kill camera takes over from the dead player's view; its panel names the killer.</summary>
    void ShowKillCam(string killer, int gunId, DamageCause cause, Transform? body)
    {
        // The owner never drew its own body; lying on the ground it is what the camera looks at.
        references?.playerSettings?.DrawOwnBody(true);
        if (zq_KillCamBase.Instance is not { } killCam) return;
        var info = new KillCamInfo { Target = gameObject, TargetName = killer, GunID = gunId, FallbackTarget = body, RealPlayer = cause != DamageCause.Bot };
        killCam.SetTarget(info).SetActive(true);
    }

    IEnumerator DestroyAfterDeath()
    {
        yield return new WaitForSeconds(DestroyDelay);
        DestroyEntity();
    }

    /// <summary>Credits the local player with the kill: the kill line to all, kills, score, the local-kill event and the mode's hook.</summary>
    void AddKill(bool isHeadshot, string weapon, int gunId)
    {
        var manager = Manager;
        var localTeam = manager?.LocalTeam ?? Team.None;
        PlayerKillFeed.SendKill(Velor, LocalName, name, localTeam, gunId, isHeadshot);
        LocalPlayer?.PostKill(1);
        var rewards = zq_GameData.Instance?.ScoreReward ?? new ScoreRewards();
        // The headshot reward is added to the kill reward, not put in its place.
        int score = rewards.ScorePerKill + (isHeadshot ? rewards.ScorePerHeadShot : 0);
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo { Killer = lastDamageGiverActor, Killed = name, byHeadShot = isHeadshot, KillMethod = weapon, Score = score });
        LocalPlayer?.PostScore(score);
        manager?.OnLocalPlayerKill();
        OstrelManager.Instance?.InvokeRecordKill();
    }

    public override void DestroyEntity()
    {
        // Skips an object that is already gone, for instance one destroyed during the delay.
        if (this) zq_VelorNetwork.Destroy(gameObject);
    }

    // ---- health over time and pickups ----

    public override void OnUpdate()
    {
        if (!IsOwner || isDead) return;
        float dt = Engine.Time.deltaTime;
        if (m_HealthRegeneration && currentHealth >= 1 && currentHealth < RegenerateUpTo)
        {
            // During the countdown the unchanged health is sent; once it ends, one point more.
            // Nothing is added here: currentHealth rises when PickUpHealth arrives, on the owner
            // as well, so 60 becomes 61 only through that call.
            int send = currentHealth;
            if (TimeToRegenerate > 0f) TimeToRegenerate -= dt * RegenerationCountdownRate;
            else
            {
                send = currentHealth + 1;
                uiFadeDelay = 0f;
            }
            if (Engine.Time.time - nextHealthSend >= 1f / RegenerationSpeed)
            {
                nextHealthSend = Engine.Time.time;
                SendHealth(send);
            }
        }
        UpdateOverlay(dt);
        RefreshHud();
    }

    // Regeneration sends one of these every step of health.
    static readonly RpcArguments HealthArgs = new(1);

    void SendHealth(int health)
    {
        if (VelorView is not { } view) return;
        var args = HealthArgs.Take();
        args[0] = NetBoxes.Int(health);
        try { view.RPC(nameof(PickUpHealth), RpcTarget.All, args); }
        finally { HealthArgs.Give(args); }
    }

    void UpdateOverlay(float dt)
    {
        if (damageAlphaValue > 0f)
        {
            // Closes a share of the gap each frame, about a tenth at 60 frames per second. The cap
            // at 1 keeps a long frame from overshooting.
            damageOverlayAlpha = Mathf.Lerp(damageOverlayAlpha, damageAlphaValue, MathF.Min(6f * dt, 1f));
            if (uiFadeDelay > 0f) uiFadeDelay -= dt;
            else damageAlphaValue -= dt;
        }
        else damageOverlayAlpha = 0f;
        Scoped<IPlayerHealthHud>()?.ShowDamageAlpha(damageOverlayAlpha);
    }

    void RefreshHud()
    {
        // The fill counts in hundredths whatever maxHealth is, so 45 health gives 0.45, and a
        // negative value counts as empty.
        float f = MathF.Max(currentHealth, 0) * 0.01f;
        if (HealthColorGradient != null) CurColor = HealthColorGradient.Evaluate(f);
        Scoped<IPlayerHealthHud>()?.ShowHealth(currentHealth, f, CurColor);
    }

    public override void SetHealth(int amount, bool replace)
    {
        if (!IsOwner || isDead || currentHealth < 1) return;
        int value = replace ? amount : currentHealth + amount;
        if (value > maxHealth)
        {
            currentHealth = maxHealth;
            damageAlphaValue = 1f;
        }
        else currentHealth = value;
        uiFadeDelay = 0f;
        RefreshHud();
        // Sends the sum before capping, and PickUpHealth caps it on arrival: 80 plus 30 travels as
        // 110 and becomes 100. The owner has applied it already, so only the others get it.
        VelorView?.RPC(nameof(PickUpHealth), RpcTarget.OthersBuffered, value);
    }

    /// <summary>
    /// The amount is the new health itself, not an increase. Copies that are dead or at zero ignore
    /// it, so a late message cannot revive them.
    /// </summary>
    [NetworkRpc]
    void PickUpHealth(int amount, RpcInfo info)
    {
        EnsureStarted();
        if (!FromOwner(info, nameof(PickUpHealth))) return;
        if (currentHealth < 1 || isDead) return;
        currentHealth = Math.Min(maxHealth, amount);
    }

    /// <summary>
    /// Unlike PickUpHealth it applies to a copy at zero and accepts zero itself, since it brings a
    /// newcomer to the owner's state.
    /// </summary>
    [NetworkRpc]
    void RpcSyncHealth(int newHealth, RpcInfo info)
    {
        EnsureStarted();
        if (!FromOwner(info, nameof(RpcSyncHealth)) || isDead) return;
        currentHealth = Math.Clamp(newHealth, 0, maxHealth);
    }

    /// <summary>
    /// Only the owner may set health directly. Without a view the sender is compared with -1.
    /// </summary>
    bool FromOwner(RpcInfo info, string call)
    {
        if (info.SenderActorNumber == (VelorView?.OwnerActorNr ?? -1)) return true;
        Log.Warning($"{call} on {name} from player {info.SenderActorNumber}, who does not own it, ignored.");
        return false;
    }

    public override int GetHealth() => currentHealth;
    public override int GetMaxHealth() => maxHealth;
    public override bool IsDeath() => isDead;
}
