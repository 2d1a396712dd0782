using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Keeps agents from standing inside each other. A walker whose step takes it into someone ahead
/// of it shortens its step so that it does not: it waits behind them and does not shove them on,
/// so a crowd round a target grows outward instead of being pressed together, deeper and deeper,
/// by everyone still walking in. Someone standing alone in its way it walks round, to the right.
/// Any other overlap is shared, half each. All pushes are worked out from the same positions so
/// the order of agents does not matter. Two walkers meeting head-on both step to their right, and
/// pass. A walker that touches an agent
/// which has already arrived at the same destination, and stands nearer to it, stops there too:
/// a crowd sent to one point gathers around it instead of shoving forever toward the middle.
/// </summary>
/// <remarks>
/// Neighbours are found through grids of cells sized to the agents they hold (see
/// <see cref="CrowdGrids"/>), and each pair that touches is worked out once for both of its
/// agents. What the rules read of an agent is copied into packed arrays first, so looking at a
/// neighbour reads no agent object. Pushes are added up in fixed point (<see cref="CrowdAgents"/>),
/// which makes every sum the same bit for bit in whatever order its pairs come:
/// <see cref="SeparateAllPairs"/>, the same rules with every agent testing every other, gives
/// identical results.
/// </remarks>
internal sealed class NavCrowd
{
    internal const float ContactSlack = 1.05f;

    // Leaning on arrived agents without getting this much closer for this long counts as arrived.
    private const float Progress = 0.02f;
    private const float StuckSeconds = 0.25f;

    private readonly CrowdGrids _grids = new();
    private CrowdAgents _packed = new(64);

    public void Separate(List<NavAgent> agents, float dt)
    {
        if (Pack(agents))
        {
            _grids.Build(_packed, agents.Count);
            _grids.PushTouchingPairs(_packed);
            Finish(agents, dt);
        }
    }

    /// <summary>The same pushes as <see cref="Separate"/>, every agent testing every other one: the reference the grids must match.</summary>
    internal void SeparateAllPairs(List<NavAgent> agents, float dt)
    {
        if (!Pack(agents))
        {
            return;
        }

        int count = agents.Count;
        var p = _packed;
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; p.On[i] && j < count; j++)
            {
                if (j != i && p.On[j] && p.InContact(i, j, out Vector2 away, out float distanceSquared))
                {
                    p.PushOneSide(i, j, away, distanceSquared);
                }
            }
        }

        Finish(agents, dt);
    }

    /// <summary>Copies what the neighbour tests read into packed arrays; false when no agent is on the surface.</summary>
    private bool Pack(List<NavAgent> agents)
    {
        int count = agents.Count;
        if (_packed.Capacity < count)
        {
            _packed = new CrowdAgents(Math.Max(count, _packed.Capacity * 2));
        }

        var p = _packed;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var agent = agents[i];
            p.On[i] = agent.OnSurface;
            p.PushX[i] = 0;
            p.PushZ[i] = 0;
            p.Shorten[i] = 0f;
            p.InTheWay[i] = 0;
            p.StandingInTheWay[i] = 0;
            p.RoundX[i] = 0;
            p.RoundZ[i] = 0;
            p.LeanedOn[i] = 0;
            p.OnTheSpot[i] = false;
            if (!agent.OnSurface)
            {
                continue;
            }

            any = true;
            var target = agent.StepTarget;
            p.X[i] = target.X;
            p.Z[i] = target.Y;
            p.Radius[i] = agent.Radius;
            p.Id[i] = agent.InstanceId;
            bool hasPath = agent.HasPath;
            bool standsArrived = agent.Arrived && !hasPath;
            p.HasPath[i] = hasPath;
            p.StandsArrived[i] = standsArrived;
            p.LeansAside[i] = agent.Walked && hasPath;
            p.Heading[i] = agent.Heading;
            p.Step[i] = p.LeansAside[i] ? target - agent.StepStart : Vector2.Zero;

            // Only a walker compares goals, and only with someone standing where they arrived.
            if (hasPath || standsArrived)
            {
                Vector3 goal = agent.Destination;
                p.Goal[i] = new Vector2(goal.X, goal.Z);
            }
        }

        return any;
    }

    /// <summary>Each agent's push as a vector no longer than its step (besides what a walker takes back of its own step), and each walker's arrival judged.</summary>
    private void Finish(List<NavAgent> agents, float dt)
    {
        var p = _packed;
        for (int i = 0; i < agents.Count; i++)
        {
            if (!p.On[i])
            {
                continue;
            }

            var agent = agents[i];
            if (p.HasPath[i])
            {
                JudgeArrival(agent, p.Goal[i], p.LeanedOn[i] > 0, p.OnTheSpot[i], dt);
            }

            Vector2 total = p.Push(i);
            float limit = MathF.Max(agent.Speed, 1f) * dt;
            float length = total.Length();
            Vector2 push = length > limit ? total * (limit / length) : total;
            agent.Push = push + p.TakenBack(i);
        }
    }

    private static void JudgeArrival(NavAgent agent, Vector2 goal, bool leaning, bool onTheSpot, float dt)
    {
        if (!leaning)
        {
            agent.StuckTime = 0f;
            agent.BestGap = float.PositiveInfinity;
            return;
        }

        float gap = Vector2.Distance(agent.StepStart, goal);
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
}

/// <summary>
/// What the crowd's rules read of each agent, one array per field, indexed like the agent list,
/// and each agent's push as it is added up. Each pair's share is rounded to a fixed step (about a
/// millionth of a unit) and summed as integers, so a total does not depend on the order its pairs
/// come in.
/// </summary>
internal sealed class CrowdAgents(int capacity)
{
    private const float Scale = 1 << 20;

    public int Capacity { get; } = capacity;

    public readonly bool[] On = new bool[capacity];
    public readonly float[] X = new float[capacity];
    public readonly float[] Z = new float[capacity];
    public readonly float[] Radius = new float[capacity];
    public readonly int[] Id = new int[capacity];
    public readonly bool[] HasPath = new bool[capacity];
    public readonly bool[] StandsArrived = new bool[capacity];
    public readonly bool[] LeansAside = new bool[capacity];
    public readonly Vector2[] Heading = new Vector2[capacity];
    public readonly Vector2[] Goal = new Vector2[capacity];

    public readonly long[] PushX = new long[capacity];
    public readonly long[] PushZ = new long[capacity];

    /// <summary>Arrived agents sharing the goal, nearer to it, that this walker touches.</summary>
    public readonly int[] LeanedOn = new int[capacity];

    /// <summary>One of them stands close to the goal itself.</summary>
    public readonly bool[] OnTheSpot = new bool[capacity];

    /// <summary>The walker's step of this frame; zero for an agent that did not walk.</summary>
    public readonly Vector2[] Step = new Vector2[capacity];

    /// <summary>The share of its step a walker takes back: the most any one neighbour ahead asks (a maximum, so the order of pairs does not matter).</summary>
    public readonly float[] Shorten = new float[capacity];

    /// <summary>Neighbours ahead that a walker's step took it into, and how many of them stand (do not walk).</summary>
    public readonly int[] InTheWay = new int[capacity];
    public readonly int[] StandingInTheWay = new int[capacity];

    /// <summary>A walker's way round the standing ones in its way, summed like the push.</summary>
    public readonly long[] RoundX = new long[capacity];
    public readonly long[] RoundZ = new long[capacity];

    public Vector2 Push(int i) => new(PushX[i] / Scale, PushZ[i] / Scale);

    /// <summary>
    /// What a walker takes back of its step: its step shortened to wait behind those in its way,
    /// or, when the one in its way stands alone, its way round them (never more than twice its step).
    /// </summary>
    public Vector2 TakenBack(int i)
    {
        if (InTheWay[i] != 1 || StandingInTheWay[i] != 1)
        {
            return Step[i] * -Shorten[i];
        }

        var round = new Vector2(RoundX[i] / Scale, RoundZ[i] / Scale);
        float most = 2f * Step[i].Length();
        float length = round.Length();
        return length > most ? round * (most / length) : round;
    }

    /// <summary>Near enough for the push or the arrival rule to look at the pair (a little beyond touching).</summary>
    public bool InContact(int i, int j, out Vector2 away, out float distanceSquared)
    {
        away = new Vector2(X[i] - X[j], Z[i] - Z[j]);
        distanceSquared = away.LengthSquared();
        float contact = (Radius[i] + Radius[j]) * NavCrowd.ContactSlack;
        return distanceSquared < contact * contact;
    }

    /// <summary>Works out a pair in contact for both of its agents.</summary>
    public void PushBothSides(int i, int j, Vector2 away, float distanceSquared)
    {
        float reach = Radius[i] + Radius[j];
        Lean(i, j, reach);
        Lean(j, i, reach);
        if (distanceSquared < reach * reach)
        {
            float distance = MathF.Sqrt(distanceSquared);
            Vector2 direction = Direction(i, j, away, distance);
            float overlap = reach - distance;
            float intoJ = StepInto(i, j, -direction);
            float intoI = StepInto(j, i, direction);
            float left = Left(overlap, intoJ, intoI);
            Shove(i, j, direction, Taken(overlap, intoJ, intoI), intoJ, left, overlap * 0.5f);
            Shove(j, i, -direction, Taken(overlap, intoI, intoJ), intoI, left, overlap * 0.5f);
        }
    }

    /// <summary>What agent <paramref name="other"/>, in contact, does to <paramref name="self"/>; <paramref name="away"/> points from it to self.</summary>
    public void PushOneSide(int self, int other, Vector2 away, float distanceSquared)
    {
        float reach = Radius[self] + Radius[other];
        Lean(self, other, reach);
        if (distanceSquared < reach * reach)
        {
            float distance = MathF.Sqrt(distanceSquared);
            Vector2 direction = Direction(self, other, away, distance);
            float overlap = reach - distance;
            float selfInto = StepInto(self, other, -direction);
            float otherInto = StepInto(other, self, direction);
            Shove(self, other, direction, Taken(overlap, selfInto, otherInto), selfInto, Left(overlap, selfInto, otherInto), overlap * 0.5f);
        }
    }

    /// <summary>
    /// How far the walker's step went toward the other (along <paramref name="toward"/>) when the
    /// other stands ahead of it; 0 otherwise. Walkers still nudge those who stand where they
    /// arrived, so a crowd sent to one point fills in round it rather than queueing on the side it
    /// came from.
    /// </summary>
    private float StepInto(int self, int other, Vector2 toward) =>
        !LeansAside[self] || StandsArrived[other] || Vector2.Dot(Heading[self], toward) <= 0.5f ? 0f : MathF.Max(Vector2.Dot(Step[self], toward), 0f);

    /// <summary>
    /// The part of an overlap that self's own step brought in, and takes back: all of it, or its
    /// part in proportion when the two steps together brought in more than the overlap.
    /// </summary>
    private static float Taken(float overlap, float selfInto, float otherInto)
    {
        float stepped = selfInto + otherInto;
        return stepped >= overlap ? overlap * (selfInto / stepped) : selfInto;
    }

    /// <summary>Half of what the steps did not bring in: each agent's share of an overlap it already stood in.</summary>
    private static float Left(float overlap, float selfInto, float otherInto) =>
        MathF.Max(overlap - (selfInto + otherInto), 0f) * 0.5f;

    /// <summary>A walker touching an arrived agent nearer to their shared goal leans on it.</summary>
    private void Lean(int self, int other, float reach)
    {
        if (HasPath[self] && StandsArrived[other] && SharesGoalAhead(self, other, reach, out float gapToGoal))
        {
            LeanedOn[self]++;
            OnTheSpot[self] |= gapToGoal <= reach * 1.5f;
        }
    }

    /// <summary>From the other agent toward self; the same for the pair either way round, but for the sign.</summary>
    private Vector2 Direction(int self, int other, Vector2 away, float distance) =>
        distance > 1e-4f ? away / distance : CoincidentDirection(Id[self], Id[other]);

    /// <summary>Self's share of the overlap along <paramref name="direction"/>, and the step aside of a walker meeting another head-on.</summary>
    private void Shove(int self, int other, Vector2 direction, float taken, float into, float left, float half)
    {
        Add(self, direction * left);
        Vector2 heading = Heading[self];
        if (taken > 0f)
        {
            // Back along its own way, as much of the step as brought it into this neighbour.
            Shorten[self] = MathF.Max(Shorten[self], MathF.Min(taken / into, 1f));
            InTheWay[self]++;
            if (!LeansAside[other])
            {
                // Someone standing: off them along the line between the two, and to the right
                // (left if they are already to the right), which takes it round them when they
                // are the only one in its way (see TakenBack).
                var right = new Vector2(heading.Y, -heading.X);
                float side = (heading.X * -direction.Y) - (heading.Y * -direction.X);
                Vector2 round = (direction * taken) + ((side >= 0f ? right : -right) * half);
                RoundX[self] += (long)MathF.Round(round.X * Scale);
                RoundZ[self] += (long)MathF.Round(round.Y * Scale);
                StandingInTheWay[self]++;
            }
        }

        if (LeansAside[self] && Vector2.Dot(heading, -direction) > 0.5f && LeansAside[other] && Vector2.Dot(Heading[other], direction) > 0.5f)
        {
            // Each in the other's way: lean to the right of the heading (left if they are already to the right).
            var right = new Vector2(heading.Y, -heading.X);
            float side = (heading.X * -direction.Y) - (heading.Y * -direction.X);
            Add(self, (side >= 0f ? right : -right) * half);
        }
    }

    /// <summary>Two agents on one spot: a direction drawn from their identities, opposite for each of them.</summary>
    private static Vector2 CoincidentDirection(int self, int other)
    {
        int low = Math.Min(self, other);
        int high = Math.Max(self, other);
        uint hash = unchecked(((uint)low * 2654435761u) ^ ((uint)high * 40503u));
        float angle = hash / (float)uint.MaxValue * 2f * MathF.PI;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return self == low ? direction : -direction;
    }

    private void Add(int i, Vector2 share)
    {
        PushX[i] += (long)MathF.Round(share.X * Scale);
        PushZ[i] += (long)MathF.Round(share.Y * Scale);
    }

    /// <summary>The other agent arrived where this one is going and stands nearer to it.</summary>
    private bool SharesGoalAhead(int self, int other, float reach, out float gapToGoal)
    {
        var here = new Vector2(X[self], Z[self]);
        var there = new Vector2(X[other], Z[other]);
        Vector2 goal = Goal[self];
        gapToGoal = Vector2.Distance(here, goal);
        return Vector2.DistanceSquared(goal, Goal[other]) <= reach * reach
            && Vector2.Distance(there, goal) < gapToGoal;
    }
}
