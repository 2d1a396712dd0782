using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Holds the level's walkable surface and moves every enabled <see cref="NavAgent"/> once per
/// frame, after the every-frame calls: along its path, then apart from its neighbours, then back
/// onto walkable ground if the crowd pushed it off. A level loader builds the surface once:
/// <c>engine.GetSystem&lt;NavigationSystem&gt;().Build(min, max, groundY, obstacles)</c>.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    // An agent that runs into a wall plans again, but not more often than this.
    private const float ReplanInterval = 0.5f;

    private readonly List<NavAgent> _agents = [];
    private readonly NavCrowd _crowd = new();

    // The agents' parent (most often the level) as placing them in the world needs it.
    private ParentFrame _frame;

    /// <summary>Navigation runs before animation, so animators see this frame's walking.</summary>
    public override int Order => 100;

    /// <summary>The current level's surface; null before the first level is built.</summary>
    public NavSurface? Surface { get; private set; }

    /// <summary>
    /// How near the surface an agent's object must be, in world units both up-down and sideways,
    /// to be placed onto it when the agent is enabled.
    /// </summary>
    public float PlacementReach { get; set; } = 1f;

    /// <summary>The enabled agents, in no particular order.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Builds a surface (see <see cref="NavSurface.Build"/>) and makes it the current one.</summary>
    public NavSurface Build(Vector3 boundsMin, Vector3 boundsMax, float groundHeight, IEnumerable<NavObstacle>? obstacles, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        var surface = NavSurface.Build(boundsMin, boundsMax, groundHeight, obstacles, cellSize, agentRadius);
        SetSurface(surface);
        return surface;
    }

    /// <summary>
    /// Makes <paramref name="surface"/> the one agents walk on (null: none). Every enabled agent
    /// drops its walk and is placed onto the new surface if it stands near it.
    /// </summary>
    public void SetSurface(NavSurface? surface)
    {
        Surface = surface;
        foreach (var agent in _agents)
        {
            agent.ResetPath();
            agent.ForgetPlannedWalk();
            Place(agent);
        }
    }

    /// <summary>Room for <paramref name="agents"/> more agents than are walking now, so that a crowd waking in a fight grows no list.</summary>
    public void Reserve(int agents)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(agents);
        _agents.EnsureCapacity(_agents.Count + agents);
    }

    internal void Register(NavAgent agent)
    {
        if (agent.Slot >= 0)
        {
            return;
        }

        agent.System = this;
        agent.Slot = _agents.Count;
        _agents.Add(agent);
        Place(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0 || slot >= _agents.Count || !ReferenceEquals(_agents[slot], agent))
        {
            return;
        }

        int last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].Slot = slot;
        _agents.RemoveAt(last);
        agent.Slot = -1;
        agent.OnSurface = false;
    }

    /// <summary>Puts the agent's object onto the surface when it stands within reach of it.</summary>
    internal bool Place(NavAgent agent)
    {
        agent.OnSurface = false;
        if (Surface is not { } surface)
        {
            return false;
        }

        Vector3 p = agent.SceneObject.Position;
        float standHeight = surface.GroundHeight + agent.BaseOffset;
        if (!(MathF.Abs(p.Y - standHeight) <= PlacementReach)
            || !surface.NearestWalkable(p.X, p.Z, region: -1, PlacementReach, out float x, out float z))
        {
            return false;
        }

        agent.SceneObject.Position = new Vector3(x, standHeight, z);
        agent.OnSurface = true;
        return true;
    }

    /// <summary>
    /// Brings back onto walkable ground an agent whose object something else has moved: to the
    /// nearest open point within reach, or off the surface when there is none.
    /// </summary>
    internal bool Resettle(NavAgent agent, NavSurface surface)
    {
        Vector3 p = agent.SceneObject.Position;
        if (surface.TryCellOf(p.X, p.Z, out int cell) && surface.IsWalkableCell(cell))
        {
            return true;
        }

        if (surface.NearestWalkable(p.X, p.Z, region: -1, PlacementReach, out float x, out float z))
        {
            agent.SceneObject.Position = new Vector3(x, p.Y, z);
            return true;
        }

        agent.ResetPath();
        agent.OnSurface = false;
        return false;
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate(float deltaSeconds)
    {
        if (Surface is not { } surface || deltaSeconds <= 0f || _agents.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.OnSurface)
            {
                Walk(agent, surface, deltaSeconds);
            }
        }

        _crowd.Separate(_agents, deltaSeconds);
        float now = (float)Engine.Time.Time;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.OnSurface)
            {
                Settle(agent, surface, deltaSeconds, now);
            }
        }

        _frame.Forget();
    }

    /// <inheritdoc/>
    protected override void OnShutdown()
    {
        _agents.Clear();
        Surface = null;
    }

    /// <summary>Steps the agent along its corners by its speed; the result waits in its step scratch.</summary>
    private static void Walk(NavAgent agent, NavSurface surface, float dt)
    {
        Vector3 here = agent.SceneObject.Position;
        var position = new Vector2(here.X, here.Z);
        if (!surface.TryCellOf(position.X, position.Y, out int cell) || !surface.IsWalkableCell(cell))
        {
            // Something else moved the object; bring it back before walking on.
            if (!agent.System!.Resettle(agent, surface))
            {
                agent.Walked = false;
                agent.StepStart = agent.StepTarget = position;
                return;
            }

            here = agent.SceneObject.Position;
            position = new Vector2(here.X, here.Z);
        }

        agent.StepStart = position;
        agent.Walked = false;
        agent.Push = Vector2.Zero;
        if (agent.HasPath)
        {
            var corners = agent.Corners;
            float budget = agent.Speed * dt;
            Vector2 start = position;
            while (budget > 0f && agent.NextCorner < corners.Length)
            {
                var corner = new Vector2(corners[agent.NextCorner].X, corners[agent.NextCorner].Z);
                float gap = Vector2.Distance(position, corner);
                if (gap <= budget)
                {
                    position = corner;
                    budget -= gap;
                    agent.NextCorner++;
                }
                else
                {
                    position += (corner - position) * (budget / gap);
                    budget = 0f;
                }
            }

            if (agent.NextCorner >= corners.Length)
            {
                agent.FinishWalk(arrived: true);
            }
            else if (agent.StoppingDistance > 0f && agent.RemainingDistanceFrom(position) <= agent.StoppingDistance)
            {
                agent.FinishWalk(arrived: true);
            }

            Vector2 moved = position - start;
            if (moved.LengthSquared() > 1e-10f)
            {
                agent.Heading = Vector2.Normalize(moved);
                agent.Walked = true;
            }
        }

        agent.StepTarget = position;
    }

    /// <summary>Adds the crowd's push, keeps the result on walkable cells, writes the pose.</summary>
    private void Settle(NavAgent agent, NavSurface surface, float dt, float now)
    {
        Vector2 from = agent.StepStart;
        Vector2 to = agent.StepTarget + agent.Push;
        bool blocked = false;
        if (!IsOpen(surface, to))
        {
            // Slide along the blocked cell's side rather than stopping dead.
            blocked = true;
            var alongX = new Vector2(to.X, from.Y);
            var alongZ = new Vector2(from.X, to.Y);
            to = IsOpen(surface, alongX) ? alongX : IsOpen(surface, alongZ) ? alongZ : from;
        }

        var so = agent.SceneObject;
        var parent = so.Parent;
        if (parent is not null)
        {
            _frame.Use(parent);
        }

        Vector2 delta = to - from;
        if (delta.LengthSquared() > 1e-12f)
        {
            var position = new Vector3(to.X, surface.GroundHeight + agent.BaseOffset, to.Y);
            if (parent is null)
            {
                so.LocalPosition = position;
            }
            else
            {
                _frame.SetPosition(so, position);
            }
        }

        agent.Velocity = new Vector3(delta.X / dt, 0f, delta.Y / dt);
        if (agent.Walked)
        {
            Turn(agent, parent, dt);
        }

        if (blocked && agent.HasPath && now >= agent.NextReplanTime)
        {
            // Shoved round a corner off its leg: plan again from where it stands.
            agent.NextReplanTime = now + ReplanInterval;
            var end = agent.Destination;
            agent.SetDestination(end);
        }
    }

    private static bool IsOpen(NavSurface surface, Vector2 p) => surface.TryCellOf(p.X, p.Y, out int cell) && surface.IsWalkableCell(cell);

    /// <summary>Turns the object's heading (about the vertical only) toward where it walks, at its angular speed.</summary>
    private void Turn(NavAgent agent, SceneObject? parent, float dt)
    {
        var so = agent.SceneObject;

        // The world rotation as the object would work it out, without bringing its pose up to
        // date: the walk has just moved it, and the turn below stales it again.
        Quaternion rotation = parent is null ? so.LocalRotation : Quaternion.Normalize(_frame.ParentRotation * so.LocalRotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float current = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(agent.Heading.X, agent.Heading.Y);
        float diff = wanted - current;
        diff -= MathF.Floor((diff + MathF.PI) / (2f * MathF.PI)) * 2f * MathF.PI;
        float maxTurn = agent.AngularSpeed * Euler.DegToRad * dt;
        float yaw = MathF.Abs(diff) <= maxTurn ? wanted : current + MathF.CopySign(maxTurn, diff);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (parent is null)
        {
            so.LocalRotation = turn;
        }
        else
        {
            _frame.SetRotation(so, turn);
        }
    }
}
