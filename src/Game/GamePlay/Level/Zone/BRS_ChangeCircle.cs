using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A play zone drawn as a circle on the ground that shrinks in steps: it waits the next of its zone times, then
/// moves towards a new centre while its radius falls to a share of itself, and starts over with the next time.
/// The master draws each step's centre and hands it to the room (a room property), so every client moves its
/// zone to the same places; a client ahead of the master waits for it.
/// </summary>
public sealed class BRS_ChangeCircle : zq_VelorHelper
{
    /// <summary>How many centres one search draws before it settles for the current one.</summary>
    public const int CenterSearchTries = 64;
    public static readonly Vector3 NoCenter = new(0f, -100f, 0f);

    public int Segments = 128;
    public float XRadius = 100f, YRadius = 100f;
    /// <summary>Percent of the radius a step takes off.</summary>
    public int ZoneRadiusFactor = 50;
    public List<int> ZoneTimes = new();
    public bool Shrinking;
    public int countdownPrecall = 10;
    public int timeToShrink = 30;
    public int count;
    public bool newCenterObtained;
    public Vector3 centerPoint = NoCenter;
    public float distanceToMoveCenter;
    public WorldCircle? circle;
    public LineRenderer? lineRenderer;
    public GameObject? ZoneWall;
    public Vector2 radii;
    public float shrinkRadius;
    public int zoneRadiusIndex;
    public int zoneTimesIndex;
    public float timePassed;
    /// <summary>Steps started so far: the number the room's centre is published under.</summary>
    public int zoneStep;

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        circle = WorldCircle.Drawn(lineRenderer, Segments, XRadius, YRadius);
        radii = circle.radii;
        timePassed = Time.deltaTime;
    }

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        if (ZoneWall) ZoneWall!.transform.localScale = new Vector3(XRadius * 0.01f, 1f, XRadius * 0.01f);
        // Without zone times there is nothing to count towards.
        if (ZoneTimes.Count == 0 || circle is null) return;

        if (Shrinking) Shrink(dt);
        else timePassed += dt;

        zoneTimesIndex = Math.Clamp(zoneTimesIndex, 0, ZoneTimes.Count - 1);
        int zoneTime = ZoneTimes[zoneTimesIndex];
        if (!Shrinking && zoneTime < (int)timePassed)
        {
            shrinkRadius = circle.radii.Y - ZoneRadiusFactor / 100f * XRadius;
            Shrinking = true;
            newCenterObtained = false;
            zoneStep++;
            timePassed = dt;
            zoneTimesIndex = (zoneTimesIndex + 1) % ZoneTimes.Count;
            return;
        }
        if (!Shrinking && timePassed > zoneTime - countdownPrecall)
        {
            int remaining = Math.Clamp((int)(zoneTime - timePassed), 1, 1000);
            if (remaining != count)
            {
                count = remaining;
                Log.Info("Shrinking in " + count + " seconds.");
            }
        }
    }

    void Shrink(float dt)
    {
        if (!newCenterObtained && !TryTakeCenter()) return;
        var position = transform.position;
        float fraction = Math.Clamp(dt * distanceToMoveCenter / MathF.Max(timeToShrink, 1), 0f, 1f);
        transform.position = Vector3.Lerp(position, centerPoint, fraction);
        XRadius = Mathf.MoveTowards(XRadius, shrinkRadius, dt * MathF.Abs(shrinkRadius) / MathF.Max(timeToShrink, 1));
        YRadius = XRadius;
        circle!.Draw(Segments, XRadius, XRadius);
        radii = circle.radii;
        if (XRadius - shrinkRadius < 1f)
        {
            timePassed = dt;
            Shrinking = false;
            newCenterObtained = false;
        }
    }

    /// <summary>The master (or a client on its own) draws the centre; the others take the room's for this step.</summary>
    bool TryTakeCenter()
    {
        var room = Client?.CurrentRoom;
        if (room is null || Client!.IsMasterClient)
        {
            var center = FindNewCenter();
            if (center == NoCenter) return false;
            room?.SetCustomProperties(new Dictionary<string, object?> { [PropertiesKeys.ZoneStepKey] = zoneStep, [PropertiesKeys.ZoneCenterKey] = center });
            UseCenter(center);
            return true;
        }
        if (!NetValue.TryInt(room.CustomProperties, PropertiesKeys.ZoneStepKey, out int step) || step != zoneStep) return false;
        if (!room.CustomProperties.TryGetValue(PropertiesKeys.ZoneCenterKey, out var value) || !NetValue.TryVector3(value, out var published)
            || !float.IsFinite(published.LengthSquared()))
            return false;
        UseCenter(published);
        return true;
    }

    void UseCenter(Vector3 center)
    {
        centerPoint = center;
        distanceToMoveCenter = Vector3.Distance(transform.position, center);
        newCenterObtained = true;
        Log.Info("New Center Point is " + center.ToString("F2", CultureInfo.InvariantCulture));
    }

    /// <summary>A point on the ground strictly within the current radius of the current centre.</summary>
    public Vector3 FindNewCenter()
    {
        var here = transform.position;
        float radius = MathF.Max(XRadius, 0f);
        for (int i = 0; i < CenterSearchTries; i++)
        {
            float angle = GameRandom.Range(0f, MathF.PI * 2f);
            float distance = radius * MathF.Sqrt(GameRandom.value);
            var candidate = new Vector3(here.X + MathF.Cos(angle) * distance, here.Y, here.Z + MathF.Sin(angle) * distance);
            if (Vector3.Distance(candidate, here) < radius) return candidate;
        }
        return here;
    }

    /// <summary>Whether a point lies inside the zone (seen from above).</summary>
    public bool Contains(Vector3 point)
    {
        var here = transform.position;
        float dx = point.X - here.X, dz = point.Z - here.Z;
        return dx * dx + dz * dz <= XRadius * XRadius;
    }
}
