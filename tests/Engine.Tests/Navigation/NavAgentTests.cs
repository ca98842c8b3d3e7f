/*
 * Drives NavAgent over small baked levels, frame by frame, and checks its path, speed, stopping
 * and failure behaviour. NavScene supplies the host and the helpers, and the order matters: lay
 * the floor and boxes, bake the grid from them, create the agent, then set a destination and run
 * frames. The first class covers walking on the grid itself, including clamped, partial and
 * refused destinations and the grid's lifetime. The second adds bodies after the bake, so the grid
 * does not know them and the agent has to notice them while it walks.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Navigation.NavScene;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The two distances test both a stop well short of the target and one almost on it.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(0.1f)]
    public void The_agent_walks_round_a_wall_and_stops_at_the_stopping_distance(float stoppingDistance)
    {
        using var scene = new NavScene();
        Floor();
        // The wall spans x from -4 to 6 across the straight line at x = 0, so the agent has to go
        // round one of its ends.
        var wall = Box("Wall", new Vector3(1f, 1.5f, 0f), new Vector3(10f, 3f, 0.5f)).GetComponent<BoxCollider>()!;
        Bake();
        var agent = Agent(new Vector3(0f, 0f, -5f));
        // An arbitrary turn of one radian, compared again at the end to show that the agent moves
        // its transform without rotating it.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        agent.transform.rotation = turned;
        agent.stoppingDistance = stoppingDistance;
        var target = new Vector3(0f, 0f, 5f);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.True(agent.pathComplete);
        Assert.False(agent.pathPending);
        Assert.Equal(target, agent.destination);
        float closestToWall = float.MaxValue;
        // At 60 frames a second the cap is 20 seconds, so an agent that gets stuck fails the
        // checks below instead of looping for ever.
        for (int frame = 0; frame < 1200 && agent.hasPath; frame++)
        {
            scene.Host.Frame();
            // The probe point is 1 m above the feet, within the wall's height of 0 to 3 m, so the
            // distance to the closest point is purely horizontal.
            var p = agent.transform.position + Vector3.UnitY;
            closestToWall = MathF.Min(closestToWall, Vector3.Distance(wall.ClosestPoint(p), p));
            Assert.True(agent.velocity.Length() <= agent.speed + 1e-3f);
        }

        Assert.False(agent.hasPath);
        float left = Vector3.Distance(agent.transform.position, target);
        // The last step may carry the agent a little inside the stopping distance but hardly leave
        // it outside: for 3 m the accepted range is 2.7 to 3.01 m.
        Assert.InRange(left, stoppingDistance - 0.3f, stoppingDistance + 0.01f);
        Assert.True(closestToWall > 0.1f, $"came within {closestToWall} m of the wall");
        Assert.Equal(turned, agent.transform.rotation);
        Assert.Empty(agent.corners);
        // Without a path the remaining distance reads 0, even though the agent may stand 3 m from
        // its target.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.True(agent.pathComplete, "arrival keeps the last path's status");
    }

    [Fact]
    public void Speed_velocity_corners_and_remaining_distance_follow_the_walk()
    {
        using var scene = new NavScene();
        Floor();
        Bake();
        var agent = Agent(new Vector3(-10f, 0f, 0f), speed: 4f);
        // Zero acceleration means full speed at once, so the distances below are simply speed
        // times time.
        agent.acceleration = 0f;
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 0f)));
        Assert.Equal(20f, agent.remainingDistance, 3);
        // On open floor the path is one straight leg, leaving just the start and the end as
        // corners.
        Assert.Equal(2, agent.corners.Count);

        scene.Host.RunFrames(60); // one second
        // One second at 4 m/s takes the agent from x = -10 to -6, which leaves 16 of the 20 m.
        Assert.Equal(-6f, agent.transform.position.X, 2);
        Assert.Equal(16f, agent.remainingDistance, 2);
        // The first corner follows the agent, so the list describes the way still to go and not
        // the whole path as it was found.
        Assert.Equal(agent.transform.position, agent.corners[0]);
        Assert.Equal(new Vector3(4f, 0f, 0f).X, agent.velocity.X, 3);

        agent.isStopped = true;
        scene.Host.RunFrames(30);
        Assert.Equal(-6f, agent.transform.position.X, 2);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath, "stopping holds the path");

        agent.isStopped = false;
        scene.WalkToEnd(agent);
        Assert.Equal(10f, agent.transform.position.X, 3);
        // The frame of arrival may still report the step it took, so velocity is read after one
        // more frame without a path.
        scene.Host.Frame();
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Acceleration_ramps_the_speed_up_and_brakes_into_the_stop()
    {
        using var scene = new NavScene();
        Floor();
        Bake();
        var agent = Agent(new Vector3(-10f, 0f, 0f), speed: 4f);
        agent.acceleration = 8f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));

        scene.Host.Frame();
        // 8 m/s² over 1/60 s gives about 0.13 m/s.
        Assert.InRange(agent.velocity.Length(), 0.05f, 0.2f); // 8 m/s² over one frame
        scene.Host.RunFrames(59);
        // 4 m/s is reached after half a second, so at one second the speed is constant and capped.
        Assert.Equal(4f, agent.velocity.Length(), 3);
        scene.Host.RunUntil(() => agent.remainingDistance < 0.3f);
        // Braking at 8 m/s² from 0.3 m out allows at most sqrt(2 * 8 * 0.3), about 2.2 m/s, so 2.5
        // leaves a small margin below the full 4.
        Assert.True(agent.velocity.Length() < 2.5f, "brakes before the end");
        scene.WalkToEnd(agent);
        Assert.Equal(10f, agent.transform.position.X, 2);
    }

    [Fact]
    public void A_destination_inside_a_wall_is_clamped_to_the_nearest_walkable_point()
    {
        using var scene = new NavScene();
        Floor();
        var block = Box("Block", new Vector3(0f, 2f, 8f), new Vector3(4f, 4f, 4f)).GetComponent<BoxCollider>()!;
        Bake();
        var agent = Agent(Vector3.Zero);
        // The block covers z from 6 to 10 and x from -2 to 2. This point is 1.2 m in from the
        // south face but 1.7 m or more from the other sides.
        var inside = new Vector3(0.3f, 0.5f, 7.2f); // nearest to the block's south face

        Assert.True(agent.SetDestination(inside));
        // The destination reads back as the clamped point, not the one asked for, and the walk is
        // measured against it.
        var d = agent.destination;
        Assert.Equal(0f, d.Y, 3);
        Assert.InRange(d.Z, 5f, 6f - 0.4f); // the radius off the face, give or take half a cell
        Assert.InRange(d.X, -0.5f, 1f);
        scene.WalkToEnd(agent);
        Assert.True(Vector3.Distance(agent.transform.position, d) < 0.01f);
        var p = agent.transform.position + Vector3.UnitY;
        // The agent's middle must stay its 0.4 m radius off the block, less 1 cm of tolerance.
        Assert.True(Vector3.Distance(block.ClosestPoint(p), p) >= 0.39f);
    }

    [Fact]
    public void A_partial_path_walks_to_its_end_then_clears_and_stays_incomplete()
    {
        using var scene = new NavScene();
        Floor();
        Box("Plinth", new Vector3(8f, 1f, 0f), new Vector3(4f, 2f, 4f)); // its top cannot be climbed onto
        Bake();
        var agent = Agent(new Vector3(-5f, 0f, 0f));

        // A path that only gets near the target still counts as success here; pathComplete is what
        // tells the caller it falls short.
        Assert.True(agent.SetDestination(new Vector3(8f, 2f, 0f)));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathComplete);
        // Unlike a point inside a wall, the plinth's top is kept as the destination although it
        // cannot be reached.
        Assert.Equal(new Vector3(8f, 2f, 0f), agent.destination);
        Assert.True(scene.WalkToEnd(agent) > 0);
        Assert.False(agent.pathComplete);
        // At the plinth's foot, on its side nearest the point asked for.
        Assert.Equal(0f, agent.transform.position.Y, 3);
        // Standing 0.4 m off the plinth's side puts the agent at about x = 5.6, so it is 2.4 m
        // across and 2 m below the target, or about 3.1 m away.
        Assert.InRange(Vector3.Distance(agent.transform.position, agent.destination), 3f, 3.5f);
    }

    [Fact]
    public void A_far_destination_that_drifts_keeps_its_path_until_the_way_left_is_short()
    {
        using var scene = new NavScene();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 10f));
        Bake();
        var agent = Agent(new Vector3(-15f, 0f, 0f), speed: 6f);
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        // Copied to an array because the agent's corner list changes as it gets new requests and
        // walks.
        var searched = agent.corners.ToArray();
        Assert.True(searched.Length > 2, "the path goes round the wall");

        // 3 m off, 30 m away: the path already found still leads there.
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 3f)));
        Assert.Equal(new Vector3(15f, 0f, 3f), agent.destination);
        // The first corner is left out since it tracks the agent. The rest must be unchanged, so
        // the path still ends at the earlier point although destination already reports the new
        // one.
        Assert.Equal(searched[1..], agent.corners.Skip(1));
        Assert.True(agent.hasPath);
        Assert.True(agent.pathComplete);

        // Near the end the same drift is walked to: searched anew (or the last leg moved) to the new point.
        scene.Host.RunUntil(() => agent.remainingDistance < 6f);
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 6f)));
        // With less than 6 m to go the old path is no longer good enough, so its last corner must
        // now be the requested point.
        Assert.Equal(new Vector3(15f, 0f, 6f), agent.corners[^1]);
        scene.WalkToEnd(agent);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(15f, 0f, 6f)) < 0.01f);
    }

    [Fact]
    public void A_failed_request_clears_the_path_and_reports_it()
    {
        using var scene = new NavScene();
        Floor(20f);
        Bake();
        var agent = Agent(Vector3.Zero);
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        scene.Host.RunFrames(10);

        Assert.False(agent.SetDestination(new Vector3(60f, 0f, 0f))); // beyond sampleRadius of the grid
        Assert.False(agent.hasPath);
        Assert.False(agent.pathComplete);
        Assert.Empty(agent.corners);
        // The failed request zeroes the velocity at once, before another frame runs, and the
        // frames after it must not carry the agent along the old path.
        Assert.Equal(Vector3.Zero, agent.velocity);
        var at = agent.transform.position;
        scene.Host.RunFrames(10);
        Assert.Equal(at, agent.transform.position);

        using var log = Log.Capture();
        // A NaN coordinate is refused with false rather than an exception.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        agent.transform.position = new Vector3(0f, 30f, 0f); // far above the grid
        // The goal is the one that succeeded earlier. This time the start fails, as there is no
        // walkable ground near an agent 30 m up.
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
    }

    [Fact]
    public void Disabling_warping_or_resetting_drops_the_path()
    {
        using var scene = new NavScene();
        Floor(20f);
        Bake();
        var agent = Agent(Vector3.Zero);
        var goal = new Vector3(6f, 0f, 6f);

        agent.SetDestination(goal);
        agent.enabled = false;
        Assert.False(agent.hasPath);
        Assert.False(agent.SetDestination(goal), "a disabled agent takes no destination");
        var at = agent.transform.position;
        scene.Host.RunFrames(10);
        Assert.Equal(at, agent.transform.position);

        agent.enabled = true;
        // Enabling the agent does not bring the dropped path back; it has to be asked again.
        Assert.True(agent.SetDestination(goal));
        agent.ResetPath();
        Assert.False(agent.hasPath);

        agent.SetDestination(goal);
        Assert.True(agent.Warp(new Vector3(-3f, 1.2f, 2f)));
        Assert.False(agent.hasPath);
        // Warp puts the agent on the walkable surface, so the requested height of 1.2 becomes 0.
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.transform.position);
        Assert.False(agent.Warp(new Vector3(0f, 0f, 40f)), "nothing walkable within the sample radius");
        // A refused warp leaves the agent where it was.
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.transform.position);
    }

    [Fact]
    public void A_new_grid_drops_paths_found_on_the_old_one()
    {
        using var scene = new NavScene();
        Floor(20f);
        Bake();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(6f, 0f, 6f));

        Bake();
        // The agent sees the replaced grid during its own update, so one frame has to pass before
        // the path is gone.
        scene.Host.Frame();
        Assert.False(agent.hasPath);
        Assert.False(agent.pathComplete);
    }

    [Fact]
    public void An_agent_that_asks_before_the_baker_started_gets_the_maps_grid_and_the_grid_leaves_with_the_map()
    {
        var registry = new SceneRegistry();
        NavAgent? agent = null;
        bool setInStart = false;
        registry.Add("Match", _ =>
        {
            // The asker is created before the map and its baker, so its Start comes first.
            // SetDestination must then get a grid even though the baker has not started.
            var asker = new GameObject("Asker").AddComponent<AskOnStart>();
            var data = new MapData { name = "m" };
            data.solids.Add(new MapSolid { position = new(0f, -0.5f, 0f), size = new(20f, 1f, 20f) });
            MapBuilder.Build(data).gameObject.AddComponent<NavGridBaker>();
            agent = asker.gameObject.AddComponent<NavAgent>();
            // The callback and the agent are attached after the asker was added, which works
            // because Start runs later and not inside AddComponent.
            asker.done = ok => setInStart = ok;
        });
        registry.Add("Empty", _ => { });
        using var host = EngineHost.ForTests(registry);
        host.Start("Match");
        host.Frame();

        Assert.True(setInStart);
        Assert.NotNull(NavGrid.current);
        SceneManager.LoadScene("Empty");
        // The scene change takes effect in this frame, and the static NavGrid.current must be
        // cleared with the map that supplied it.
        host.Frame();
        Assert.Null(NavGrid.current);
    }

    sealed class AskOnStart : Behaviour
    {
        public Action<bool>? done;
        /// <summary>
        /// If done is null the argument is not evaluated either, so SetDestination is called only
        /// when somebody is listening.
        /// </summary>
        protected override void Start() => done?.Invoke(GetComponent<NavAgent>()!.SetDestination(new Vector3(5f, 0f, 5f)));
    }
}

public class NavAgentBodyTests
{
    /// <summary>
    /// Each value is one setup of the same encounter, and only OnAvoidedLayer makes the agent wait.
    /// The other three each remove one condition for holding.
    /// </summary>
    public enum Body { OnAvoidedLayer, NoLayersAvoided, LayersKeptApartByTheCollisionTable, FallingUnderPhysics }

    /// <summary>A standing body, 0.4 m round, on the straight way from z = -5 to z = 5.</summary>
    static CapsuleCollider StandingBody()
    {
        var go = new GameObject("Someone") { layer = LayerMask.NameToLayer("Player") };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        // Half the height, so the capsule stands on its object's origin and covers 0 to 1.8 m
        // above the floor.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        return capsule;
    }

    [Theory]
    [InlineData(Body.OnAvoidedLayer, true)]
    [InlineData(Body.NoLayersAvoided, false)]
    [InlineData(Body.LayersKeptApartByTheCollisionTable, false)]
    [InlineData(Body.FallingUnderPhysics, false)]
    public void An_agent_holds_short_of_a_body_it_keeps_clear_of_and_keeps_its_path(Body body, bool holds)
    {
        using var scene = new NavScene();
        NavScene.Floor();
        NavScene.Bake();
        var someone = StandingBody();
        var agent = NavScene.Agent(new Vector3(0f, 0f, -5f), speed: 4f);
        agent.gameObject.layer = LayerMask.NameToLayer("Bot");
        // In three of the four cases the Player layer is in the mask, so the outcome there depends
        // on the collision table or the Rigidbody alone.
        agent.bodyLayers = body == Body.NoLayersAvoided ? LayerMask.Nothing : LayerMask.GetMask("Player");
        // A layer pair that does not collide overrides bodyLayers: the agent walks through
        // although it was told to look for Player.
        if (body == Body.LayersKeptApartByTheCollisionTable) Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Bot"), LayerMask.NameToLayer("Player"));
        // Gravity is off so the body stays in the way. It is the Rigidbody itself that makes the
        // agent ignore it.
        if (body == Body.FallingUnderPhysics) someone.gameObject.AddComponent<Rigidbody>().useGravity = false;

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 5f)));
        float nearest = float.MaxValue;
        // 300 frames are 5 seconds, twice what 10 m takes at 4 m/s, so an agent that is not held
        // has arrived by the end.
        for (int frame = 0; frame < 300; frame++)
        {
            scene.Host.Frame();
            var p = agent.transform.position;
            var surface = someone.ClosestPoint(p + new Vector3(0f, 0.9f, 0f));
            // Only the horizontal gap counts, from the agent's middle to the capsule's surface. It
            // is 0 when the agent's middle passes through the body.
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(surface.X, surface.Z)));
        }

        if (holds)
        {
            // bodyDistance is measured from the agent's middle to the body's surface, and the
            // agent may stop slightly inside it but hardly outside.
            Assert.InRange(nearest, agent.bodyDistance - 0.1f, agent.bodyDistance + 0.01f);
            Assert.True(agent.hasPath, "the path is kept while the body is in the way");
            Assert.Equal(Vector3.Zero, agent.velocity);
            // The path was kept, so the agent finishes its walk without a new SetDestination once
            // the body is gone.
            someone.gameObject.SetActive(false); // it walks off, and the agent goes on
            scene.Host.RunFrames(300);
        }
        else Assert.True(nearest < 0.05f, $"came no nearer than {nearest} m");
        Assert.False(agent.hasPath);
        Assert.Equal(5f, agent.transform.position.Z, 2);
    }

    // A small ball on the way, its bottom at these heights: from just under the agent's feet to the top of its head
    // it is in the way (the corners of the space the agent keeps clear), above the head or lower down it is not.
    [Theory]
    [InlineData(-0.08f, true)]
    [InlineData(1.74f, true)]
    [InlineData(1.9f, false)]
    [InlineData(-0.3f, false)]
    public void A_body_counts_as_in_the_way_anywhere_from_under_the_feet_to_the_top_of_the_head(float bottom, bool holds)
    {
        using var scene = new NavScene();
        NavScene.Floor();
        NavScene.Bake();
        var go = new GameObject("Ball") { layer = LayerMask.NameToLayer("Player") };
        var ball = go.AddComponent<SphereCollider>();
        ball.radius = 0.05f;
        // The centre is one radius above the tested bottom height. With -0.08 the ball still shows
        // 2 cm above the floor, while with -0.3 its top is 0.2 m below it.
        go.transform.position = new Vector3(0f, bottom + 0.05f, 0f);
        var agent = NavScene.Agent(new Vector3(0f, 0f, -5f), speed: 4f);
        agent.bodyLayers = LayerMask.GetMask("Player");

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 5f)));
        scene.Host.RunFrames(300);
        if (holds)
        {
            Assert.True(agent.hasPath, "held short of the ball");
            // About bodyDistance short of the ball (its nearest point to the agent's middle lies a little off its front).
            Assert.InRange(agent.transform.position.Z, -agent.bodyDistance - 0.15f, -agent.bodyDistance + 0.05f);
        }
        else
        {
            Assert.False(agent.hasPath);
            Assert.Equal(5f, agent.transform.position.Z, 2);
        }
    }

    [Fact]
    public void An_agent_already_too_near_a_body_may_walk_away_from_it()
    {
        using var scene = new NavScene();
        NavScene.Floor();
        NavScene.Bake();
        StandingBody();
        // The capsule's surface is at z = -0.4, so the agent starts only 0.2 m from it.
        var agent = NavScene.Agent(new Vector3(0f, 0f, -0.6f), speed: 4f);
        agent.bodyLayers = LayerMask.GetMask("Player");

        // The goal leads straight away from the body. If nearness alone stopped the agent it could
        // not leave such a spot, so steps that widen the gap have to be allowed.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, -6f)));
        scene.Host.RunFrames(200);
        Assert.False(agent.hasPath);
        Assert.Equal(-6f, agent.transform.position.Z, 2);
    }
}
