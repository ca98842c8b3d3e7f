using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A pooled moving bullet. It flies in the physics step (straight, or with gravity × DropFactor when the game
/// data asks for realistic bullets) and, every <see cref="detectionStep"/> steps, casts one ray along the
/// segment it travelled since the last test, so fast bullets need no colliders of their own. What a hit does
/// lives in zq_Bullet.Hits.cs. Network copies fly and show the same but never damage or push.
/// </summary>
public sealed partial class zq_Bullet : zq_ProjectileBase
{
    /// <summary>A bullet that never hits goes back to the pool after this many seconds of flight.</summary>
    public const float LifeTime = 5f;

    // Configuration (editor data) ----------------------------------------------------------------------------

    /// <summary>Surface hits are also handed to a damageable component on the object hit.</summary>
    public bool checkDamageables;
    public LayerMask HittableLayers = LayerMask.DefaultRaycastLayers;
    /// <summary>The tracer; removed at launch when tracers are off.</summary>
    public Renderer? Trail;

    // Flight state -------------------------------------------------------------------------------------------

    public int ActorViewID;
    public BulletData? bulletData;
    public Vector3 velocity;
    public Vector3 newVelEuler;
    public Vector3 newPos, oldPos;
    public Vector3 direction;
    public Vector3 gravity;
    /// <summary>Maximum distance; 0 or less flies until a hit or <see cref="LifeTime"/>.</summary>
    public float bulletRange;
    public float totalTraveledDistance, distanceSinceLastCheck;
    public Vector3 dir;
    public float timeStep;
    public bool realisticBallistics;
    public int fixedFrame;
    public int detectionStep = 1;
    public LayerMask bulletMask;
    /// <summary>The local player's layer; −2 until looked up.</summary>
    public int localLayer = -2;
    public bool hasHit;
    public float flightTime;
    /// <summary>The shooter's own body: a bullet flies through it, whatever way it was fired.</summary>
    // A kept reference: a bullet may outlive its shooter's body, which may be reused.
    ObjectRef<Transform> shooter;
    public Transform? shooterRoot { get => shooter.Value; set => shooter = value; }

    // A surface the bullet flies through ("IgnoreBullet"); the overlapping next test must not stop on it again.
    Collider? passedThrough;

    // This bullet's own launch record, lent to launchers that would otherwise make one per shot (bots).
    [NonCloned] BulletData? launchRecord;

    /// <summary>
    /// This bullet's own record, reset, for a launcher to fill and pass to <see cref="InitProjectile"/> at once.
    /// Only a new flight of this bullet asks for it again, so the flight in progress is the only one reading it.
    /// </summary>
    public BulletData FreshLaunchRecord()
    {
        var record = launchRecord ??= new BulletData();
        record.Reset();
        return record;
    }

    public override void InitProjectile(BulletData data)
    {
        ResetFlight();
        bulletData = data;
        ActorViewID = data.ActorViewID;

        var t = CachedTransform;
        direction = t.TransformDirection(data.Inaccuracity);
        bulletRange = data.Range;
        newPos = oldPos = t.position;
        velocity = t.forward * data.Speed + direction;
        gravity = Physics.gravity * data.DropFactor;

        var game = zq_GameData.Instance;
        realisticBallistics = game?.realisticBullets ?? true;
        detectionStep = Math.Max(1, game?.BulletHitDetectionStep ?? 2);
        // A player's root capsule only moves it; what it is hit on are the hit boxes inside.
        bulletMask = HittableLayers.value & ~zq_GameData.TagsAndLayerSettings.RemotePlayerRootLayer.value;
        shooterRoot = data.TARQActor?.Actor is { } shooter && shooter ? shooter : null;
        if (data.IsLocalPlayer)
        {
            if (localLayer == -2) localLayer = zq_GameData.TagsAndLayerSettings.GetLocalPlayerLayerIndex();
            if (localLayer >= 0) bulletMask = bulletMask.value & ~(1 << localLayer);
        }

        if (Trail && game is { BulletTracer: false })
        {
            Destroy(Trail);
            Trail = null;
        }
    }

    public override void OnFixedUpdate()
    {
        if (hasHit || bulletData is null) return;
        float dt = Time.fixedDeltaTime;
        timeStep = dt;
        var before = CachedTransform.position;

        if (realisticBallistics)
        {
            var next = velocity + gravity * dt;
            newPos += (velocity + next) * dt * 0.5f;
            velocity = next;
            newVelEuler = next;
        }
        else newPos += velocity * dt;

        // Only the real travel counts toward the range: the tested segments overlap.
        totalTraveledDistance += Vector3.Distance(before, newPos);
        flightTime += dt;

        if (fixedFrame % detectionStep == 0)
        {
            if (TestSegment()) return;
            if (bulletRange > 0f && totalTraveledDistance > bulletRange)
            {
                Disable();
                return;
            }
            // The next test starts one step behind the drawn bullet, so nothing between tests is skipped.
            oldPos = before;
        }

        fixedFrame++;
        CachedTransform.position = newPos;
        if (flightTime >= LifeTime) Disable();
    }

    /// <summary>Casts along the segment since the last test; true when a hit ended the flight.</summary>
    bool TestSegment()
    {
        dir = newPos - oldPos;
        distanceSinceLastCheck = dir.Length();
        if (!(distanceSinceLastCheck > 0f)) return false;
        dir /= distanceSinceLastCheck;

        var origin = oldPos;
        float remaining = distanceSinceLastCheck;
        // A few pass-through surfaces in one segment at most; each cast starts just inside the last one.
        for (int i = 0; i < 8 && remaining > 0f; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, remaining, bulletMask, QueryTriggerInteraction.Ignore, shooterRoot)) return false;
            if (hit.collider != passedThrough)
            {
                bool ends = OnHit(hit);
                if (ends)
                {
                    newPos = hit.point;
                    CachedTransform.position = newPos;
                    hasHit = true;
                    Disable();
                    return true;
                }
                passedThrough = hit.collider;
            }
            float advance = hit.distance + 0.001f;
            origin += dir * advance;
            remaining -= advance;
        }
        return false;
    }

    /// <summary>Ends the flight and hands the bullet back to its pool.</summary>
    public void Disable()
    {
        ResetFlight();
        gameObject.SetActive(false);
    }

    void ResetFlight()
    {
        bulletData = null;
        hasHit = false;
        ActorViewID = 0;
        totalTraveledDistance = 0f;
        distanceSinceLastCheck = 0f;
        fixedFrame = 0;
        flightTime = 0f;
        passedThrough = null;
        shooterRoot = null;
    }
}
