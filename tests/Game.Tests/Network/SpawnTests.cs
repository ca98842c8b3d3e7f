/*
 * Tests which spawn point a manager hands out, where on the point a player is put, and when a
 * respawn takes place. `Area` builds a manager over points 10 m apart and activates its first
 * area; the tests then mark points or stand combatants beside them and ask for one. Random picks
 * are made predictable by seeding `GameRandom`, drawing the expected index, and seeding again with
 * the same value before the real call. The timing tests move the clock of the shared match rig
 * with `Run`, which simulates seconds instead of waiting for them.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;
using SpawnArea = TARQ.Runtime.SpawnArea;

namespace Game.Tests.Network;

public sealed class SpawnTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so every case gets its own rig,
    /// and `Dispose` takes it down afterwards.
    /// </summary>
    readonly MatchRig rig = new(d => d.isMultiplayer = false);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds one area with `points` points and one more area for each extra count. The returned
    /// list runs through the areas in order, so its indices match the first area's own only while
    /// there are no earlier areas: `Area(0, 2)` gives an empty first area and a list holding the
    /// two points of the second.
    /// </summary>
    static (zq_SpawnPointManager Manager, List<zq_SpawnPoint> Points) Area(int points, params int[] pointsInMoreAreas)
    {
        var root = new GameObject("Spawns");
        // The tree stays inactive until its areas and points are linked, so nothing in it starts
        // up against half-filled lists.
        root.SetActive(false);
        var manager = root.AddComponent<zq_SpawnPointManager>();
        var all = new List<zq_SpawnPoint>();
        foreach (int count in new[] { points }.Concat(pointsInMoreAreas))
        {
            var area = MatchRig.Child(root, "Area").AddComponent<SpawnArea>();
            for (int i = 0; i < count; i++)
            {
                var point = MatchRig.Child(area.gameObject, "Point " + i).AddComponent<zq_SpawnPoint>();
                // Points lie along X at 0, 10, 20 and 30, which the distance test relies on. A
                // further area starts again at 0.
                point.transform.position = new Vector3(i * 10f, 2f, 0f);
                area.spawnPoints.Add(point);
                all.Add(point);
            }
            manager.spawnAreas.Add(area);
        }
        root.SetActive(true);
        manager.SetSpawnAreaActive(0);
        return (manager, all);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_taken_point_gives_way_to_the_first_free_one(int seed)
    {
        var (manager, points) = Area(4);
        // Only index 2 stays free, so the answer must be the same whatever the seed draws first.
        points[0].isOccupied = points[1].isOccupied = points[3].isOccupied = true;
        GameRandom.InitState(seed);

        Assert.Same(points[2], manager.GetAreaPoint());
    }

    /// <summary>A combatant standing somewhere: only its team, whether it is dead and where it stands matter.</summary>
    sealed class Stander : zq_PlayerReferencesCommon
    {
        public Team team;
        public bool dead;
        public override List<Collider> AllColliders { get; } = new();
        public override Animator? PlayerAnimator { get; set; }
        public override Transform BotAimTarget { get => transform; set { } }
        public override Team PlayerTeam => team;
        public override void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore) { }
        public override bool IsDeath() => dead;
    }

    /// <summary>
    /// Each row changes one condition that decides whether a bystander blocks a point: team, death,
    /// free-for-all, or a spawn without a team.
    /// </summary>
    public static TheoryData<Team, Team, bool, bool> Neighbours() => new()
    {
        // who spawns, who stands on points 0, 1 and 3, dead, the points are avoided
        { Team.Team1, Team.Team2, false, true },
        { Team.Team1, Team.Team1, false, false },  // team-mates
        { Team.Team1, Team.Team2, true, false },   // the dead
        { Team.All, Team.All, false, true },       // free-for-all: everybody is an enemy
        { Team.None, Team.Team2, false, false },   // a spawn of no known team goes by the marks only
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void A_point_with_a_living_enemy_within_10_m_counts_as_taken(Team spawning, Team standing, bool dead, bool avoided)
    {
        var (manager, points) = Area(4);
        foreach (int i in new[] { 0, 1, 3 })
        {
            var body = new GameObject("Stander " + i).AddComponent<Stander>();
            body.team = standing;
            body.dead = dead;
            // 9.5 m to the side is inside the 10 m limit for the stander's own point. Point 2
            // stays clear, because its nearest standers are 10 m along X and 9.5 m along Z away,
            // about 13.8 m.
            body.transform.position = points[i].transform.position + new Vector3(0f, 0f, 9.5f);
        }

        for (int seed = 1; seed <= 6; seed++)
        {
            GameRandom.InitState(seed);
            // This draw foretells the manager's own, since both follow the same seed. It must use
            // the same range, 0 to 4, or the two would part. Where the standers do not count, the
            // manager must return exactly this index.
            int random = GameRandom.Range(0, 4);
            GameRandom.InitState(seed);
            Assert.Same(avoided ? points[2] : points[random], manager.GetAreaPoint(spawning));
        }
    }

    [Theory]
    [InlineData("arena")]
    [InlineData("outpost")]
    public void Every_area_of_a_shipped_map_spreads_its_points_so_a_few_enemies_cannot_cover_them_all(string map)
    {
        foreach (var area in MapFile.Load(map).spawnAreas)
        {
            var at = area.points.Select(p => p.position).ToList();
            Assert.True(at.Count >= 12, $"{map} {area.name}: {at.Count} points");
            // Starting `j` after `i` measures each pair once and never a point against itself; 12
            // points make 66 pairs.
            for (int i = 0; i < at.Count; i++)
                for (int j = i + 1; j < at.Count; j++)
                    Assert.True(Vector3.Distance(at[i], at[j]) >= 12f, $"{map} {area.name}: points {i} and {j} are {Vector3.Distance(at[i], at[j]):0.0} m apart");
        }
    }

    [Fact]
    public void With_every_point_taken_the_random_one_is_used_anyway()
    {
        var (manager, points) = Area(4);
        points.ForEach(p => p.isOccupied = true);
        GameRandom.InitState(7);
        // With no free point left to turn to, the first draw has to stand, so the expected index
        // is drawn from the same seed beforehand.
        int expected = GameRandom.Range(0, 4);
        GameRandom.InitState(7);

        Assert.Same(points[expected], manager.GetAreaPoint());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void An_indexed_point_is_used_only_strictly_inside_the_list(int index, bool exact)
    {
        var (manager, points) = Area(4);
        // Fifty calls tell a fixed answer from a random one: an index that is honoured leaves one
        // distinct point, while the ends of the list, 0 and 3, fall back to a random pick and
        // leave several.
        var picks = Enumerable.Range(0, 50).Select(_ => manager.GetAreaPointIndexed(index)).Distinct().ToList();
        if (exact) Assert.Same(points[index], Assert.Single(picks));
        else Assert.True(picks.Count > 1);
    }

    [Fact]
    public void A_dome_point_stays_within_its_radius_a_hair_above_the_point()
    {
        var (_, points) = Area(1);
        var point = points[0];
        point.SpawnSpace = 3f;
        for (int i = 0; i < 1000; i++)
        {
            point.GetSpawnPosition(out var position, out _);
            var offset = position - point.transform.position;
            // Only X and Z count towards the radius of 3; the height is checked by itself as a
            // fixed lift of 0.01.
            Assert.True(new Vector2(offset.X, offset.Z).Length() <= 3f);
            Assert.Equal(0.01f, offset.Y, 1e-5f);
        }
    }

    [Fact]
    public void A_used_point_is_taken_for_5_seconds()
    {
        var (_, points) = Area(1);
        // Asking for a position is what marks the point as taken. The checks at 4.9 s and 5.1 s
        // then bracket the release.
        points[0].GetSpawnPosition(out _, out _);
        rig.Run(4.9);
        Assert.True(points[0].isOccupied);
        rig.Run(0.2);
        Assert.False(points[0].isOccupied);
    }

    [Fact]
    public void An_area_without_points_borrows_another_and_a_map_without_any_answers_none()
    {
        // The active first area is empty, so any point returned must come from the second.
        var (manager, points) = Area(0, 2);
        using var log = Log.Capture();
        Assert.Contains(manager.GetAreaPoint(), points);
        Assert.Contains(log.Warnings, w => w.Contains("has no spawn points"));

        var (empty, _) = Area(0);
        Assert.Null(empty.GetAreaPoint());
        Assert.Contains("This map has no spawn points.", log.Warnings);
    }

    [Fact]
    public void Respawn_after_6_seconds_fades_at_4_and_spawns_at_6()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.5);
        a.Client.LocalPlayer.SetPlayerTeam(Team.All);
        float? spawnedAt = null;
        zq_EventHandler.onLocalPlayerSpawn += () => spawnedAt = Engine.Time.time;
        float start = Engine.Time.time;

        a.Manager.RespawnLocalPlayerAfter(-1, true);
        // The two runs stop at 3.9 s, just before the fade is due, and at 6.2 s, just after the
        // spawn. The recorded times are then held to within 0.05 s of 4 and 6.
        rig.Run(3.9);
        Assert.DoesNotContain(a.Hud.Fades, f => f.FadeIn);
        rig.Run(2.3);

        var fade = Assert.Single(a.Hud.Fades, f => f.FadeIn);
        Assert.InRange(fade.At - start, 3.95f, 4.05f);
        Assert.NotNull(spawnedAt);
        Assert.InRange(spawnedAt!.Value - start, 5.95f, 6.05f);
        Assert.True(a.Manager.LocalPlayer);
        Assert.Equal("PlayerTeam1", a.Manager.LastInstancedPlayerPrefabName);
    }
}
