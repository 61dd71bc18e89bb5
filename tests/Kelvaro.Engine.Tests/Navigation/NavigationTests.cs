/*
 * Tests path finding, point queries, links, area costs and walking agents on small levels made of
 * boxes. A test lays out a NavFixture, builds the mesh and then either queries it directly or runs
 * frames while an agent walks. The mesh is eroded by the agent's radius of 0.5 and made of 0.25
 * cells, so expected positions lie half a metre inside the visible edges, with tolerances of about
 * a cell. CalculatePath also returns true for a partial path, which is why the status is checked
 * separately.
 */
using System.Numerics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>A floor with a wall across the middle (z = 0) from x = -6 to x = 6, 2 high.</summary>
    private static NavFixture Walled(double frameTime = 0.02)
    {
        // The wall is 0.5 thick, so it covers z from -0.25 to 0.25, and the floor leaves 4 m free
        // beyond either end.
        var f = new NavFixture(frameTime: frameTime);
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        f.Block("Wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        f.Nav.Build();
        return f;
    }

    [Fact]
    public void A_path_round_a_wall_goes_past_its_end_in_straight_legs()
    {
        NavFixture f = Walled();
        var path = new NavMeshPath();

        Assert.True(f.Nav.CalculatePath(new Vector3(-2, 0, -4), new Vector3(-2, 0, 4), NavigationWorld.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(-2, 0, -4), path.Corners[0]);
        Assert.Equal(new Vector3(-2, 0, 4), path.Corners[^1]);
        // Round the near (west) end of the wall, keeping the agent's radius from it, in few corners.
        Assert.InRange(path.CornerCount, 3, 5);
        Assert.Contains(path.Corners, c => c.X < -6.4f && MathF.Abs(c.Z) < 1.5f);
        // A walker's centre should stay 0.25 + 0.5 = 0.75 from the wall's middle line; 0.7 leaves
        // a little room for the grid.
        Assert.All(path.Corners, c => Assert.False(c.X > -6.4f && MathF.Abs(c.Z) < 0.7f, $"corner {c} is too close to the wall"));
        // The ideal route has two legs to a point half a metre past the wall's end, each about
        // 6.02 long. The path may exceed their sum of about 12.04 by a metre, as it has to round
        // the corner.
        float straight = Vector3.Distance(new Vector3(-2, 0, -4), new Vector3(-6.5f, 0, 0)) + Vector3.Distance(new Vector3(-6.5f, 0, 0), new Vector3(-2, 0, 4));
        Assert.InRange(path.Length, straight - 0.1f, straight + 1f);
    }

    [Theory]
    [InlineData(0f, 0.02)]
    [InlineData(1.5f, 0.02)]
    [InlineData(0f, 0.1)]
    public void An_agent_walks_round_the_wall_to_its_goal_and_stops_within_its_stopping_distance(float stoppingDistance, double frameTime)
    {
        NavFixture f = Walled(frameTime);
        NavMeshAgent agent = f.Agent("Walker", new Vector3(3, 0, -5));
        agent.StoppingDistance = stoppingDistance;
        // One frame runs before the destination is set, so the new agent has been updated and
        // stands on the mesh.
        f.World.RunFrame();
        var goal = new Vector3(3, 0, 5);

        Assert.True(agent.SetDestination(goal));
        float minDistanceToWall = float.MaxValue;
        // The condition doubles as a probe: besides testing for arrival it keeps the smallest
        // distance to the wall seen on the way. Arrival means both no path left and practically no
        // speed, so an agent still gliding doesn't count.
        bool arrived = f.World.RunUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            minDistanceToWall = MathF.Min(minDistanceToWall, DistanceToWall(p));
            return !agent.HasPath && agent.Velocity.Length() < 0.01f;
        }, 2000);

        Assert.True(arrived, $"stuck at {agent.Transform.Position}");
        float left = Vector3.Distance(agent.Transform.Position, goal);
        Assert.InRange(left, 0f, stoppingDistance + 0.05f);
        // With a stopping distance of 1.5 the agent must halt more than 1.2 from the goal. At 0
        // the bound would be negative and prove nothing, so it is skipped.
        if (stoppingDistance > 0f)
        {
            Assert.True(left > stoppingDistance - 0.3f, $"walked on to {left} from the goal");
        }
        // The radius is 0.5; the lower bound of 0.3 allows for corners being cut slightly while
        // moving.
        Assert.True(minDistanceToWall > 0.3f, $"came within {minDistanceToWall} of the wall");
        Assert.Equal(0f, agent.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_chaser_sent_after_a_moving_target_every_frame_follows_it_round_the_wall()
    {
        NavFixture f = Walled();
        NavMeshAgent agent = f.Agent("Chaser", new Vector3(-2, 0, -5));
        agent.Speed = 5f;
        f.World.RunFrame();
        float minDistanceToWall = float.MaxValue;
        // The target walks from south of the wall's middle round its west end and back east on the north side.
        for (int frame = 0; frame < 900; frame++)
        {
            // The target moves during the first 400 frames, 8 seconds at 0.02 each, and then rests
            // for 500 so the chaser can catch up. It turns at the wall's west end at frame 200,
            // where t is 0.5. Its pace stays below 3 m/s, so an agent at speed 5 can follow.
            float t = MathF.Min(frame / 400f, 1f);
            Vector3 target = t < 0.5f
                ? Vector3.Lerp(new Vector3(0, 0, -3), new Vector3(-8, 0, 0), t * 2f)
                : Vector3.Lerp(new Vector3(-8, 0, 0), new Vector3(2, 0, 3), (t - 0.5f) * 2f);
            // A new destination in each frame means constant replanning, which must neither stall
            // the agent nor push it into the wall.
            Assert.True(agent.SetDestination(target));
            f.World.RunFrame();
            minDistanceToWall = MathF.Min(minDistanceToWall, DistanceToWall(agent.Transform.Position));
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(2, 0, 3)) < 0.1f, $"ended at {agent.Transform.Position}");
        Assert.True(minDistanceToWall > 0.3f, $"came within {minDistanceToWall} of the wall");
    }

    /// <summary>
    /// Horizontal distance to the wall's rectangle, with height ignored. Each axis gives only what
    /// sticks out past the wall, so it is 0 inside; at x = -7, z = 1.25 both parts are 1 and the
    /// result is about 1.41.
    /// </summary>
    private static float DistanceToWall(Vector3 p)
    {
        float dx = MathF.Max(MathF.Abs(p.X) - 6f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z) - 0.25f, 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    [Fact]
    public void Path_sampling_and_edge_queries_into_a_reused_path_allocate_nothing()
    {
        NavFixture f = Walled();
        var path = new NavMeshPath();
        void Queries()
        {
            f.Nav.CalculatePath(new Vector3(-2, 0, -4), new Vector3(-2, 0, 4), NavigationWorld.AllAreas, path);
            f.Nav.CalculatePath(new Vector3(3, 0, -4), new Vector3(-8, 0, 6), new NavQueryFilter(0, ~(1 << 5)), path);
            f.Nav.SamplePosition(new Vector3(1, 1, 1), out _, 2f);
            f.Nav.FindClosestEdge(new Vector3(0, 0, -1), out _);
            f.Nav.IsOnMesh(new Vector3(4, 0, 4), 0.3f);
        }
        // The first round runs outside the measurement, so buffers that grow on first use don't
        // count against the steady state.
        Queries();

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                Queries();
            }
        }));
    }

    [Fact]
    public void The_first_path_longer_than_any_before_into_a_new_path_allocates_nothing()
    {
        // An enemy copy's first walk, or a chase across the level after short ones: neither the search's own
        // scratch nor a path made ahead grows on the way.
        long round()
        {
            NavFixture f = Walled();
            // A search of one metre comes first, so the long one below is longer than anything
            // this world has searched before.
            f.Nav.CalculatePath(new Vector3(-2, 0, -4), new Vector3(-1, 0, -4), NavigationWorld.AllAreas, new NavMeshPath());
            var path = new NavMeshPath();
            bool found = false;

            // Only the search is measured. The level, the short query and the new path object are
            // made beforehand, and their allocations don't count.
            long made = Allocations.Measure(() => found = f.Nav.CalculatePath(new Vector3(9, 0, -9), new Vector3(-9, 0, 9), NavigationWorld.AllAreas, path));

            Assert.True(found);
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.InRange(path.CornerCount, 3, 32);
            return made;
        }

        // The level is rebuilt within the round, so a repeat is again a first long search and not
        // one with buffers already grown.
        Assert.Equal(0, Allocations.Fewest(round));
    }

    /// <summary>
    /// The main floor ends at x = 5 and the island starts at x = 10, a gap no walker crosses. The
    /// path must therefore end at the rim nearest to the goal, about x = 4.5 and z = 0.
    /// </summary>
    [Fact]
    public void A_goal_on_an_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var f = new NavFixture();
        f.Floor(new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        f.Floor(new Vector3(12, 0, 0), new Vector3(4, 1, 4), "Island");
        f.Nav.Build();
        var path = new NavMeshPath();

        Assert.True(f.Nav.CalculatePath(new Vector3(0, 0, 0), new Vector3(12, 0, 0), NavigationWorld.AllAreas, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Vector3 end = path.Corners[^1];
        // The main floor ends at x = 5; the agent keeps its radius (0.5) from the edge.
        Assert.InRange(end.X, 4.2f, 4.76f);
        Assert.InRange(end.Z, -0.3f, 0.3f);

        // From the island itself the same goal is complete; from nowhere there is no path.
        Assert.True(f.Nav.CalculatePath(new Vector3(11, 0, 1), new Vector3(12, 0, 0), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The same path object is reused after a success, so a failed search must also clear the
        // old corners and status.
        Assert.False(f.Nav.CalculatePath(new Vector3(0, 0, 40), new Vector3(0, 0, 0), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// The radius counts in three dimensions: a point 1.5 above the floor is found with radius 2
    /// but not with 1. The pairs bracket the true distance: the rim at 4.5 is 1.5 from x = 6, so 2
    /// finds it and 1.4 doesn't; the pillar's rim is 0.6 away, between 1 and 0.5.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> SampleCases => new()
    {
        // point, radius, found, where
        { new Vector3(1, 0.05f, 2), 0.5f, true, new Vector3(1, 0, 2) },
        { new Vector3(1, 1.5f, 2), 2f, true, new Vector3(1, 0, 2) },
        { new Vector3(1, 1.5f, 2), 1f, false, default },
        // Off the floor's side (which ends at 5; the eroded mesh at 4.5): the nearest point is on the mesh's rim.
        { new Vector3(6, 0, 0), 2f, true, new Vector3(4.5f, 0, 0) },
        { new Vector3(6, 0, 0), 1.4f, false, default },
        // Inside the pillar (x, z in [-1, 1]): the nearest walkable point is outside its eroded rim.
        { new Vector3(0, 0, -0.9f), 1f, true, new Vector3(0, 0, -1.5f) },
        { new Vector3(0, 0, -0.9f), 0.5f, false, default },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Sampling_finds_the_nearest_point_within_the_radius_and_nothing_beyond(Vector3 point, float radius, bool found, Vector3 where)
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(10, 1, 10));
        f.Block("Pillar", new Vector3(0, 1.5f, 0), new Vector3(2, 3, 2));
        f.Nav.Build();

        bool hit = f.Nav.SamplePosition(point, out NavMeshHit h, radius);

        Assert.Equal(found, hit);
        if (found)
        {
            // Positions may be off by about half a 0.25 cell, because the rim follows the grid.
            Assert.True(Vector3.Distance(where, h.Position) < 0.13f, $"sampled {h.Position}, wanted {where}");
            Assert.True(h.Distance <= radius);
        }
    }

    [Fact]
    public void Sampling_gives_the_nearest_of_every_cell_in_reach_wherever_the_point_is()
    {
        // The search passes over cells that cannot be nearer: its answers must be those of looking at every cell.
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(10, 1, 10));
        f.Floor(new Vector3(2.5f, 0.3f, 2.5f), new Vector3(3, 1, 3), "Step");
        f.Block("Pillar", new Vector3(-2, 1.5f, -1), new Vector3(2, 3, 2));
        f.Nav.Build();
        NavigationWorld nav = f.Nav;
        NavigationWorld.AgentGrid g = nav.Grid(0)!;
        int checkedPoints = 0;
        // The steps of 0.37 and 0.41 don't divide evenly into the 0.25 cells, so the points fall
        // on varying places within them. The range goes a metre past the floor, which also covers
        // points off the mesh.
        for (float x = -6f; x <= 6f; x += 0.37f)
        {
            for (float z = -6f; z <= 6f; z += 0.41f)
            {
                // The three heights lie on the floor, just above the step's top at 0.3, and well
                // above both.
                foreach (float y in (float[])[0f, 0.35f, 1.2f])
                {
                    var point = new Vector3(x, y, z);
                    bool hit = nav.SamplePosition(point, out NavMeshHit h, 1.5f);
                    (bool wantHit, Vector3 want) = NearestOfEveryCell(nav, g, point, 1.5f);
                    Assert.True(wantHit == hit, $"at {point}: sampled {hit}, every cell says {wantHit}");
                    // Positions are compared exactly, without a tolerance, so the reference has to
                    // break ties in the same way as the search does.
                    Assert.True(!hit || h.Position == want, $"at {point}: sampled {h.Position}, every cell says {want}");
                    checkedPoints += hit ? 1 : 0;
                }
            }
        }
        // Guards against a test that passes because nearly nothing was hit: about 3000 points are
        // tried, and the hits alone are counted.
        Assert.True(checkedPoints > 500, "most points lie within reach of the mesh");
    }

    /// <summary>
    /// The slow reference for SamplePosition: it clamps the point into each open cell, takes the
    /// surface height there and keeps the nearest result in three dimensions. It returns false and
    /// a default vector when no open cell lies within reach.
    /// </summary>
    private static (bool, Vector3) NearestOfEveryCell(NavigationWorld nav, NavigationWorld.AgentGrid g, Vector3 point, float maxDistance)
    {
        var p = new Vector2(point.X, point.Z);
        (int px, int pz) = nav.CellOf(p);
        // The small margin lets a cell exactly at the maximum distance count in spite of rounding.
        float best = maxDistance + 1e-5f;
        Vector3 found = default;
        bool any = false;
        for (int z = 0; z < nav.Depth; z++)
        {
            for (int x = 0; x < nav.Width; x++)
            {
                // Cells are stored row by row along x, so the index is z times the width plus x.
                int i = (z * nav.Width) + x;
                if (!nav.Open(g, i, NavigationWorld.AllAreas))
                {
                    continue;
                }
                Vector2 min = nav.Origin + (new Vector2(x, z) * nav.Cell);
                // The nearest point of a square cell is the query point clamped to it. In these
                // two-dimensional vectors Y holds the world's z.
                var q = Vector2.Clamp(p, min, min + new Vector2(nav.Cell));
                var candidate = new Vector3(q.X, nav.SurfaceHeight(i, q), q.Y);
                float d = Vector3.Distance(candidate, point);
                // Cells that share a border can be equally near. The first one scanned wins,
                // unless the cell that holds the point ties with it, and then that cell wins.
                if (d < best || (d == best && x == px && z == pz))
                {
                    best = d;
                    found = candidate;
                    any = true;
                }
            }
        }
        return (any, found);
    }

    [Fact]
    public void On_mesh_test_and_nearest_edge()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(10, 1, 10));
        f.Nav.Build();

        Assert.True(f.Nav.IsOnMesh(new Vector3(1.3f, 0.05f, -2.7f), 0.3f));
        // The floor reaches x = 5 but the mesh ends at 4.5, so this point is 0.4 off the mesh and
        // outside the tolerance of 0.3.
        Assert.False(f.Nav.IsOnMesh(new Vector3(4.9f, 0f, 0f), 0.3f));
        Assert.True(f.Nav.FindClosestEdge(new Vector3(3.9f, 0, 1), out NavMeshHit edge));
        Assert.Equal(4.5f, edge.Position.X, 0.01f);
        Assert.Equal(1f, edge.Position.Z, 0.01f);
        // The normal points from the edge back into the mesh, here towards -X. From x = 3.9 the
        // edge at 4.5 is 0.6 away.
        Assert.Equal(-1f, edge.Normal.X, 0.01f);
        Assert.Equal(0.6f, edge.Distance, 0.01f);
        // From off the mesh the nearest edge is where a stray walker is put back.
        Assert.True(f.Nav.FindClosestEdge(new Vector3(7, 0, 1), out edge));
        Assert.Equal(4.5f, edge.Position.X, 0.01f);
        Assert.True(f.Nav.IsOnMesh(edge.Position, 0.3f));
    }

    [Fact]
    public void A_ramp_leads_up_to_a_ledge_that_a_step_alone_does_not()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        // A 1 m high platform over x in [4, 8]; the ramp rises to it from x = 0 along z in [-1, 1].
        f.Block("Platform", new Vector3(6, 0.5f, 0), new Vector3(4, 1, 8));
        SceneObject ramp = f.Block("Ramp", new Vector3(2, 0.5f, 0), new Vector3(4.2f, 0.1f, 2));
        // The tilt rises 1 over a run of 4. The slab is 0.1 thick, so a centre at y = 0.45 puts
        // the middle of its top at about 0.5, halfway up the platform.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(1f, 4f));
        ramp.Transform.Position = new Vector3(2, 0.45f, 0);
        f.Nav.Build();
        var path = new NavMeshPath();

        Assert.True(f.Nav.CalculatePath(new Vector3(2, 0, -6), new Vector3(6, 1, 3), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // A corner at x < 1 shows that the path goes back to the foot of the ramp near x = 0 and
        // doesn't climb the platform's side.
        Assert.Contains(path.Corners, c => c.X < 1f);

        f.World.DestroyNow(ramp);
        // The mesh is built from the colliders present at that moment, so removing the ramp shows
        // only after a rebuild. Without it the 1 m ledge is too high and the path stays below.
        f.Nav.Build();
        Assert.True(f.Nav.CalculatePath(new Vector3(2, 0, -6), new Vector3(6, 1, 3), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_ramp_whose_tilted_end_pokes_above_its_ledge_still_joins_it()
    {
        var f = new NavFixture();
        f.Block("Ground", new Vector3(-2, -0.5f, 0), new Vector3(20, 1, 20));
        f.Block("Ledge", new Vector3(-8, 0.75f, -6), new Vector3(4, 1.5f, 6));
        SceneObject ramp = f.Block("Ramp", new Vector3(-4.1f, 0.7f, -6), new Vector3(4.4f, 0.2f, 2));
        // The ledge's top is at 1.5 and its edge at x = -6. Tilted this way, the ramp's upper
        // corner lies near x = -6.12 and y = 1.57, so it overlaps the ledge and sticks out about
        // 0.07 above it.
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(1.5f, 4f));
        f.Nav.Build();
        var path = new NavMeshPath();

        Assert.True(f.Nav.CalculatePath(new Vector3(0, 0, -6), new Vector3(-8, 1.5f, -6), NavigationWorld.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The path must end on the ledge itself, not on the ground beneath it or on the ramp's
        // raised tip.
        Assert.Equal(1.5f, path.Corners[^1].Y, 0.01f);
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(1.5f, false)]
    public void Walkers_pass_under_a_gate_with_room_to_spare_but_not_into_walls(float gap, bool passes)
    {
        var f = new NavFixture();
        const int stone = 9;
        // Only layer 0 can be walked on, while the stone boxes on layer 9 still block. This is set
        // before Build, which reads the settings.
        f.Nav.Settings.WalkableLayers = 1 << 0;
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        // A wall across the level with one opening, spanned by a lintel whose underside is `gap` above the floor.
        f.Block("Wall west", new Vector3(-5.5f, 2f, 0), new Vector3(9f, 4f, 1f), stone);
        f.Block("Wall east", new Vector3(5.5f, 2f, 0), new Vector3(9f, 4f, 1f), stone);
        // The opening runs from x = -1 to 1, and the lintel is 2.2 wide so that it overlaps both
        // walls. Its centre is half its height above the gap, which puts the underside exactly at
        // the gap.
        f.Block("Lintel", new Vector3(0, gap + 0.5f, 0), new Vector3(2.2f, 1f, 1f), stone);
        f.Nav.Build();
        var path = new NavMeshPath();

        // The search succeeds in both cases; a gate of 1.5 is too low for the agent, and the path
        // then ends in front of it as partial.
        Assert.True(f.Nav.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavigationWorld.AllAreas, path));

        Assert.Equal(passes ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        Assert.False(f.Nav.SamplePosition(new Vector3(-5.5f, 0, 0), out _, 0.3f), "the floor inside a wall is not walkable");
    }

    /// <summary>
    /// The floors end at x = -1 and x = 1, and their meshes at about -1.5 and 1.5. The link runs
    /// from -1.6 to -1.6 + 3.2 = 1.6, so both ends lie on walkable cells.
    /// </summary>
    [Fact]
    public void A_jump_link_carries_a_path_and_an_agent_across_a_gap()
    {
        var f = new NavFixture();
        f.Floor(new Vector3(-4, 0, 0), new Vector3(6, 1, 6), "West");
        f.Floor(new Vector3(4, 0, 0), new Vector3(6, 1, 6), "East");
        f.Nav.Build();
        var path = new NavMeshPath();
        Assert.True(f.Nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        SceneObject jump = f.World.CreateObject("Jump");
        jump.Transform.Position = new Vector3(-1.6f, 0, 0);
        OffMeshLink link = jump.AddComponent<OffMeshLink>();
        link.EndOffset = new Vector3(3.2f, 0, 0);

        // Nav.Build is not called again: a link added after the build is used by the next search.
        Assert.True(f.Nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Single also asserts that the path holds exactly one link start. The corner after it is
        // the landing point.
        int linkStart = Enumerable.Range(0, path.CornerCount).Single(path.IsLinkStart);
        Assert.Equal(-1.6f, path.Corners[linkStart].X, 0.2f);
        Assert.Equal(1.6f, path.Corners[linkStart + 1].X, 0.2f);
        // A mask without the jump area cannot use it.
        Assert.True(f.Nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), ~(1 << NavigationWorld.JumpArea), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);

        NavMeshAgent agent = f.Agent("Jumper", new Vector3(-5, 0, 0));
        f.World.RunFrame();
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        bool crossed = false;
        Assert.True(f.World.RunUntil(() =>
        {
            // The agent is on the link only for part of the walk, so the flag is gathered over the
            // frames and not read at the end.
            crossed |= agent.IsOnOffMeshLink;
            return !agent.HasPath;
        }, 1000));
        Assert.True(crossed);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Area_costs_and_masks_steer_paths()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        // A strip of mud across the middle, except for a firm gap at the far east side.
        SceneObject mud = f.Block("Mud", new Vector3(-1, 0.02f, 0), new Vector3(18, 0.04f, 2));
        mud.AddComponent<NavMeshModifier>().Area = 3;
        f.Nav.Build();
        var path = new NavMeshPath();
        var from = new Vector3(-5, 0, -5);
        var to = new Vector3(-5, 0, 5);

        Assert.True(f.Nav.CalculatePath(from, to, NavigationWorld.AllAreas, path));
        Assert.True(path.Length < 10.5f, "at equal cost the path goes straight through the mud");

        // A new cost applies to the next search without a rebuild. Two metres of mud at cost 50
        // now outweigh the detour, which is about 29 m long against 10 m straight through.
        f.Nav.SetAreaCost(3, 50f);
        Assert.True(f.Nav.CalculatePath(from, to, NavigationWorld.AllAreas, path));
        Assert.Contains(path.Corners, c => c.X > 8f);

        // The cost goes back to 1, so it is the mask without area 3 that forces the detour this
        // time.
        f.Nav.SetAreaCost(3, 1f);
        Assert.True(f.Nav.CalculatePath(from, to, ~(1 << 3), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Contains(path.Corners, c => c.X > 8f);
    }

    [Fact]
    public void Agents_sent_to_one_point_do_not_stack()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        f.Nav.Build();
        var agents = new List<NavMeshAgent>();
        // The agents start 0.3 apart, closer than their radii allow, so they have to be pushed
        // apart from the beginning as well as at the goal.
        for (int i = 0; i < 4; i++)
        {
            agents.Add(f.Agent("A" + i, new Vector3(-6 + (i * 0.3f), 0, -6)));
        }
        f.World.RunFrame();
        foreach (NavMeshAgent a in agents)
        {
            Assert.True(a.SetDestination(new Vector3(4, 0, 4)));
        }

        f.World.RunFrames(400);

        for (int i = 0; i < agents.Count; i++)
        {
            // They can't all stand on the goal, so anywhere within 2.5 of it counts as arrived.
            Assert.True(Vector3.Distance(agents[i].Transform.Position, new Vector3(4, 0, 4)) < 2.5f);
            // Starting at i + 1 checks each pair once and never an agent against itself.
            for (int k = i + 1; k < agents.Count; k++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[k].Transform.Position);
                Assert.True(d > 0.6f, $"agents {i} and {k} are {d} apart");
            }
        }
    }

    [Fact]
    public void Stop_resume_warp_and_rotation_updates()
    {
        var f = new NavFixture();
        f.Floor(Vector3.Zero, new Vector3(20, 1, 20));
        f.Nav.Build();
        // Placed 1.5 above the floor on purpose: the first frame must set the agent down on the
        // mesh at y = 0.
        NavMeshAgent agent = f.Agent("Walker", new Vector3(-5, 1.5f, 0));
        f.World.RunFrame();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.01f);

        agent.SetDestination(new Vector3(5, 0, 0));
        f.World.RunFrames(60);
        Assert.True(agent.Transform.Forward.X > 0.99f, "the agent faces where it walks");
        agent.IsStopped = true;
        // The agent gets 60 frames to brake. Its position is taken only then, and must be exactly
        // the same ten frames later.
        f.World.RunFrames(60);
        Vector3 held = agent.Transform.Position;
        f.World.RunFrames(10);
        Assert.Equal(held, agent.Transform.Position);
        // Stopping only pauses the walk: the path is kept, and clearing IsStopped is enough to go
        // on.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        agent.UpdateRotation = false;
        Quaternion facing = agent.Transform.Rotation;
        Assert.True(f.World.RunUntil(() => !agent.HasPath, 600));
        Assert.Equal(5f, agent.Transform.Position.X, 0.05f);
        Assert.Equal(facing, agent.Transform.Rotation);

        // A warp moves the agent at once, without a frame, and drops the path it was following.
        Assert.True(agent.Warp(new Vector3(-3, 0, 3)));
        Assert.Equal(new Vector3(-3, 0, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // There is no mesh near (50, 0, 50), so the warp fails and leaves the agent off the mesh,
        // where it can't be given a destination.
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
    }
}
