using System.Numerics;
using Engine;
using Multiplayer.Client;
using TARQ.Audio;

namespace TARQ.Runtime;

/// <summary>
/// Area damage with a linear fall-off, a line-of-sight test and the team rules, dealt once when the explosion
/// starts (the frame after its spawn) and only on the client that launched it: a network copy only shows
/// and sounds. It shakes the local camera inside its radius and removes itself after half of
/// <see cref="DisappearIn"/>, whatever happened before.
/// </summary>
public sealed class zq_ExplosionDamage : zq_ExplosionBase
{
    public ExplosionType explosionType = ExplosionType.Normal;
    /// <summary>The line of sight to a plain damageable object accepts only a hit on its root.</summary>
    public bool CheckRootsOnly;
    public float explosionDamage = 50f;
    public float explosionRadius = 50f;
    public float DisappearIn = 3f;
    public LayerMask detectLayers = LayerMask.Everything;
    public ShakerPresent? shakerPresent;
    public string shakerKey = "explosion";
    public BulletData? cachedData;
    public TARQPlayer? creator;

    /// <summary>True once the start-up ran (damage dealt or skipped, removal scheduled).</summary>
    public bool started;

    // The actors damaged by this explosion: a player or bot is hit once, whichever of its colliders is found.
    // Made on first use: a copy of the template starts without it.
    [NonCloned] List<Transform>? damagedRoots;
    // The record each victim's damage is written into in turn: receivers use it during the call only (one
    // that keeps it takes a copy), and a reused explosion keeps it for its next blast.
    [NonCloned, KeptOnReuse] DamageData? damageRecord;

    DamageData Record()
    {
        var record = damageRecord ??= new DamageData();
        record.Reset();
        return record;
    }
    static readonly Collider[] overlap = new Collider[256];

    public override void InitExplosion(BulletData data, TARQPlayer? creator)
    {
        cachedData = data;
        this.creator = creator;
        if (data.Damage > 0f) explosionDamage = data.Damage;
        if (GetComponent<AudioSource>() is { } source)
        {
            var audio = zq_AudioController.Instance;
            source.spatialBlend = 1f;
            source.maxDistance = audio?.maxExplosionDistance ?? 100f;
            source.rolloffMode = audio?.audioRolloffMode ?? AudioRolloffMode.Logarithmic;
            source.minDistance = 0.09f * source.maxDistance;
        }
    }

    public override void SetRadius(float radius) => explosionRadius = radius;

    // The match this explosion belongs to (the scene's; a test rig's own).
    zq_GameManager? Manager => Scoped<zq_GameManager>();

    GameObject? LocalPlayerObject => Manager is { LocalPlayer: { } player } && player ? player : null;

    protected override void Start()
    {
        started = true;
        // Removed in every case, so no explosion object outlives its effect.
        Destroy(gameObject, DisappearIn * 0.5f);
        if (cachedData is null)
        {
            if (explosionType != ExplosionType.Level)
            {
                Log.Warning("Explosion has not been initialized.");
                return;
            }
            var local = Manager?.LocalActor ?? KitLinks.MatchActors?.LocalActor;
            cachedData = new BulletData { TARQActor = local, isNetwork = false, Damage = explosionDamage, Position = transform.position };
            creator = local;
        }
        if (cachedData.isNetwork) return;
        DoDamage();
        Shake();
    }

    void DoDamage()
    {
        if (explosionType == ExplosionType.Shake && zq_GameData.Instance is not { ArriveKitsCauseDamage: true }) return;
        if (creator is null) return;
        (damagedRoots ??= new List<Transform>()).Clear();
        PlayerPass();
        ObjectPass();
    }

    // Players ------------------------------------------------------------------------------------------------

    void PlayerPass()
    {
        if (Client is not { InRoom: true } client) return;
        bool self = zq_GameData.Instance?.SelfGrenadeDamage ?? true;
        bool oneTeam = isOneTeamMode;
        var center = transform.position;
        foreach (var player in client.PlayerList)
        {
            var body = PlayerObject(player);
            if (body is null) continue;
            bool isCreator = IsCreator(player);
            if (isCreator && !self) continue;
            if (!oneTeam && !isCreator && OnCreatorsTeam(player)) continue;
            if (Vector3.Distance(center, body.position) > explosionRadius) continue;
            var aim = body.position + Vector3.UnitY;
            if (!InSight(aim, body, 0.6f) && !InSight(aim, body, 0.15f)) continue;

            var health = body.GetComponentInParent<zq_PlayerHealthManagerBase>(true);
            if (health is null || !health) continue;
            var damage = Record();
            damage.Damage = CalculatePlayerDamage(body.position, player);
            damage.Direction = center;
            damage.From = creator!.Name;
            damage.isHeadShot = false;
            damage.Cause = creator.isRealPlayer ? DamageCause.Explosion : DamageCause.Bot;
            damage.GunID = cachedData!.WeaponID;
            damage.Actor = LocalPlayer;
            damage.TARQActor = creator;
            damage.ActorViewID = creator.ActorViewID;
            health.DoDamage(damage);
            damagedRoots!.Add(body);
        }
    }

    /// <summary>This client's object of a room player (its network view with the player's references), null when it has none.</summary>
    Transform? PlayerObject(Player player)
    {
        if (Client is not { } client) return null;
        foreach (var view in client.Views.Values)
        {
            if (view.OwnerActorNumber != player.ActorNumber || view.Host is not zq_VelorView host || !host) continue;
            if (host.GetComponent<zq_PlayerReferences>() is { } hub && hub) return host.transform;
        }
        return null;
    }

    bool IsCreator(Player player) =>
        creator is { isRealPlayer: true } c && (c.ActorNumber > 0 ? c.ActorNumber == player.ActorNumber : c.Name == player.NickName);

    /// <summary>The victim is on the team of whoever caused the explosion (a bot's team, or the thrower's).</summary>
    bool OnCreatorsTeam(Player player)
    {
        var team = CreatorTeam;
        return team is not (Team.None or Team.All) && TeamOf(player) == team;
    }

    /// <summary>The room player's "Team", else the team its player object was spawned for.</summary>
    Team TeamOf(Player player)
    {
        if (GetTeam(player) is { } text) return Enum.TryParse<Team>(text, out var team) ? team : Team.None;
        return PlayerObject(player)?.GetComponent<zq_PlayerReferences>() is { } hub ? hub.PlayerTeam : Team.None;
    }

    Team CreatorTeam
    {
        get
        {
            if (creator is null) return Team.None;
            if (creator.Team != Team.None) return creator.Team;
            return creator.isRealPlayer && Manager is { } manager && ReferenceEquals(manager.LocalActor, creator)
                ? manager.LocalTeam : Team.None;
        }
    }

    /// <summary>
    /// The linear fall-off: the full damage at the centre, 0 at the radius. A player on the creator's team takes
    /// nothing outside free-for-all, except the creator himself when self damage is on.
    /// </summary>
    public int CalculatePlayerDamage(Vector3 target, Player? player)
    {
        if (player != null && !isOneTeamMode && OnCreatorsTeam(player)
            && !(IsCreator(player) && (zq_GameData.Instance?.SelfGrenadeDamage ?? true)))
            return 0;
        int full = (int)explosionDamage;
        if (!(explosionRadius > 0f)) return 0;
        float d = Vector3.Distance(transform.position, target);
        int damage = (int)(explosionDamage * (explosionRadius - d) / explosionRadius);
        return Math.Clamp(damage, 0, full);
    }

    // Objects, bots and hit boxes ----------------------------------------------------------------------------

    void ObjectPass()
    {
        var center = transform.position;
        int n = Physics.OverlapSphereNonAlloc(center, explosionRadius, overlap, detectLayers, QueryTriggerInteraction.Ignore);
        var local = LocalPlayerObject;
        for (int i = 0; i < n; i++)
        {
            var collider = overlap[i];
            overlap[i] = null!;
            if (collider is null || !collider) continue;
            var t = collider.transform;
            if (local != null && t.IsChildOf(local.transform)) continue;
            if (collider.CompareTag("Untagged")) continue;
            if (collider.GetComponent<ITARQDamageable>() is not { } damageable) continue;

            Vector3 target;
            if (collider.CompareTag(zq_TARQ.HitBoxTag) || collider.CompareTag(zq_TARQ.AITag))
            {
                var root = ActorRoot(t);
                if (AlreadyDamaged(t)) continue;
                if (!InSight(root.position, root, 0.6f) && !InSight(root.position, root, 0.15f)) continue;
                damagedRoots!.Add(root);
                target = root.position;
            }
            else
            {
                if (!ObjectInSight(t)) continue;
                target = t.position;
            }

            var damage = Record();
            damage.Damage = CalculatePlayerDamage(target, null);
            damage.Direction = center;
            damage.From = creator!.Name;
            damage.Cause = creator.isRealPlayer ? DamageCause.Explosion : DamageCause.Bot;
            damage.GunID = cachedData!.WeaponID;
            damage.TARQActor = creator;
            damage.ActorViewID = creator.ActorViewID;
            damageable.ReceiveDamage(damage);
        }
    }

    bool AlreadyDamaged(Transform t)
    {
        foreach (var root in damagedRoots!)
            if (root && t.IsChildOf(root)) return true;
        return false;
    }

    /// <summary>The actor a hit box belongs to: the object with its references hub, else the top of its hierarchy.</summary>
    static Transform ActorRoot(Transform t) =>
        t.GetComponentInParent<zq_PlayerReferencesCommon>(true) is { } hub && hub ? hub.transform : t.root;

    /// <summary>The line of sight reaches the actor: the ray hits something at or below <paramref name="actor"/>.</summary>
    bool InSight(Vector3 targetPoint, Transform actor, float height) =>
        Sight(targetPoint, height, out var hit) && hit.IsChildOf(actor);

    /// <summary>A plain object is in sight when the ray hits its root (<see cref="CheckRootsOnly"/>), else the object or a parent of it.</summary>
    bool ObjectInSight(Transform target) =>
        Sight(target.position, 0.1f, out var hit) && (CheckRootsOnly ? hit == target.root : target.IsChildOf(hit));

    /// <summary>A ray from the centre toward the target, both raised by <paramref name="height"/>, as long as the radius.</summary>
    bool Sight(Vector3 targetPoint, float height, out Transform hitTransform)
    {
        hitTransform = null!;
        var up = new Vector3(0f, height, 0f);
        var origin = transform.position + up;
        var delta = targetPoint + up - origin;
        if (delta.LengthSquared() < 1e-10f) return false;
        if (!Physics.Raycast(origin, Vector3.Normalize(delta), out var hit, explosionRadius, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return false;
        hitTransform = hit.transform;
        return true;
    }

    // Camera shake ----------------------------------------------------------------------------------------

    void Shake()
    {
        if (shakerPresent is null || LocalPlayerObject is not { } local) return;
        if (Vector3.Distance(local.transform.position, transform.position) > explosionRadius) return;
        zq_EventHandler.DoPlayerCameraShake(shakerPresent, shakerKey, 1f);
    }
}
