/*
 * Tests path queries on a NavGrid baked from tilemaps, and NavAgents that walk the paths it
 * returns. Most tests build the small Island map, query or walk it, then change tiles or obstacles
 * and query again, which shows that the grid keeps up without an explicit bake. Queries write into
 * a NavPath supplied by the caller, and a partial result still counts as success. The last test
 * moves crates at random and compares a grid kept current by patches with one baked anew after
 * every move.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

public class NavigationTests
{
    /// <summary>Ground of 12 x 6 cells (x 0..11, z 0..5) with a wall at x = 5 from z = 0 to 3.</summary>
    static NavGrid Island(out Tilemap ground, out Tilemap walls, int subdivisions = 1)
    {
        // Tiles are centred on whole coordinates: cell 5 spans x from 4.5 to 5.5 and the ground
        // ends at 11.5. The wall leaves rows 4 and 5 open as the one way across.
        var sand = WorldFixtures.Tile("sand");
        var rock = WorldFixtures.Tile("rock");
        var grid = new SceneObject("Map").AddComponent<Grid>();
        ground = WorldFixtures.Layer("Ground");
        ground.Owner.SetParent(grid.Owner);
        walls = WorldFixtures.Layer("Walls");
        walls.Owner.SetParent(grid.Owner);
        WorldFixtures.Fill(ground, sand, 0, 0, 11, 5);
        WorldFixtures.Fill(walls, rock, 5, 0, 5, 3);
        var nav = grid.Owner.AddComponent<NavGrid>();
        nav.walkableLayers.Add(ground);
        nav.blockingLayers.Add(walls);
        nav.subdivisions = subdivisions;
        return nav;
    }

    /// <summary>
    /// Tests the straight line between neighbouring corners, since smoothing could cut across a
    /// blocked cell even when the corners themselves are fine. A path with fewer than two corners
    /// passes with nothing checked.
    /// </summary>
    static void AssertWalkable(NavGrid nav, NavPath path)
    {
        for (int i = 1; i < path.corners.Count; i++)
            Assert.True(nav.LineWalkable(path.corners[i - 1], path.corners[i]), $"segment {i} leaves the walkable area");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Path_goes_around_an_obstacle_and_is_smoothed(int subdivisions)
    {
        using var world = new TestWorld();
        var nav = Island(out _, out _, subdivisions);
        var path = new NavPath();

        Assert.True(nav.CalculatePath(new Vector3(2, 0, 1), new Vector3(8, 0, 1), path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(new Vector3(2, 0, 1), path.corners[0]);
        Assert.Equal(new Vector3(8, 0, 1), path.corners[^1]);
        // The wall's top row is 3, so its edge is at z = 3.5 and a way round must have a corner at
        // least that high.
        Assert.Contains(path.corners, c => c.Z >= 3.5f);
        // A small corner count shows that the path was smoothed and doesn't list a point for each
        // cell. The length bound allows 6 across plus 3.2 up and 3.2 down, 12.4 in all.
        Assert.InRange(path.corners.Count, 3, 5);
        AssertWalkable(nav, path);
        Assert.True(path.Length < 6 + 2 * 3.2f);
    }

    [Fact]
    public void Target_inside_an_obstacle_gives_a_partial_path_to_its_edge()
    {
        using var world = new TestWorld();
        var nav = Island(out _, out _);
        var tree = new SceneObject("Tree") { Position = new Vector3(2, 0, 4) };
        tree.AddComponent<NavObstacle>();
        var path = new NavPath();

        Assert.True(nav.CalculatePath(new Vector3(0, 0, 0), new Vector3(2, 0, 4), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        var end = path.corners[^1];
        // The tree blocks the cell centred on (2, 4), so the nearest edge is half a cell from its
        // middle.
        Assert.Equal(0.5f, Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(2, 4)), 3);
        Assert.False(nav.IsWalkable(new Vector3(2, 0, 4)));

        // Taking the tree away patches the bake before the next query.
        EngineObject.Destroy(tree);
        world.Frame();
        // The same NavPath is used again, so the query has to replace the Partial status and the
        // old corners.
        Assert.True(nav.CalculatePath(new Vector3(0, 0, 0), new Vector3(2, 0, 4), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void Off_area_target_snaps_to_the_nearest_reachable_point_and_a_far_start_is_invalid()
    {
        using var world = new TestWorld();
        var nav = Island(out _, out _);
        var path = new NavPath();

        Assert.True(nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(20, 0, 2), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        // Ground column 11 ends at x = 11.5, and the target's z of 2 is kept, so the snap goes
        // straight to the edge.
        Assert.Equal(new Vector3(11.5f, 0, 2), path.corners[^1]);
        AssertWalkable(nav, path);

        // The start is far from any ground and isn't snapped. The call returns false and must also
        // clear the corners left by the query above.
        Assert.False(nav.CalculatePath(new Vector3(40, 0, 40), new Vector3(1, 0, 1), path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Unreachable_region_gives_a_partial_path()
    {
        using var world = new TestWorld();
        var nav = Island(out _, out var walls);
        // Takes the rock tile from the wall itself and fills rows 4 and 5 with it, which closes
        // the gap and splits the map in two. The path then ends at the wall's near face, x = 4.5.
        WorldFixtures.Fill(walls, walls.GetTile(new Vector3Int(5, 0))!, 5, 4, 5, 5);
        var path = new NavPath();

        Assert.True(nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 1), path));
        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.Equal(4.5f, path.corners[^1].X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Agent_arrives_within_the_stopping_distance_with_zero_velocity(float stoppingDistance)
    {
        using var world = new TestWorld();
        Island(out _, out _);
        var walker = new SceneObject("Player") { Position = new Vector3(2, 0, 1) };
        var agent = walker.AddComponent<NavAgent>();
        agent.stoppingDistance = stoppingDistance;

        Assert.True(agent.SetDestination(new Vector3(8, 0, 1)));
        // The path is worked out within SetDestination, so nothing is pending even before a frame
        // has run.
        Assert.False(agent.pathPending);
        Assert.Equal(new Vector3(8, 0, 1), agent.destination);
        world.Frames(10);
        Assert.True(agent.velocity.LengthSquared() > 0);

        world.Frames(600);
        Assert.True(agent.remainingDistance <= stoppingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The last leg from the wall to (8, 1) is longer than 1.5, so in all three cases the agent
        // stops on a straight run and the path distance left equals the direct distance.
        Assert.Equal(stoppingDistance, Vector3.Distance(walker.Position, new Vector3(8, 0, 1)), 3);
    }

    [Fact]
    public void Agent_walks_to_the_snapped_point_of_an_off_area_destination()
    {
        using var world = new TestWorld();
        Island(out _, out _);
        var walker = new SceneObject("Player") { Position = new Vector3(9, 0, 1) };
        var agent = walker.AddComponent<NavAgent>();
        agent.stoppingDistance = 0.5f;

        // The destination snaps to the edge at x = 11.5, and stopping 0.5 short of that leaves the
        // walker at 11.
        Assert.True(agent.SetDestination(new Vector3(15, 0, 1)));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        world.Frames(300);

        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(11f, walker.Position.X, 3);
    }

    [Fact]
    public void Stopped_agent_holds_still_and_warp_places_it_on_the_area()
    {
        using var world = new TestWorld();
        Island(out _, out _);
        var walker = new SceneObject("Player") { Position = new Vector3(1, 0, 1) };
        var agent = walker.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(4, 0, 1));
        agent.isStopped = true;
        world.Frames(30);
        Assert.Equal(new Vector3(1, 0, 1), walker.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // The point is in the middle of the wall, equally far from both faces, so either 4.5 or
        // 5.5 is a correct landing place. Warping also drops the path set earlier.
        Assert.True(agent.Warp(new Vector3(5, 0, 1)));
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.True(walker.Position.X is 4.5f or 5.5f);
    }

    [Fact]
    public void Setting_velocity_moves_an_agent_without_a_path_but_not_off_the_area()
    {
        using var world = new TestWorld();
        Island(out _, out _);
        var walker = new SceneObject("Player") { Position = new Vector3(10, 0, 1) };
        var agent = walker.AddComponent<NavAgent>();
        for (int i = 0; i < 120; i++)
        {
            // Set again before each frame, so the agent keeps pushing towards the edge at 11.5
            // after it gets there. The lower bound of 11 shows that it did move.
            agent.velocity = new Vector3(3, 0, 0);
            world.Frame();
        }
        Assert.InRange(walker.Position.X, 11f, 11.5f);
    }

    [Fact]
    public void Changing_walkable_tiles_patches_the_bake()
    {
        using var world = new TestWorld();
        var nav = Island(out var ground, out _);
        var path = new NavPath();
        Assert.True(nav.IsWalkable(new Vector3(3, 0, 2)));

        // The second cell coordinate maps to world z, so this is the tile under (3, 0, 2). No
        // frame runs before the next query, which must see the change by itself.
        ground.ClearTile(new Vector3Int(3, 2));
        Assert.False(nav.IsWalkable(new Vector3(3, 0, 2)));
        Assert.True(nav.CalculatePath(new Vector3(1, 0, 2), new Vector3(3, 0, 2), path));
        Assert.Equal(NavPathStatus.Partial, path.status);

        ground.SetTile(new Vector3Int(3, 2), WorldFixtures.Tile("sand"));
        Assert.True(nav.CalculatePath(new Vector3(1, 0, 2), new Vector3(3, 0, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.status);

        // Growing the map past its old edge bakes it again.
        WorldFixtures.Fill(ground, WorldFixtures.Tile("sand"), 12, 0, 14, 0);
        // The old ground ended at column 11, so this point had no place in the earlier bake.
        Assert.True(nav.IsWalkable(new Vector3(14, 0, 0)));
    }

    [Fact]
    public void Walking_agent_finds_its_way_again_when_an_obstacle_blocks_the_path()
    {
        using var world = new TestWorld();
        Island(out _, out _);
        var walker = new SceneObject("Player") { Position = new Vector3(1, 0, 4) };
        var agent = walker.AddComponent<NavAgent>();
        Assert.True(agent.SetDestination(new Vector3(9, 0, 4)));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        world.Frames(40);
        // Confirms that the walker is under way but still left of the wall, so the crate closes
        // the gap ahead of it.
        Assert.InRange(walker.Position.X, 1.5f, 4f);

        // Closing the only gap in the wall leaves the target out of reach.
        var crate = new SceneObject("Crate") { Position = new Vector3(5, 0, 4.5f) };
        // Two deep around z = 4.5, it spans 3.5 to 5.5 and so covers both open rows.
        // SetDestination isn't called again: the agent has to notice the block and find a new path
        // while it walks.
        crate.AddComponent<NavObstacle>().size = new Vector3(1, 1, 2);
        world.Frames(400);

        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.Equal(4.5f, walker.Position.X, 3);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
    }

    /// <summary>
    /// The crate ends at (3, 0, 4) in all four cases, so one set of checks serves them; what
    /// differs is how the grid gets to learn of the move.
    /// </summary>
    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("twice between queries")]
    [InlineData("while the grid is off")]
    public void Moved_obstacle_frees_the_nodes_it_left_and_blocks_those_it_entered(string moved)
    {
        using var world = new TestWorld();
        var nav = Island(out _, out _);
        var cart = new SceneObject("Cart");
        var crate = new SceneObject("Crate", cart) { Position = new Vector3(2, 0, 1) };
        crate.AddComponent<NavObstacle>();
        // Shares the node at (2, 1) with the crate.
        var rock = new SceneObject("Rock") { Position = new Vector3(2, 0, 1.5f) }.AddComponent<NavObstacle>();
        // Spans z from 0.5 to 2.5 and so blocks (2, 2) as well as the shared node.
        rock.size = new Vector3(1, 1, 2);
        Assert.False(nav.IsWalkable(new Vector3(2, 0, 1)));
        Assert.True(nav.IsWalkable(new Vector3(3, 0, 4)));

        switch (moved)
        {
            case "itself": crate.Position = new Vector3(3, 0, 4); break;
            // The parent starts at the origin, so this shifts the crate by the same amount: (2, 0,
            // 1) + (1, 0, 3) = (3, 0, 4).
            case "its parent": cart.Position = new Vector3(1, 0, 3); break;
            case "twice between queries":
                // A stop with no query in between; the node at (8, 5) must not be left blocked by
                // it.
                crate.Position = new Vector3(8, 0, 5);
                crate.Position = new Vector3(3, 0, 4);
                break;
            default:
                // The move happens while the grid is disabled, so it must be caught up with once
                // the grid is enabled again.
                nav.Enabled = false;
                crate.Position = new Vector3(3, 0, 4);
                nav.Enabled = true;
                break;
        }

        Assert.False(nav.IsWalkable(new Vector3(3, 0, 4)));
        // The crate has left, but the rock still covers this node. Freeing whatever the crate had
        // covered, without regard to other obstacles, would fail here.
        Assert.False(nav.IsWalkable(new Vector3(2, 0, 1)));
        Assert.True(nav.IsWalkable(new Vector3(8, 0, 5)));
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(1, 0, 4), new Vector3(4, 0, 4), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // A straight run along z = 4 would have two corners; the crate at x = 3 forces a bend.
        Assert.True(path.corners.Count > 2);
        AssertWalkable(nav, path);

        // The next move is heard too, and the rock alone still holds the node they shared.
        crate.Position = new Vector3(1, 0, 4);
        Assert.True(nav.IsWalkable(new Vector3(3, 0, 4)));
        Assert.False(nav.IsWalkable(new Vector3(1, 0, 4)));
        Assert.False(nav.IsWalkable(new Vector3(2, 0, 1)));
        rock.Enabled = false;
        Assert.True(nav.IsWalkable(new Vector3(2, 0, 1)));
        Assert.True(nav.IsWalkable(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void Walking_agent_is_held_by_an_obstacle_moved_into_the_gap_and_walks_on_once_it_moves_away()
    {
        using var world = new TestWorld();
        Island(out _, out _);
        // Parked in the corner, away from the route along z = 4, so the first path is complete.
        var crate = new SceneObject("Crate") { Position = new Vector3(0, 0, 0) };
        crate.AddComponent<NavObstacle>().size = new Vector3(1, 1, 2);
        var walker = new SceneObject("Player") { Position = new Vector3(1, 0, 4) };
        var agent = walker.AddComponent<NavAgent>();
        Assert.True(agent.SetDestination(new Vector3(9, 0, 4)));
        world.Frames(40);

        crate.Position = new Vector3(5, 0, 4.5f);
        world.Frames(400);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.Equal(4.5f, walker.Position.X, 3);

        crate.Position = new Vector3(0, 0, 0);
        // The agent has settled for the partial path, so the destination is set again; the query
        // must already see the gap open, before any frame runs.
        Assert.True(agent.SetDestination(new Vector3(9, 0, 4)));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        world.Frames(400);
        Assert.Equal(9f, walker.Position.X, 3);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.3f)]
    public void Patched_grid_agrees_with_a_fresh_bake_while_obstacles_move_about(int subdivisions, float agentRadius)
    {
        using var world = new TestWorld();
        // 32 x 32 cells cut into three rooms by walls with one-cell doors, so moved crates close and open them.
        var sand = WorldFixtures.Tile("sand");
        var rock = WorldFixtures.Tile("rock");
        var ground = WorldFixtures.Layer("Ground");
        var walls = WorldFixtures.Layer("Walls");
        WorldFixtures.Fill(ground, sand, 0, 0, 31, 31);
        WorldFixtures.Fill(walls, rock, 16, 0, 16, 31);
        WorldFixtures.Fill(walls, rock, 0, 20, 15, 20);
        walls.ClearTile(new Vector3Int(16, 10));
        walls.ClearTile(new Vector3Int(5, 20));
        // Both grids read the same tilemaps and settings and live among the same obstacles, so a
        // difference between them comes from patching.
        NavGrid Grid(string name)
        {
            var g = new SceneObject(name).AddComponent<NavGrid>();
            g.walkableLayers.Add(ground);
            g.blockingLayers.Add(walls);
            g.subdivisions = subdivisions;
            g.agentRadius = agentRadius;
            return g;
        }
        var patched = Grid("Patched");
        var fresh = Grid("Fresh");
        // A fixed seed repeats the same moves and queries on each run, so the move number in a
        // failure message can be traced again.
        var rand = new Random(5);
        // A whole cell from 0 to 31 plus an offset from -0.5 up to 0.5 covers the full ground,
        // walls and blocked nodes included.
        Vector3 Anywhere() => new(rand.Next(0, 32) + (float)rand.NextDouble() - 0.5f, 0, rand.Next(0, 32) + (float)rand.NextDouble() - 0.5f);
        var doors = new[] { new Vector3(16, 0, 10), new Vector3(5, 0, 20) };
        var crates = new List<NavObstacle>();
        for (int i = 0; i < 10; i++)
        {
            var crate = new SceneObject($"Crate {i}") { Position = Anywhere() }.AddComponent<NavObstacle>();
            // The first five crates keep the default size because the scripted pocket moves below
            // use them; the others are 1 to 3 cells wide and deep, as the upper bound of Next is
            // exclusive.
            if (i >= 5) crate.size = new Vector3(rand.Next(1, 4), 1, rand.Next(1, 4));
            crates.Add(crate);
        }
        // From here on, this grid is not told to bake again and has to follow the crates by
        // itself.
        patched.Bake();
        var a = new NavPath();
        var b = new NavPath();
        // First the small crates shut off the map's corner and a cell against the wall, then they wander.
        var pockets = new[] { new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(14, 0, 5), new Vector3(15, 0, 4), new Vector3(15, 0, 6) };
        for (int move = 0; move < 60; move++)
        {
            var crate = move < pockets.Length ? crates[move] : crates[rand.Next(crates.Count)];
            // Now and then into a door, and now and then only a small step.
            crate.Owner.Position = move < pockets.Length ? pockets[move] : rand.Next(4) switch
            {
                0 => doors[rand.Next(doors.Length)],
                1 => crate.Owner.Position + new Vector3(rand.Next(-1, 2), 0, rand.Next(-1, 2)),
                _ => Anywhere(),
            };
            // Happens on moves 14, 29, 44 and 59, just after the crate was moved, so switching an
            // obstacle off or on is mixed with a change of place.
            if (move % 15 == 14) crate.Enabled = !crate.Enabled;
            fresh.Bake();

            // Half-unit steps are exact in floating point and reach points between cell centres
            // too, which matters when cells are subdivided.
            for (float z = 0; z < 32; z += 0.5f)
                for (float x = 0; x < 32; x += 0.5f)
                    Assert.True(fresh.IsWalkable(new Vector3(x, 0, z)) == patched.IsWalkable(new Vector3(x, 0, z)), $"move {move}: node at ({x}, {z})");
            for (int k = 0; k < 22; k++)
            {
                // The two pockets every time, then anywhere.
                var from = k switch { 0 => new Vector3(0, 0, 0), 1 => new Vector3(15, 0, 5), _ => Anywhere() };
                // The target is in the same room as both pockets, so while a pocket is shut it is
                // the crates that cut off the route.
                var to = k < 2 ? new Vector3(10, 0, 10) : Anywhere();
                Assert.Equal(fresh.CalculatePath(from, to, a), patched.CalculatePath(from, to, b));
                Assert.True(a.status == b.status, $"move {move}: {from} to {to} is {a.status} fresh, {b.status} patched");
                // Compares where the paths end and not the corners between. An invalid path has no
                // corners, so the last one is read only when there is one.
                if (a.corners.Count > 0) Assert.Equal(a.corners[^1], b.corners[^1]);
            }
        }
    }
}
