using System.Numerics;
using Engine;

namespace TARQ.Internal.Scriptables;

/// <summary>Bullet-hole looks by surface tag, with a fallback entry for every other surface.</summary>
public sealed class zq_BulletDecalList
{
    public const string AssetName = "BulletDecalList";

    /// <summary>The entry used for a surface no entry names.</summary>
    public int genericSurfaceId;
    public SurfaceDecal[] surfaceDecals = [];

    public sealed class SurfaceDecal
    {
        public string SurfaceTag = "";
        public Material[] DecalMaterials = [];
        public Vector2 SizeRange = new(0.9f, 1.2f);

        /// <summary>A uniformly random material; null when the entry has none.</summary>
        public Material? GetMaterial() =>
            DecalMaterials.Length == 0 ? null : DecalMaterials[GameRandom.Range(0, DecalMaterials.Length)];
    }

    /// <summary>The first entry, in list order, whose tag the object carries; else the generic entry (null when that is invalid).</summary>
    public SurfaceDecal? GetDecalForTag(Transform surface)
    {
        foreach (var entry in surfaceDecals)
            if (surface.CompareTag(entry.SurfaceTag)) return entry;
        return Generic;
    }

    public SurfaceDecal? GetDecalForSurface(string tag)
    {
        foreach (var entry in surfaceDecals)
            if (entry.SurfaceTag == tag) return entry;
        return Generic;
    }

    SurfaceDecal? Generic => genericSurfaceId >= 0 && genericSurfaceId < surfaceDecals.Length ? surfaceDecals[genericSurfaceId] : null;
}
