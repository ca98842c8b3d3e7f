/*
 * Places bullet decals on simple boxes and checks the ring that holds them: a fixed number of
 * slots, used in turn and then reused from the first. Shoot supplies the raycast hit,
 * InstantiateDecal takes the next slot and parents the decal to whatever was hit, and the tests
 * read decalPool, currentPool and AliveDecals. Because decals become children of the objects they
 * mark, several tests deal with what happens when such an object moves or is destroyed.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.Level;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

public sealed class BulletDecalTests
{
    static RaycastHit Shoot(Vector3 at)
    {
        // Boxes may have been created or moved since the last step, and the ray would miss them
        // unless physics is told first.
        Physics.SyncTransforms();
        // The ray starts 5 in front of the point and runs 10 along +Z, so the point may lie a
        // little before the surface, as with z = 9 for a face at 10.
        Assert.True(Physics.Raycast(at - new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 10f));
        return hit;
    }

    [Fact]
    public void The_101st_decal_reuses_the_first_slot()
    {
        using var range = new BulletRange();
        BulletRange.Box("Wall", new Vector3(0f, 0f, 10.1f), new Vector3(40f, 40f, 0.2f), "Concrete");

        // The shots run from x = -15 to 14.7, all on the wall, and fill slots 0 to 99 once each.
        for (int i = 0; i < 100; i++) zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(i * 0.3f - 15f, 0f, 10f)));
        var first = range.Decals.decalPool![0]!;
        Assert.Equal(99, range.Decals.currentPool);
        Assert.Equal(-15f, first.transform.position.X, 3);

        // Shot 101 lands away from the first row, so finding slot 0 there proves that the old
        // decal itself was moved.
        zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(7f, 7f, 10f)));

        Assert.Equal(0, range.Decals.currentPool);
        Assert.Same(first, range.Decals.decalPool[0]);
        Assert.True(Vector3.Distance(new Vector3(7f, 7f, 10f), first.transform.position) < 1e-4f);
        Assert.Equal(100, range.Decals.AliveDecals);
    }

    [Fact]
    public void A_decal_faces_into_the_surface_at_a_size_independent_of_the_objects_scale_and_follows_it()
    {
        using var range = new BulletRange();
        var box = BulletRange.Box("Crate", new Vector3(0f, 0f, 10.5f), new Vector3(1f, 1f, 1f), "Wood");
        // The crate is stretched to three times its width and height; a decal that inherited this
        // would measure far above the range allowed below.
        box.transform.localScale = new Vector3(3f, 3f, 1f);
        var decal = range.Decals;

        zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(0.2f, 0.1f, 9f)));
        var placed = decal.decalPool![0]!;

        Assert.True(placed.gameObject.activeSelf);
        Assert.Same(box.transform, placed.transform.parent);
        Assert.Equal(1f, Vector3.Dot(placed.transform.forward, Vector3.UnitZ), 3);
        float size = placed.transform.lossyScale.X;
        Assert.InRange(size, 0.9f, 1.2f);
        Assert.Equal(size, placed.transform.lossyScale.Y, 3);

        box.transform.position += new Vector3(5f, 0f, 2f);

        // No step runs after the crate moves: the decal follows at once as its child, from x 0.2
        // to 5.2 and from the face at z 10 to 12.
        Assert.True(Vector3.Distance(new Vector3(5.2f, 0.1f, 12f), placed.transform.position) < 1e-4f);
    }

    [Fact]
    public void Destroying_a_decorated_object_keeps_all_100_decals_in_the_ring()
    {
        using var range = new BulletRange();
        var crate = BulletRange.Box("Crate", new Vector3(0f, 0f, 10.5f), new Vector3(4f, 4f, 1f), "Wood");
        for (int i = 0; i < 5; i++) zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(i * 0.5f - 1f, 0f, 9f)));
        var onCrate = crate.GetComponentsInChildren<zq_BulletDecalBase>(true);
        Assert.Equal(5, onCrate.Length);

        // Detaching has to come before Destroy, which takes an object's children with it and would
        // leave five slots empty.
        zq_UtilityHelper.DetachChildDecals(crate.gameObject);
        EngineObject.Destroy(crate.gameObject);
        range.Steps(1);

        Assert.Equal(100, range.Decals.AliveDecals);
        Assert.All(onCrate, d =>
        {
            // The object's own truth test is used, since a destroyed engine object can still be a
            // non-null reference.
            Assert.True(d);
            Assert.False(d.gameObject.activeSelf);
            Assert.Same(range.Decals.transform, d.transform.parent);
        });
    }

    [Fact]
    public void A_slot_whose_decal_went_with_its_object_gets_a_fresh_copy_when_reached()
    {
        using var range = new BulletRange(decals: 3);
        var crate = BulletRange.Box("Crate", new Vector3(0f, 0f, 10.5f), new Vector3(4f, 4f, 1f), "Wood");
        zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(0f, 0f, 9f)));
        // Here the decal is not detached first, so slot 0 loses it and two of the three remain.
        EngineObject.Destroy(crate.gameObject);
        range.Steps(1);
        Assert.Equal(2, range.Decals.AliveDecals);

        BulletRange.Box("Wall", new Vector3(0f, 0f, 10.1f), new Vector3(40f, 40f, 0.2f));
        // The ring stands at slot 0, so these shots reach 1, 2 and then 0; only the third meets
        // the empty slot and has to make a new decal.
        for (int i = 0; i < 3; i++) zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(i, 0f, 10f)));

        Assert.Equal(3, range.Decals.AliveDecals);
    }

    [Fact]
    public void With_decals_off_nothing_is_placed_or_made()
    {
        using var range = new BulletRange(d => d.bulletDecals = false);
        BulletRange.Box("Wall", new Vector3(0f, 0f, 10.1f), new Vector3(40f, 40f, 0.2f));

        zq_BulletDecalManagerBase.InstantiateDecal(Shoot(new Vector3(0f, 0f, 10f)));

        Assert.Null(range.Decals.decalPool);
        // The index stays at its starting -1, which shows that no slot was ever taken.
        Assert.Equal(-1, range.Decals.currentPool);
    }
}
