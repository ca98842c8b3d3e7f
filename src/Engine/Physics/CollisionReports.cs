using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Turns Jitter's contact begin/end events into one collision-enter report per pair of colliders, raised
/// after the step so the report carries the impulse the solver applied. A mesh touches with many triangles;
/// the pair counts as touching while any of them does.
/// </summary>
internal sealed class CollisionReports
{
    readonly PhysicsSystem physics;
    readonly Action<Arbiter> onBegin;
    readonly Action<Arbiter> onEnd;

    // Live contacts (shape pairs) per collider pair, keyed by registration ids.
    readonly Dictionary<ulong, int> touching = new();
    readonly HashSet<(ulong, ulong)> begunThisStep = new();
    readonly HashSet<(ulong, ulong)> endedThisStep = new();
    readonly List<Pending> pending = new();
    // Contacts that began as a near miss (speculative, no impulse yet): told of once the solver pushes, or
    // after a few steps without, so that a crash reports the blow that stopped it, not the zero before it.
    readonly List<Pending> carried = new();
    const int MaxCarriedSteps = 3;
    readonly List<ulong> scratch = new();

    internal int TouchingPairCount => touching.Count;

    struct Pending
    {
        public ulong Pair;
        public ulong Key1, Key2;
        public Collider A, B; // A is on the arbiter's first body
        public int IdA, IdB;
        public Vector3 RelativeVelocity;
        public int Age;
    }

    public CollisionReports(PhysicsSystem physics)
    {
        this.physics = physics;
        onBegin = Begin;
        onEnd = End;
    }

    /// <summary>Every body that can start a contact raises the events; both sides of a pair may.</summary>
    public void Watch(Jitter2.Dynamics.RigidBody body)
    {
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
    }

    public void BeginStep()
    {
        begunThisStep.Clear();
        endedThisStep.Clear();
        pending.Clear();
    }

    void Begin(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!begunThisStep.Add((key.Key1, key.Key2))) return;
        var a = physics.OwnerOfShape(key.Key1);
        var b = physics.OwnerOfShape(key.Key2);
        if (a is null || b is null || a.physicsId == 0 || b.physicsId == 0) return;
        if (a.body != arbiter.Body1) (a, b) = (b, a);
        var pair = PhysicsSystem.PairKey(a.physicsId, b.physicsId);
        touching.TryGetValue(pair, out int count);
        touching[pair] = count + 1;
        if (count == 0)
        {
            a.touchingPairs++;
            b.touchingPairs++;
        }
        var report = new Pending
        {
            Pair = pair, Key1 = key.Key1, Key2 = key.Key2, A = a, B = b, IdA = a.physicsId, IdB = b.physicsId,
            RelativeVelocity = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity,
        };
        if (count == 0)
        {
            pending.Add(report);
            return;
        }
        // Jitter begins contacts in the order of its pair table, which is hashed with a per-process seed: when
        // several shapes of one pair (a mesh's triangles) begin in the same step, the report tells of the
        // first by shape id, so that it is the same in every process.
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Pair != pair) continue;
            if (ShapeOrder(report, pending[i]) < 0) pending[i] = report;
            return;
        }
    }

    static int ShapeOrder(in Pending x, in Pending y) => x.Key1 != y.Key1 ? x.Key1.CompareTo(y.Key1) : x.Key2.CompareTo(y.Key2);

    static readonly Comparison<Pending> registrationOrder = static (x, y) => x.Pair.CompareTo(y.Pair);

    void End(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!endedThisStep.Add((key.Key1, key.Key2))) return;
        var a = physics.OwnerOfShape(key.Key1);
        var b = physics.OwnerOfShape(key.Key2);
        if (a is null || b is null) return;
        var pair = PhysicsSystem.PairKey(a.physicsId, b.physicsId);
        if (!touching.TryGetValue(pair, out int count)) return;
        if (count <= 1)
        {
            touching.Remove(pair);
            a.touchingPairs--;
            b.touchingPairs--;
        }
        else touching[pair] = count - 1;
    }

    /// <summary>Raises the reports of the contacts that began in the step just taken.</summary>
    public void Dispatch()
    {
        pending.AddRange(carried);
        carried.Clear();
        // In the order the pairs' colliders were registered, not in the order Jitter met them.
        pending.Sort(registrationOrder);
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.A.physicsId != p.IdA || p.B.physicsId != p.IdB) continue; // removed by an earlier report
            if (!physics.sim.GetArbiter(p.Key1, p.Key2, out var arbiter)) continue;
            ref var cd = ref arbiter.Handle.Data;
            Vector3 impulse = Vector3.Zero, point = Vector3.Zero, normal = Vector3.Zero;
            int n = 0;
            Vector3 origin = arbiter.Body1.Position;
            Add(cd.Contact0, (cd.UsageMask & ContactData.MaskContact0) != 0, origin, ref impulse, ref point, ref normal, ref n);
            Add(cd.Contact1, (cd.UsageMask & ContactData.MaskContact1) != 0, origin, ref impulse, ref point, ref normal, ref n);
            Add(cd.Contact2, (cd.UsageMask & ContactData.MaskContact2) != 0, origin, ref impulse, ref point, ref normal, ref n);
            Add(cd.Contact3, (cd.UsageMask & ContactData.MaskContact3) != 0, origin, ref impulse, ref point, ref normal, ref n);
            if (impulse == Vector3.Zero && p.Age < MaxCarriedSteps && touching.ContainsKey(p.Pair))
            {
                p.Age++;
                carried.Add(p);
                continue;
            }

            // Jitter's normal points from the first body towards the second, and pushes the second along it.
            ReportDispatch.CollisionEnter(p.A, new Collision(p.B, -impulse, point, -normal, p.RelativeVelocity, n));
            if (p.B.physicsId == p.IdB && p.A.physicsId == p.IdA)
                ReportDispatch.CollisionEnter(p.B, new Collision(p.A, impulse, point, normal, -p.RelativeVelocity, n));
        }
        pending.Clear();
    }

    static void Add(in ContactData.Contact c, bool used, Vector3 origin, ref Vector3 impulse, ref Vector3 point, ref Vector3 normal, ref int n)
    {
        if (!used) return;
        impulse += (Vector3)c.Normal * c.Impulse;
        if (n == 0)
        {
            point = origin + (Vector3)c.RelativePosition1;
            normal = c.Normal;
        }
        n++;
    }

    /// <summary>Explicit removal raises no end event, so a leaving collider's pairs are dropped here.</summary>
    public void Forget(Collider c)
    {
        // The partner of a pair dropped here keeps counting it, which only costs it a walk when it leaves.
        if (touching.Count == 0 || c.touchingPairs <= 0) return;
        c.touchingPairs = 0;
        scratch.Clear();
        uint id = (uint)c.physicsId;
        foreach (var key in touching.Keys)
            if ((uint)key == id || (uint)(key >> 32) == id) scratch.Add(key);
        foreach (var key in scratch) touching.Remove(key);
    }
}
