/*
 * Walks agents over a navigation surface on a headless host and checks where they end up, how they
 * treat obstacles and each other, and how they get on and off the surface. Most tests place agents
 * through a NavWorld, give an order with SetDestination, step the host's frames and then read the
 * scene object's position and the agent's path state. Orders are planned at once, but movement
 * happens only while frames are stepped. The expected positions come from speed times simulated
 * time, so changing a speed, start or duration means working out the asserted numbers again.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void Agent_reaches_its_destination_at_its_speed_facing_where_it_walked()
    {
        using var world = new NavWorld();
        var agent = world.AddAgent(new Vector3(-6f, 0f, 0f), speed: 4f);

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));
        Assert.True(agent.HasPath);
        Assert.Equal(12f, agent.RemainingDistance, 3);
        world.Host.StepSeconds(1.5);
        // 1.5 s at 4 units per second is 6 units, which takes the agent from -6 to 0, halfway
        // along its 12 units.
        Assert.Equal(0f, agent.SceneObject.Position.X, 1);
        Assert.Equal(6f, agent.RemainingDistance, 1);
        int frames = 0;
        // The cap of 600 frames keeps an agent that never arrives from hanging the run; the range
        // check afterwards then fails. That check adds the 90 frames already stepped, 1.5 s at 60
        // frames a second.
        while (agent.HasPath && frames < 600)
        {
            world.Host.StepFrame();
            frames++;
        }

        // 12 units at 4 per second: 3 s in all, within a frame.
        Assert.InRange(90 + frames, 179, 181);
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.SceneObject.Position);
        Assert.Equal(0f, agent.RemainingDistance);
        // Walking along +X is a yaw of 90 degrees.
        Assert.Equal(90f, agent.SceneObject.EulerAngles.Y, 1);
    }

    [Fact]
    public void Agent_stops_where_it_is_when_its_path_is_reset()
    {
        using var world = new NavWorld();
        var agent = world.AddAgent(new Vector3(-6f, 0f, 0f), speed: 4f);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        world.Host.StepSeconds(1);

        agent.ResetPath();
        // Read after the reset and before more frames, so the later comparison shows that no
        // leftover movement is applied.
        Vector3 stoppedAt = agent.SceneObject.Position;
        world.Host.StepSeconds(1);

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(stoppedAt, agent.SceneObject.Position);
        // One second at 4 units per second from -6.
        Assert.Equal(-2f, stoppedAt.X, 1);
    }

    [Fact]
    public void Agent_with_a_stopping_distance_stops_that_far_short()
    {
        using var world = new NavWorld();
        var agent = world.AddAgent(new Vector3(-6f, 0f, 0f), speed: 4f);
        agent.StoppingDistance = 2f;

        agent.SetDestination(new Vector3(6f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => !agent.HasPath, maxSeconds: 5));

        // The goal at 6 less the stopping distance of 2. One frame's step is 4/60, about 0.07, so
        // the tolerance of 0.1 allows for stopping up to a step off.
        Assert.Equal(4f, agent.SceneObject.Position.X, 0.1);
    }

    [Fact]
    public void Two_agents_walking_head_on_pass_each_other()
    {
        using var world = new NavWorld();
        var east = world.AddAgent(new Vector3(-8f, 0f, 0f));
        var west = world.AddAgent(new Vector3(8f, 0f, 0f));

        east.SetDestination(new Vector3(8f, 0f, 0f));
        west.SetDestination(new Vector3(-8f, 0f, 0f));
        // Tracks the smallest gap over the whole walk, since the final positions alone would look
        // the same had the two walked straight through each other.
        float closest = float.MaxValue;
        for (int frame = 0; frame < 600 && (east.HasPath || west.HasPath); frame++)
        {
            world.Host.StepFrame();
            closest = MathF.Min(closest, Vector3.Distance(east.SceneObject.Position, west.SceneObject.Position));
        }

        Assert.Equal(8f, east.SceneObject.Position.X, 0.01);
        Assert.Equal(-8f, west.SceneObject.Position.X, 0.01);
        // Both start on one line and head for each other's start, so without stepping aside the
        // gap would shrink to almost nothing. The limit still lets them brush together a little.
        Assert.True(closest > 0.6f, $"they came within {closest} of each other");
    }

    [Fact]
    public void Agent_walks_round_an_obstacle_and_stays_on_the_surface()
    {
        var wall = NavObstacle.Box(Vector3.Zero, new Vector3(2f, 3f, 12f));
        using var world = new NavWorld(wall);
        var agent = world.AddAgent(new Vector3(-8f, 0f, 0f), speed: 6f);
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        for (int frame = 0; frame < 600 && agent.HasPath; frame++)
        {
            world.Host.StepFrame();
            Vector3 p = agent.SceneObject.Position;
            // Checked after every frame, because a walk that cuts through the wall could still
            // finish at the right place.
            Assert.True(world.Surface.IsWalkable(p), $"off the surface at {p}");
            Assert.False(wall.Covers(p.X, p.Z, 0.2f));
        }

        Assert.Equal(new Vector3(8f, 0f, 0f), agent.SceneObject.Position);
    }

    /// <summary>
    /// 3.2 is just outside the circle of radius 3 but too close to its edge to be walkable, and
    /// 20.3 is a little off the ground; both are near enough to be brought back. At 40 the agent is
    /// too far away and drops off the surface.
    /// </summary>
    [Theory]
    [InlineData(3.2f, true)]
    [InlineData(20.3f, true)]
    [InlineData(40f, false)]
    public void Agent_whose_object_is_moved_off_the_walkable_ground_is_brought_back_or_leaves_the_surface(float x, bool stillOn)
    {
        using var world = new NavWorld(NavObstacle.Circle(Vector3.Zero, 3f));
        var agent = world.AddAgent(new Vector3(6f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));

        // The position is written directly on the object, not through the agent, so the frame
        // stepped next is what makes the agent deal with it.
        agent.SceneObject.Position = new Vector3(x, 0f, 0f);
        world.Host.StepFrame();

        Assert.Equal(stillOn, agent.IsOnNavMesh);
        Assert.Equal(stillOn, world.Surface.IsWalkable(agent.SceneObject.Position));
        // An agent that has left the surface refuses orders, which is why the result follows the
        // same flag.
        Assert.Equal(stillOn, agent.SetDestination(new Vector3(10f, 0f, 5f)));
    }

    [Fact]
    public void Agent_sent_into_an_obstacle_stops_at_its_edge()
    {
        // The box covers X from 2 to 8, so the goal at X = 4 lies inside it, and its west face is
        // the nearest one.
        var castle = NavObstacle.Box(new Vector3(5f, 0f, 0f), new Vector3(6f, 4f, 6f));
        using var world = new NavWorld(castle);
        var agent = world.AddAgent(new Vector3(-10f, 0f, 0f), speed: 8f);

        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => !agent.HasPath, maxSeconds: 5));

        // The agent's centre should halt about 0.5 in front of the face at X = 2, which is 1.5;
        // the extra 0.01 absorbs rounding.
        Assert.InRange(agent.SceneObject.Position.X, 1f, 1.51f);
    }

    [Fact]
    public void Many_agents_sent_to_one_point_end_spread_round_it_not_stacked()
    {
        using var world = new NavWorld();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 30; i++)
        {
            // Lays out six columns and five rows, 2 units apart. The division i / 6 is between
            // integers, so agent 13 is in column 1, row 2, at (-13, 0, -6).
            agents.Add(world.AddAgent(new Vector3(-15f + (i % 6 * 2f), 0f, -10f + (i / 6 * 2f)), speed: 3.5f));
        }

        var point = new Vector3(8f, 0f, 4f);
        foreach (var agent in agents)
        {
            Assert.True(agent.SetDestination(point));
        }

        // Only one agent can stand on the point itself, so this passes only if the others give up
        // their walk once the crowd round it holds them off.
        Assert.True(world.Host.RunUntil(() => agents.TrueForAll(a => !a.HasPath), maxSeconds: 20));
        // One more second lets any remaining pushes act, so the spacing is measured on a crowd
        // that has had time to settle.
        world.Host.StepSeconds(1);

        float closest = float.MaxValue;
        float farthest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 p = agents[i].SceneObject.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(p, point));
            // Starting at i + 1 visits each pair once and never compares an agent with itself.
            for (int j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, Vector3.Distance(p, agents[j].SceneObject.Position));
            }
        }

        // Thirty agents of radius 0.5 need a disc of about 3.5 units; none stands inside another.
        Assert.True(closest > 0.8f, $"two agents only {closest} apart");
        Assert.True(farthest < 5f, $"an agent stopped {farthest} from the point: " + string.Join(" ", agents.Select(a => $"({a.SceneObject.Position.X:0.0},{a.SceneObject.Position.Z:0.0})")));
    }

    [Fact]
    public void Agents_placed_on_one_spot_move_apart()
    {
        // Two agents at the same position have no direction between them to be pushed along, so
        // the separation has to find one by other means.
        using var world = new NavWorld();
        var a = world.AddAgent(new Vector3(2f, 0f, 2f));
        var b = world.AddAgent(new Vector3(2f, 0f, 2f));

        world.Host.StepSeconds(1);

        // Two radii of 0.5 touch at a distance of 1; 0.95 leaves room for a slight remaining
        // overlap.
        Assert.True(Vector3.Distance(a.SceneObject.Position, b.SceneObject.Position) > 0.95f);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(-0.3f, true)]
    [InlineData(5f, false)]
    public void Enabling_places_the_agent_on_the_surface_only_when_it_is_near(float height, bool placed)
    {
        using var world = new NavWorld();
        var agent = world.AddAgent(new Vector3(3f, 0f, 3f));
        // Disabled before the move, so that enabling, and not a correction during a frame, is what
        // puts the agent on the surface.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.SceneObject.Position = new Vector3(3.2f, height, 3.1f);

        agent.Enabled = true;

        Assert.Equal(placed, agent.IsOnNavMesh);
        // A placed agent is set to the ground height of 0, while one that was too far away keeps
        // the height it was given.
        Assert.Equal(placed ? 0f : height, agent.SceneObject.Position.Y);
        Assert.Equal(placed, agent.SetDestination(new Vector3(-5f, 0f, 0f)));
    }

    [Fact]
    public void Disabling_forgets_the_walk_and_enabling_again_puts_the_agent_back_on_the_surface()
    {
        using var world = new NavWorld();
        var agent = world.AddAgent(new Vector3(0f, 0f, 0f), speed: 2f);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        world.Host.StepSeconds(1);

        agent.Enabled = false;
        // Moves the object slightly under the ground and sideways while the agent is off, leaving
        // X alone for the check below.
        agent.SceneObject.Position = new Vector3(agent.SceneObject.Position.X, -0.085f, 0.3f);
        world.Host.StepSeconds(1);
        Assert.False(agent.HasPath);
        // One second at 2 units per second before disabling; the second spent disabled must add
        // nothing.
        Assert.Equal(2f, agent.SceneObject.Position.X, 1);

        agent.Enabled = true;

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.SceneObject.Position.Y);
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 5f)));
        // About 4.7 units remain at 2 per second, roughly 2.4 s, well inside the limit.
        Assert.True(world.Host.RunUntil(() => !agent.HasPath, maxSeconds: 5));
        Assert.Equal(5f, agent.SceneObject.Position.Z, 3);
    }

    [Fact]
    public void Agent_enabled_before_the_surface_exists_is_placed_when_it_is_built()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("Early") { LocalPosition = new Vector3(1f, 0.2f, 1f) };
        var agent = so.AddComponent<NavAgent>();
        host.Engine.Scene.Add(so);
        Assert.False(agent.IsOnNavMesh);

        // No frame is stepped between this call and the checks, so building the surface must
        // itself place the agents that are already waiting in the scene.
        host.Engine.GetSystem<NavigationSystem>().Build(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f), 0f, obstacles: null);

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, so.Position.Y);
    }

    [Fact]
    public void Copies_of_a_template_or_of_a_live_agent_walk_their_own_paths()
    {
        using var world = new NavWorld();
        // The template is never added to the scene; only its instances are.
        var template = new SceneObject("Unit");
        template.AddComponent<NavAgent>().Speed = 5f;
        var a = world.Host.Engine.Scene.Instantiate(template, new Vector3(-5f, 0f, -5f), Quaternion.Identity).GetComponent<NavAgent>()!;
        var b = world.Host.Engine.Scene.Instantiate(template, new Vector3(-5f, 0f, 5f), Quaternion.Identity).GetComponent<NavAgent>()!;

        a.SetDestination(new Vector3(5f, 0f, -5f));
        b.SetDestination(new Vector3(-10f, 0f, 5f));
        // Copied while a is in the middle of an order, to show that the copy is placed on the
        // surface but does not inherit the path.
        var c = world.Host.Engine.Scene.Instantiate(a.SceneObject, new Vector3(5f, 0f, 5f), Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.True(c.IsOnNavMesh);
        Assert.False(c.HasPath);
        c.SetDestination(new Vector3(10f, 0f, 10f));
        Assert.True(world.Host.RunUntil(() => !a.HasPath && !b.HasPath && !c.HasPath, maxSeconds: 5));

        Assert.Equal(new Vector3(5f, 0f, -5f), a.SceneObject.Position);
        Assert.Equal(new Vector3(-10f, 0f, 5f), b.SceneObject.Position);
        Assert.Equal(new Vector3(10f, 0f, 10f), c.SceneObject.Position);
        // Three instances are registered; the template must not be counted.
        Assert.Equal(3, world.Navigation.Agents.Count);
    }

    /// <summary>
    /// Copies the corners out by index, so that two paths can be compared as plain lists, element
    /// by element.
    /// </summary>
    private static List<Vector3> Corners(NavPath path) => [.. Enumerable.Range(0, path.Count).Select(i => path[i])];

    /// <summary>
    /// Orders repeated from the same spot reuse the walk just planned; whatever the reuse, every
    /// order leaves the walk a fresh search from where the agent stands, on the current surface,
    /// would give (the same corners, walking again after a reset, a copy planning its own).
    /// </summary>
    [Fact]
    public void Repeated_orders_leave_the_walk_a_fresh_search_gives()
    {
        var wall = NavObstacle.Box(Vector3.Zero, new Vector3(2f, 3f, 12f));
        using var world = new NavWorld(wall);
        var goal = new Vector3(8f, 0f, -1f);
        var agent = world.AddAgent(new Vector3(-8f, 0f, 1f));
        Vector3 start = agent.SceneObject.Position;
        var fresh = new NavPath();
        world.Surface.FindPath(start, goal, fresh);
        // A straight walk has just two corners. More than two proves the wall forces a detour,
        // without which the comparisons below would show little.
        Assert.True(fresh.Count > 2);

        // No frame is stepped between these orders, so the agent still stands at its start and
        // each one may reuse the same plan.
        for (int order = 0; order < 3; order++)
        {
            Assert.True(agent.SetDestination(goal));
            Assert.Equal(Corners(fresh), Corners(agent.Path));
        }

        agent.ResetPath();
        // The goal and the spot are unchanged, yet the order must start the walk again and not be
        // dismissed as a repeat.
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(Corners(fresh), Corners(agent.Path));

        // From where it has walked to, not from where it was first sent.
        world.Host.StepSeconds(0.5);
        Vector3 here = agent.SceneObject.Position;
        Assert.NotEqual(start, here);
        agent.SetDestination(goal);
        // Refills the same path object from the new position, so the expected corners from here on
        // start at the agent's present place.
        world.Surface.FindPath(here, goal, fresh);
        Assert.Equal(Corners(fresh), Corners(agent.Path));

        // A copy standing on the same spot plans its own walk.
        var copy = world.Host.Engine.Scene.Instantiate(agent.SceneObject, here, Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.True(copy.SetDestination(goal));
        Assert.Equal(Corners(fresh), Corners(copy.Path));

        // The wall taken away: the same order from the same spot goes straight.
        world.Navigation.Build(new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, 20f), 0f, null);
        // Read again after the rebuild, because the expected line starts from wherever the agent
        // stands on the new surface.
        here = agent.SceneObject.Position;
        Assert.True(agent.SetDestination(goal));
        Assert.Equal([here with { Y = 0f }, goal], Corners(agent.Path));
    }
}
