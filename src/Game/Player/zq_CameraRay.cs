using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Every few frames casts forward from the player camera and tells the interactive object in front of it that
/// the player looks at it (and the previous one that it no longer does); registered triggers hear their name.
/// </summary>
public sealed class zq_CameraRay : zq_CameraRayBase
{
    public enum CastMethod { Ray = 0, Box = 1, Both = 2 }

    public int CheckFrameRate = 5;
    public CastMethod castMethod = CastMethod.Box;
    public float DistanceCheck = 2f;
    public LayerMask DetectLayers = Physics.DefaultRaycastLayers;
    /// <summary>Half extents of the cast box.</summary>
    public Vector3 boxDimesion = new(0.15f, 0.15f, 0.1f);
    public bool isChecking;
    public int currentFrame;
    public RaycastHit RayHit;
    public IRayDetectable? m_currentDetectedItem;
    public List<byte> activers = new();
    public Dictionary<string, Action<bool>> triggers = new();
    public bool hasDectected;
    public byte increaseCounter;

    /// <summary>How many casts were made (for tools and tests).</summary>
    public int CastCount { get; private set; }

    public float RayDistance => DistanceCheck + ExtraRayDistance;

    [Engine.NonCloned] Transform? player;

    Transform Player => player != null && player ? player : player = GetComponentInParent<zq_PlayerReferencesCommon>(true) is { } hub && hub ? hub.transform : transform.root;

    public override bool IsCurrentlyDetecting
    {
        get => isChecking;
        set
        {
            isChecking = value;
            if (!value) UnDetect();
        }
    }

    public override void OnUpdate()
    {
        if (!isChecking)
        {
            currentFrame = 0;
            return;
        }
        if (currentFrame == 0) Cast();
        currentFrame = (currentFrame + 1) % Math.Max(1, CheckFrameRate);
    }

    void Cast()
    {
        CastCount++;
        var t = transform;
        // The player's own object, not the top of the hierarchy: a player seated in a car (or kept under a
        // match object) would otherwise look through the car and the whole map.
        var root = Player;
        bool hit = false;
        if (castMethod != CastMethod.Ray)
            hit = Physics.BoxCast(t.position, boxDimesion, t.forward, out RayHit, t.rotation, RayDistance, DetectLayers, QueryTriggerInteraction.Ignore, root);
        if (!hit && castMethod != CastMethod.Box)
            hit = Physics.Raycast(t.position, Vector3.Normalize(t.forward), out RayHit, RayDistance, DetectLayers, QueryTriggerInteraction.Ignore, root);

        if (!hit)
        {
            UnDetect();
            if (hasDectected && triggers.Count > 0)
                foreach (var callback in triggers.Values) callback(false);
            hasDectected = false;
            lastNamedHit = null;
            return;
        }
        hasDectected = true;
        var item = RayHit.gameObject.GetComponent<IRayDetectable>();
        if (item is null) UnDetect();
        else
        {
            if (!ReferenceEquals(item, m_currentDetectedItem)) m_currentDetectedItem?.OnUnDetectedByPlayer();
            m_currentDetectedItem = item;
            item.OnRayDetectedByPlayer();
        }
        string hitName = RayHit.gameObject.name;
        // Turning from a named object straight to another thing is looking away from it too, not only a miss.
        if (lastNamedHit is { } last && last != hitName && triggers.TryGetValue(last, out var left)) left(false);
        lastNamedHit = null;
        if (triggers.TryGetValue(hitName, out var named))
        {
            named(true);
            lastNamedHit = hitName;
        }
    }

    [Engine.NonCloned] string? lastNamedHit;

    void UnDetect()
    {
        m_currentDetectedItem?.OnUnDetectedByPlayer();
        m_currentDetectedItem = null;
    }

    public override byte AddTrigger(DetecableInfo info)
    {
        if (triggers.ContainsKey(info.Name)) return 0;
        triggers[info.Name] = info.Callback;
        return SetActiver(true, info.ID);
    }

    public override void RemoveTrigger(DetecableInfo info)
    {
        if (!triggers.Remove(info.Name)) return;
        SetActiver(false, info.ID);
    }

    /// <summary>Detection stays on while any id is registered; an id already in use is replaced by a fresh one.</summary>
    public override byte SetActiver(bool add, byte id)
    {
        if (add)
        {
            if (activers.Contains(id)) id = ++increaseCounter;
            activers.Add(id);
            IsCurrentlyDetecting = true;
            return id;
        }
        activers.Remove(id);
        if (activers.Count == 0) IsCurrentlyDetecting = false;
        return id;
    }
}
