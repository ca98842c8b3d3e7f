using System.Numerics;
using Engine;
using TARQ.Internal.Scriptables;

namespace TARQ.Runtime.Level;

/// <summary>
/// One per map: a fixed ring of <see cref="maxDecalInstances"/> bullet holes, made once and reused round-robin.
/// Each placement takes the next slot, picks a look by the surface's tag, a random size, and rides on the
/// object hit.
/// </summary>
public sealed class zq_BulletDecalManager : zq_BulletDecalManagerBase
{
    public int maxDecalInstances = 100;
    public zq_BulletDecalBase? decalPrefab;
    public zq_BulletDecalList? decalList;
    public zq_BulletDecalBase?[]? decalPool;
    /// <summary>The last slot used; −1 before the first placement.</summary>
    public int currentPool = -1;
    public Vector3 decalBaseScale = Vector3.One;
    public bool showDecals = true;

    protected override void Awake()
    {
        if (Instance is { } other && other != this) Log.Warning("More than one bullet decal manager in the scene; the first one places the decals.");
    }

    protected override void Start() => Initialize();

    /// <summary>Makes the ring once (nothing when decals are off).</summary>
    public void Initialize()
    {
        if (decalPool != null) return;
        showDecals = zq_GameData.Instance?.bulletDecals ?? true;
        if (!showDecals) return;
        if (decalPrefab is null)
        {
            Log.Warning("Bullet decal manager has no decal template; no bullet holes are placed.");
            showDecals = false;
            return;
        }
        decalBaseScale = decalPrefab.transform.localScale;
        int count = Math.Max(0, maxDecalInstances);
        decalPool = new zq_BulletDecalBase?[count];
        for (int i = 0; i < count; i++) decalPool[i] = NewDecal();
    }

    public override void InstanceDecal(RaycastHit hit)
    {
        if (hit.collider is null || !hit.collider) return;
        Initialize();
        if (!showDecals || decalPool is not { Length: > 0 } pool) return;

        var entry = (decalList ??= CreateDefaultList()).GetDecalForTag(hit.transform);
        var material = entry?.GetMaterial();
        if (entry is null || material is null) return;

        currentPool = (currentPool + 1) % pool.Length;
        var decal = pool[currentPool];
        if (decal is null || !decal) pool[currentPool] = decal = NewDecal();

        decal.SetDecalMaterial(material).SetToHit(hit, true).SetScaleVariation(decalBaseScale, entry.SizeRange);
    }

    /// <summary>How many decals of the ring still exist.</summary>
    public int AliveDecals
    {
        get
        {
            int n = 0;
            if (decalPool != null)
                foreach (var d in decalPool) if (d is not null && d) n++;
            return n;
        }
    }

    zq_BulletDecalBase NewDecal() => Instantiate(decalPrefab!.gameObject).GetComponent<zq_BulletDecalBase>()!.Init(transform);

    /// <summary>The shipped looks: one dark mark per surface, the last entry for every other surface.</summary>
    public static zq_BulletDecalList CreateDefaultList()
    {
        static zq_BulletDecalList.SurfaceDecal Entry(string tag, Color color) =>
            new() { SurfaceTag = tag, DecalMaterials = [new Material(color) { name = "Decal " + tag }] };
        return new zq_BulletDecalList
        {
            surfaceDecals =
            [
                Entry("Concrete", new Color(0.25f, 0.25f, 0.25f)),
                Entry("Wood", new Color(0.3f, 0.2f, 0.1f)),
                Entry("Metal", new Color(0.35f, 0.35f, 0.4f)),
                Entry("Dirt", new Color(0.2f, 0.15f, 0.1f)),
                Entry("Untagged", new Color(0.15f, 0.15f, 0.15f)),
            ],
            genericSurfaceId = 4,
        };
    }
}
