using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

public class NavSurfaceTests
{
    // The shortest ways round with half a unit of clearance: over the end of a 2 x 12 wall
    // (two slanted legs and the 2-unit top), or along the tangents and arc of a circle of 6.5.
    public static TheoryData<string, float> Walls => new()
    {
        { "box", (2f * MathF.Sqrt((7f * 7f) + (6.5f * 6.5f))) + 2f },
        { "turned box", (2f * MathF.Sqrt((7f * 7f) + (6.5f * 6.5f))) + 2f },
        { "circle", (2f * MathF.Sqrt((8f * 8f) - (6.5f * 6.5f))) + (2f * 6.5f * ((MathF.PI / 2f) - MathF.Acos(6.5f / 8f))) },
    };

    private static NavObstacle Wall(string kind) => kind switch
    {
        "box" => NavObstacle.Box(Vector3.Zero, new Vector3(2f, 3f, 12f)),
        "turned box" => NavObstacle.Box(Vector3.Zero, new Vector3(12f, 3f, 2f), Euler.ToQuaternion(0f, 90f, 0f)),
        _ => NavObstacle.Circle(Vector3.Zero, 6f),
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Path_around_an_obstacle_is_near_the_shortest_and_never_crosses_it(string kind, float shortest)
    {
        var wall = Wall(kind);
        using var world = new NavWorld(wall);
        var from = new Vector3(-8f, 0f, 0f);
        var to = new Vector3(8f, 0f, 0f);
        var path = new NavPath();

        Assert.True(world.Surface.FindPath(from, to, path));

        // Grid corners sit a little off the ideal line, so allow a few percent over the shortest;
        // a wandering path (a detour) is far longer, a path through the wall far shorter.
        Assert.InRange(path.Length, shortest * 0.97f, shortest * 1.06f);
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path.End);
        Assert.InRange(path.Count, 3, 6);
        for (int i = 1; i < path.Count; i++)
        {
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                Vector3 p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.False(wall.Covers(p.X, p.Z, 0.2f), $"leg {i} passes through the wall at {p}");
                Assert.True(world.Surface.IsWalkable(p), $"leg {i} leaves the surface at {p}");
            }
        }
    }

    [Fact]
    public void Path_over_open_ground_is_one_straight_leg()
    {
        using var world = new NavWorld(NavObstacle.Circle(new Vector3(0f, 0f, 10f), 2f));
        var path = new NavPath();

        Assert.True(world.Surface.FindPath(new Vector3(-10f, 0f, -3f), new Vector3(12f, 0f, 4f), path));

        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void Path_to_a_point_inside_an_obstacle_ends_at_the_nearest_reachable_point()
    {
        var castle = NavObstacle.Box(new Vector3(5f, 0f, 0f), new Vector3(6f, 4f, 6f));
        using var world = new NavWorld(castle);
        var path = new NavPath();

        Assert.True(world.Surface.FindPath(new Vector3(-10f, 0f, 0f), new Vector3(4f, 0f, 0f), path));

        // The castle's west face is at x = 2; agents keep half a unit (plus a cell's rounding) from it.
        Vector3 end = path.End;
        Assert.True(world.Surface.IsWalkable(end));
        Assert.InRange(end.X, 1f, 2f - 0.49f);
        Assert.InRange(end.Z, -0.3f, 0.3f);
    }

    [Fact]
    public void Path_to_a_walled_off_place_ends_at_the_nearest_point_of_the_start_side()
    {
        // A closed pen of four walls, its west wall nearest to the point inside; the start is outside.
        using var world = new NavWorld(
            NavObstacle.Box(new Vector3(10f, 0f, 5f), new Vector3(9f, 2f, 1f)),
            NavObstacle.Box(new Vector3(10f, 0f, -5f), new Vector3(9f, 2f, 1f)),
            NavObstacle.Box(new Vector3(6f, 0f, 0f), new Vector3(1f, 2f, 11f)),
            NavObstacle.Box(new Vector3(14f, 0f, 0f), new Vector3(1f, 2f, 11f)));
        var inside = new Vector3(9f, 0f, 0f);
        Assert.True(world.Surface.IsWalkable(inside));
        Assert.False(world.Surface.AreConnected(new Vector3(-10f, 0f, 0f), inside));
        var path = new NavPath();

        Assert.True(world.Surface.FindPath(new Vector3(-10f, 0f, 0f), inside, path));

        Assert.True(world.Surface.AreConnected(new Vector3(-10f, 0f, 0f), path.End));
        Assert.InRange(path.End.X, 4.5f, 5.5f);
    }

    [Fact]
    public void Path_from_off_the_surface_is_refused()
    {
        using var world = new NavWorld(NavObstacle.Circle(Vector3.Zero, 3f));
        var path = new NavPath();

        Assert.False(world.Surface.FindPath(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), path));
        Assert.False(world.Surface.FindPath(new Vector3(30f, 0f, 0f), new Vector3(10f, 0f, 0f), path));
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void Ground_edges_and_obstacles_keep_the_agent_radius_clear()
    {
        using var world = new NavWorld(NavObstacle.Circle(Vector3.Zero, 3f));

        Assert.False(world.Surface.IsWalkable(new Vector3(19.8f, 0f, 0f)));
        Assert.True(world.Surface.IsWalkable(new Vector3(19.2f, 0f, 0f)));
        Assert.False(world.Surface.IsWalkable(new Vector3(3.3f, 0f, 0f)));
        Assert.True(world.Surface.IsWalkable(new Vector3(3.8f, 0f, 0f)));
    }
}
