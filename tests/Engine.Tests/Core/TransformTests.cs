/*
 * Checks how Transform combines local values with its parents' into world positions, rotations,
 * scales and matrices. Tests build small trees, change local values or parents, and then read
 * world values; the reads are part of the test, since they bring cached poses up to date and a
 * later change must make them stale again. Plain geometry is compared through Near with a
 * tolerance, while the matrix and lone-pose tests demand exact results. Matrices follow the
 * System.Numerics row-vector order, the child's local matrix times the parent's world matrix.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    /// <summary>
    /// Held only for its lifetime: no test steps a frame, so the poses here are worked out without
    /// one.
    /// </summary>
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A NaN in either vector fails too, because the comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_looks_down()
    {
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.forward, Quaternion.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.forward, Quaternion.Euler(90, 0, 0)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    public void Euler_angles_round_trip_within_0_to_360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Compares the turns and not the numbers, since different Euler triples can describe the
        // same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Child_follows_parent_and_keeps_world_pose_when_reparented()
    {
        var parent = new GameObject("P").transform;
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(1, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        // The offset (0, 0, 2) turned by 90 degrees of yaw becomes (2, 0, 0), and the parent's (1,
        // 0, 0) makes it 3.
        Near(new Vector3(3, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.position));

        // True keeps the world pose, where false above kept the local values. Moving the old
        // parent afterwards shows that the link is really cut.
        child.SetParent(null, true);
        Near(new Vector3(3, 0, 0), child.position);
        parent.position = Vector3.Zero;
        Near(new Vector3(3, 0, 0), child.position);
    }

    [Fact]
    public void Moving_a_parent_moves_the_children_it_has_now_after_they_were_added_removed_swapped_and_reordered()
    {
        var parent = new GameObject("Parent").transform;
        var kids = new Transform[4];
        for (int i = 0; i < kids.Length; i++)
        {
            kids[i] = new GameObject("Kid" + i).transform;
            kids[i].SetParent(parent, false);
            kids[i].localPosition = new Vector3(i, 0f, 0f);
        }
        var late = new GameObject("Late").transform;
        // The child order goes from 0,1,2,3 to 0,2,3, then 3,0,2, then 3,0,2,late, and ends as
        // 3,2,0,late once kid 0 moves to index 2.
        kids[1].SetParent(null, true);
        kids[3].SetAsFirstSibling();
        late.SetParent(parent, false);
        kids[0].SetSiblingIndex(2);
        var now = new[] { kids[0], kids[2], kids[3], late };
        // Each read brings a child up to date, so a move that missed one would leave its old place standing.
        foreach (var t in now) _ = t.position;
        _ = kids[1].position;
        parent.position = new Vector3(0f, 0f, 10f);
        // The parent has no rotation or scale, so a child's world position is its local one plus
        // the parent's move.
        foreach (var t in now) Near(t.localPosition + new Vector3(0f, 0f, 10f), t.position);
        Near(new Vector3(1f, 0f, 0f), kids[1].position);
        Assert.Equal([kids[3], kids[2], kids[0], late], parent.GetChildren());
    }

    [Theory]
    [InlineData("added")]
    [InlineData("removed")]
    [InlineData("moved across")]
    [InlineData("reordered")]
    [InlineData("none")]
    public void A_root_moved_every_frame_moves_its_whole_tree_after_a_change_deep_below(string change)
    {
        // Root -> A -> B -> C, root -> D -> E -> a chain of 12: enough below the root for its marks to go by a
        // kept order.
        var root = new GameObject("Root").transform;
        Transform Make(string name, Transform parent, float x)
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            // Local z is zero and nothing is turned, so each transform below the root has the
            // root's z wherever it hangs. The checks after each change depend on this.
            t.localPosition = new Vector3(x, 1f, 0f);
            return t;
        }
        var a = Make("A", root, 1f);
        var b = Make("B", a, 2f);
        var c = Make("C", b, 3f);
        var d = Make("D", root, 4f);
        var e = Make("E", d, 5f);
        var all = new List<Transform> { a, b, c, d, e };
        // Starts from five entries and adds twelve, each made under the link before it, until the
        // list holds 17.
        for (var link = e; all.Count < 17;) all.Add(link = Make($"Link{all.Count}", link, 0.5f));
        var gone = new List<Transform>();
        void Frame(float z)
        {
            root.position = new Vector3(0f, 0f, z);
            // Reading each matrix leaves it up to date, so the next move of the root has to mark
            // it stale again or the old z would show.
            foreach (var t in all) _ = t.localToWorldMatrix;
        }
        // Runs before the change, so that the tree is altered after its poses have been read and
        // moved several times, not while it is new.
        for (int i = 0; i < 3; i++) Frame(i);

        switch (change)
        {
            case "added": all.Add(Make("F", c, 6f)); break;
            // C keeps its world pose from the last frame, where z was 2, and must stay there while
            // the root moves on to 5.
            case "removed": c.SetParent(null, true); all.Remove(c); gone.Add(c); break;
            // B takes C along; "none" matches no case and leaves the tree as it was, for
            // comparison.
            case "moved across": b.SetParent(e, false); break;
            case "reordered": e.SetAsFirstSibling(); b.SetParent(d, false); b.SetAsFirstSibling(); break;
        }
        for (int i = 3; i < 6; i++)
        {
            Frame(i);
            foreach (var t in all) Assert.Equal(i, t.position.Z, 4);
        }
        foreach (var t in gone) Assert.Equal(2f, t.position.Z, 4);
    }

    [Fact]
    public void Scaled_parent_scales_child_offsets_and_cycles_are_refused()
    {
        var parent = new GameObject("P").transform;
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(2, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        using var cap = Log.Capture();
        // This would put the parent below its own child. The call has to log an error and leave
        // the parent a root, not throw.
        parent.SetParent(child);
        Assert.Null(parent.parent);
        Assert.NotEmpty(cap.Errors);

        // The scale is kept with the world pose: a grandparent's change and a move to another parent both show.
        var grand = new GameObject("G").transform;
        parent.SetParent(grand, false);
        grand.localScale = new Vector3(3, 1, 1);
        // The grandparent's (3, 1, 1) times the parent's (2, 2, 2) gives (6, 2, 2). The earlier
        // read had cached (2, 2, 2), so a missed update would show.
        Near(new Vector3(6, 2, 2), child.lossyScale);
        child.SetParent(grand, false);
        Near(new Vector3(3, 1, 1) * child.localScale, child.lossyScale);
    }

    // The cached world matrix must be what scale × rotation × translation multiplies out to, to the bit: replays
    // of one seed rely on every body part landing exactly where it did.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 30f, 45f, 60f)]
    [InlineData(-1f, 1f, 0.25f, 350f, 180f, 5f)]
    public void World_matrix_is_scale_then_rotation_then_translation_exactly(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        // The parent takes the same numbers in another order, so in the second case its scale is
        // (3, 2, 0.5) against the child's (2, 0.5, 3), and mixing up the two shows.
        var parent = new GameObject("P").transform;
        parent.localPosition = new Vector3(1.5f, -2f, 7f);
        parent.localRotation = Quaternion.Euler(ey, ez, ex);
        parent.localScale = new Vector3(sz, sx, sy);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0.3f, 1.7f, -4f);
        child.localRotation = Quaternion.Euler(ex, ey, ez);
        child.localScale = new Vector3(sx, sy, sz);

        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // Compared without a tolerance, so working the matrix out by other, mathematically equal
        // steps can fail here.
        Assert.Equal(Local(parent), parent.localToWorldMatrix);
        Assert.Equal(Local(child) * Local(parent), child.localToWorldMatrix);
    }

    // A position, rotation or scale asked of a transform whose world pose is out of date is worked out from the
    // parent alone: it must be what working out the whole world pose gives, to the bit, or the poses a seeded
    // match replays would drift.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 12f, 250f, 33f)]
    [InlineData(2f, 0.5f, 3f, 30f, 45f, 60f)]
    [InlineData(-1f, 1f, 0.25f, 350f, 180f, 5f)]
    public void A_pose_read_alone_matches_the_whole_world_pose_to_the_bit(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var root = new GameObject("R").transform;
        var mid = new GameObject("M").transform;
        var leaf = new GameObject("L").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        root.localPosition = new Vector3(103.7f, -2.1f, 57.3f);
        root.localScale = new Vector3(sz, sx, sy);
        mid.localPosition = new Vector3(0.27f, 0.25f, -0.01f);
        mid.localScale = new Vector3(sx, sy, sz);
        leaf.localPosition = new Vector3(0f, -0.43f, 0.05f);
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // Comparing the raw bits tells 0 from -0, which the == of floats does not.
        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
        static void SameBits(Vector3 expected, Vector3 actual) =>
            Assert.Equal((Bits(expected.X), Bits(expected.Y), Bits(expected.Z)), (Bits(actual.X), Bits(actual.Y), Bits(actual.Z)));
        static void SameTurn(Quaternion expected, Quaternion actual) =>
            Assert.Equal((Bits(expected.X), Bits(expected.Y), Bits(expected.Z), Bits(expected.W)), (Bits(actual.X), Bits(actual.Y), Bits(actual.Z), Bits(actual.W)));

        // Six steps turn each of the three transforms twice, with new angles each time.
        for (int step = 0; step < 6; step++)
        {
            // Turn something above the leaf, or the leaf itself, then ask where each one is before anything else.
            var turned = step % 3 == 0 ? root : step % 3 == 1 ? mid : leaf;
            turned.localRotation = Quaternion.Euler(ex + 17f * step, ey - 9f * step, ez + 5f * step);
            // ToArray makes the reads happen now. Left lazy, they would run inside the Zip below,
            // after the matrix read has refreshed the poses, and the test would compare a pose
            // with itself.
            var asked = new[] { root, mid, leaf }.Select(t => (t.position, t.rotation, t.lossyScale)).ToArray();
            // The brackets matter: float products depend on grouping, and the leaf's matrix is its
            // local one times the parent's finished world matrix.
            var expected = Local(leaf) * (Local(mid) * Local(root));
            Assert.Equal(expected, leaf.localToWorldMatrix);
            SameBits(expected.Translation, asked[2].position);
            // Now worked out whole (the matrix above brought every one up to date).
            foreach (var (t, (position, rotation, scale)) in new[] { root, mid, leaf }.Zip(asked))
            {
                SameBits(t.localToWorldMatrix.Translation, position);
                SameTurn(t.rotation, rotation);
                SameBits(t.lossyScale, scale);
            }
        }
    }

    [Fact]
    public void Look_rotation_faces_the_target()
    {
        var t = new GameObject("T").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.forward);
        // Facing straight back is a half turn that could be made about several axes; the up check
        // makes sure it did not end upside down.
        Near(Vector3.up, t.up);
    }
}
