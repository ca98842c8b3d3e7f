using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.Vehicles;

/// <summary>One wheel's show of a skid: tyre smoke at the contact point, a trail on the ground and the squeal.</summary>
public sealed class zq_CarWheel : zq_Behaviour
{
    public const string DetachedParentName = "Skid Trails - Detached";

    public WheelCollider? wheelCollider;
    public Transform? wheelModel;
    public ParticleEmitter? skidParticles;
    public GameObject? SkidTrailPrefab;
    public AudioSource? audioSource;
    public bool skidding;
    public bool PlayingAudio;

    [NonCloned] zq_SkidTrail? skidTrail;
    static Transform? detachedParent;

    public zq_SkidTrail? SkidTrail => skidTrail;

    /// <summary>Where the finished trails go; made by the first wheel that skids.</summary>
    public static Transform DetachedParent
    {
        get
        {
            if (!IsLive(detachedParent)) detachedParent = (GameObject.Find(DetachedParentName) ?? new GameObject(DetachedParentName)).transform;
            return detachedParent!;
        }
    }

    float Radius => wheelCollider ? wheelCollider!.radius : 0.4f;

    Vector3 ContactPoint()
    {
        if (wheelCollider is not { } w || !w) return transform.position;
        w.GetWorldPose(out var centre, out _);
        return centre - transform.up * Radius;
    }

    /// <summary>One puff of smoke at the contact point, and the trail starts.</summary>
    public void EmitTyreSmoke()
    {
        if (skidParticles is { } smoke && smoke)
        {
            smoke.transform.position = ContactPoint();
            smoke.Emit(1);
        }
        if (!skidding) StartSkidTrail();
        skidding = true;
    }

    void StartSkidTrail()
    {
        if (!IsLive(skidTrail))
        {
            if (SkidTrailPrefab is not { } prefab || !prefab) return;
            skidTrail = Instantiate(prefab).GetComponent<zq_SkidTrail>();
            if (skidTrail is null) return;
        }
        var t = skidTrail!.transform;
        t.SetParent(transform, false);
        t.localPosition = new Vector3(0f, -Radius, 0f);
        skidTrail.Begin();
    }

    /// <summary>The trail is left behind under the detached parent, hidden.</summary>
    public void EndSkidTrail()
    {
        skidding = false;
        if (!IsLive(skidTrail)) return;
        skidTrail!.transform.SetParent(DetachedParent, true);
        skidTrail.End();
    }

    public void PlayAudio()
    {
        if (audioSource is { } source && source && !source.isPlaying) source.Play();
        PlayingAudio = true;
    }

    public void StopAudio()
    {
        if (audioSource is { } source && source && source.isPlaying) source.Stop();
        PlayingAudio = false;
    }
}

/// <summary>The mark a skidding tyre draws on the ground: points laid down behind it as it goes.</summary>
public sealed class zq_SkidTrail : Behaviour
{
    public const int MaxPoints = 64;
    /// <summary>A new point once the tyre has moved this far.</summary>
    public float pointSpacing = 0.25f;

    [NonCloned] LineRenderer? line;
    [NonCloned] readonly Vector3[] points = new Vector3[MaxPoints];
    int count;
    bool drawing;

    LineRenderer? Line => line ??= GetComponent<LineRenderer>();

    public int PointCount => count;

    public void Begin()
    {
        count = 0;
        drawing = true;
        if (Line is { } l) { l.positionCount = 0; l.enabled = true; }
        gameObject.SetActive(true);
    }

    public void End()
    {
        drawing = false;
        gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!drawing || Line is not { } l) return;
        var at = transform.position;
        if (count > 0 && Vector3.DistanceSquared(points[count - 1], at) < pointSpacing * pointSpacing) return;
        if (count == MaxPoints)
        {
            Array.Copy(points, 1, points, 0, MaxPoints - 1);
            count--;
        }
        points[count++] = at;
        l.SetPositions(points.AsSpan(0, count));
    }
}
