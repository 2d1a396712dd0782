using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Keeps agents from standing inside each other. Each step every agent is hashed into a grid of
/// cells two radii wide; overlapping neighbours push each other apart by half the overlap, all
/// pushes worked out from the same positions so the order of agents does not matter. A walker
/// that bumps into someone ahead steps to its right, so two walkers meeting head-on pass. A
/// walker that touches an agent which has already arrived at the same destination, and stands
/// nearer to it, stops there too: a crowd sent to one point gathers around it instead of
/// shoving forever toward the middle.
/// </summary>
internal sealed class NavCrowd
{
    private const float ContactSlack = 1.05f;

    // Leaning on arrived agents without getting this much closer for this long counts as arrived.
    private const float Progress = 0.02f;
    private const float StuckSeconds = 0.25f;

    private int[] _heads = new int[64];
    private int[] _next = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];

    // Where each agent means to step and its radius, packed, so the neighbour test reads no agent.
    private float[] _x = new float[64];
    private float[] _z = new float[64];
    private float[] _radius = new float[64];
    private int _mask = 63;
    private float _inverseCell = 1f;

    public void Separate(List<NavAgent> agents, float dt)
    {
        int count = agents.Count;
        Prepare(count);
        float maxRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            if (agents[i].OnSurface)
            {
                maxRadius = MathF.Max(maxRadius, agents[i].Radius);
            }
        }

        if (maxRadius <= 0f)
        {
            return;
        }

        _inverseCell = 1f / (2f * maxRadius * ContactSlack);
        Array.Fill(_heads, -1);
        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            if (!agent.OnSurface)
            {
                continue;
            }

            var target = agent.StepTarget;
            int cx = (int)MathF.Floor(target.X * _inverseCell);
            int cz = (int)MathF.Floor(target.Y * _inverseCell);
            int bucket = Bucket(cx, cz);
            _x[i] = target.X;
            _z[i] = target.Y;
            _radius[i] = agent.Radius;
            _cellX[i] = cx;
            _cellZ[i] = cz;
            _next[i] = _heads[bucket];
            _heads[bucket] = i;
        }

        for (int i = 0; i < count; i++)
        {
            if (agents[i].OnSurface)
            {
                agents[i].Push = PushFor(agents, i, dt);
            }
        }
    }

    private Vector2 PushFor(List<NavAgent> agents, int self, float dt)
    {
        var agent = agents[self];
        Vector2 here = agent.StepTarget;
        Vector2 push = Vector2.Zero;
        int leanedOn = 0;
        bool onTheSpot = false;
        int cx = _cellX[self];
        int cz = _cellZ[self];
        float hereX = _x[self];
        float hereZ = _z[self];
        float radius = _radius[self];
        for (int oz = -1; oz <= 1; oz++)
        {
            for (int ox = -1; ox <= 1; ox++)
            {
                int nx = cx + ox;
                int nz = cz + oz;
                for (int j = _heads[Bucket(nx, nz)]; j >= 0; j = _next[j])
                {
                    // Buckets are shared by distant cells; only agents really in this cell count.
                    if (j == self || _cellX[j] != nx || _cellZ[j] != nz)
                    {
                        continue;
                    }

                    // Most neighbours in the nine cells are out of touch: told from the packed data alone.
                    float dx = hereX - _x[j];
                    float dz = hereZ - _z[j];
                    float contact = (radius + _radius[j]) * ContactSlack;
                    if ((dx * dx) + (dz * dz) >= contact * contact)
                    {
                        continue;
                    }

                    push += PushFrom(agent, agents[j], here, ref leanedOn, ref onTheSpot);
                }
            }
        }

        if (agent.HasPath)
        {
            JudgeArrival(agent, leanedOn > 0, onTheSpot, dt);
        }

        float limit = MathF.Max(agent.Speed, 1f) * dt;
        float length = push.Length();
        return length > limit ? push * (limit / length) : push;
    }

    private static Vector2 PushFrom(NavAgent agent, NavAgent other, Vector2 here, ref int leanedOn, ref bool onTheSpot)
    {
        Vector2 away = here - other.StepTarget;
        float reach = agent.Radius + other.Radius;
        float distanceSquared = away.LengthSquared();
        float contact = reach * ContactSlack;
        if (distanceSquared >= contact * contact)
        {
            return Vector2.Zero;
        }

        if (agent.HasPath && other.Arrived && !other.HasPath && SharesGoalAhead(agent, other, here, reach, out float gapToGoal))
        {
            leanedOn++;
            onTheSpot |= gapToGoal <= reach * 1.5f;
        }

        if (distanceSquared >= reach * reach)
        {
            return Vector2.Zero;
        }

        float distance = MathF.Sqrt(distanceSquared);
        Vector2 direction = distance > 1e-4f ? away / distance : CoincidentDirection(agent, other);
        float overlap = reach - distance;
        Vector2 push = direction * (overlap * 0.5f);
        if (agent.Walked && agent.HasPath && Vector2.Dot(agent.Heading, -direction) > 0.5f)
        {
            // Someone in the way: lean to the right of the heading (left if they are already to the right).
            var right = new Vector2(agent.Heading.Y, -agent.Heading.X);
            float side = (agent.Heading.X * -direction.Y) - (agent.Heading.Y * -direction.X);
            push += (side >= 0f ? right : -right) * (overlap * 0.5f);
        }

        return push;
    }

    private static void JudgeArrival(NavAgent agent, bool leaning, bool onTheSpot, float dt)
    {
        if (!leaning)
        {
            agent.StuckTime = 0f;
            agent.BestGap = float.PositiveInfinity;
            return;
        }

        Vector3 goal = agent.Destination;
        float gap = Vector2.Distance(agent.StepStart, new Vector2(goal.X, goal.Z));
        if (gap < agent.BestGap - Progress)
        {
            agent.BestGap = gap;
            agent.StuckTime = 0f;
        }
        else
        {
            agent.StuckTime += dt;
        }

        if (onTheSpot || agent.StuckTime >= StuckSeconds)
        {
            agent.FinishWalk(arrived: true);
        }
    }

    /// <summary>The other agent arrived where this one is going and stands nearer to it.</summary>
    private static bool SharesGoalAhead(NavAgent agent, NavAgent other, Vector2 here, float reach, out float gapToGoal)
    {
        Vector3 goal3 = agent.Destination;
        Vector3 theirs3 = other.Destination;
        var goal = new Vector2(goal3.X, goal3.Z);
        var theirs = new Vector2(theirs3.X, theirs3.Z);
        gapToGoal = Vector2.Distance(here, goal);
        return Vector2.DistanceSquared(goal, theirs) <= reach * reach
            && Vector2.Distance(other.StepTarget, goal) < gapToGoal;
    }

    /// <summary>Two agents on one spot: a direction drawn from their identities, opposite for each of them.</summary>
    private static Vector2 CoincidentDirection(NavAgent agent, NavAgent other)
    {
        int low = Math.Min(agent.InstanceId, other.InstanceId);
        int high = Math.Max(agent.InstanceId, other.InstanceId);
        uint hash = unchecked(((uint)low * 2654435761u) ^ ((uint)high * 40503u));
        float angle = hash / (float)uint.MaxValue * 2f * MathF.PI;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return agent.InstanceId == low ? direction : -direction;
    }

    private int Bucket(int cx, int cz) => (int)(unchecked(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (uint)_mask);

    private void Prepare(int count)
    {
        if (_next.Length < count)
        {
            int size = Math.Max(count, _next.Length * 2);
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _x = new float[size];
            _z = new float[size];
            _radius = new float[size];
        }

        int buckets = _heads.Length;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        if (buckets != _heads.Length)
        {
            _heads = new int[buckets];
            _mask = buckets - 1;
        }
    }
}
