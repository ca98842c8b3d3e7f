/*
 * Start draws the ring through WorldCircle, and once a click has set Shrinking, OnUpdate redraws
 * it smaller each frame and scales the zone wall to match.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>A plain shrinking circle for trying zones out: a left click starts it closing in, without end.</summary>
public sealed class ChangeCircle : zq_Behaviour
{
    public const string ZoneWallTag = "ZoneWall";

    public int Segments = 128;
    public float XRadius = 100f, YRadius = 100f;
    public GameObject? ZoneWall;
    public bool Shrinking;
    public WorldCircle? circle;
    public LineRenderer? lineRenderer;
    public Vector2 radii;

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        circle = WorldCircle.Drawn(lineRenderer, Segments, XRadius, YRadius);
        radii = circle.radii;
        ZoneWall ??= GameObject.FindWithTag(ZoneWallTag);
    }

    public override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0)) Shrinking = true;
        if (Shrinking && circle is not null)
        {
            // Unless XRadius was changed elsewhere, circle.radii.X equals it, so the target is
            // zero and each frame removes a share of what is left: with 0.02 s frames, 100 becomes
            // 99, then 98.01.
            XRadius = Mathf.Lerp(XRadius, circle.radii.X - XRadius, Math.Clamp(Time.deltaTime * 0.5f, 0f, 1f));
            circle.Draw(Segments, XRadius, XRadius);
            radii = circle.radii;
        }
        if (ZoneWall) ZoneWall!.transform.localScale = new Vector3(XRadius * 0.01f, 1f, XRadius * 0.01f);
    }
}
