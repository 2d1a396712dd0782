using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

/// <summary>
/// The crowd finds neighbours through grids sized to each class of agent; whatever the mix of
/// sizes, every agent must get exactly the push and the arrival it gets when every pair is tested.
/// </summary>
public sealed class CrowdNeighbourTests
{
    public static TheoryData<string, int, float[]> Crowds => new()
    {
        // One size: one grid, every neighbour through the cells round an agent.
        { "soldiers only", 1, [0.6f] },

        // The battle's mix: soldiers, a few brutes.
        { "soldiers and brutes", 2, [0.6f, 0.6f, 0.6f, 0.65f, 0.9f] },

        // Sizes from a pebble to a giant: big agents look several cells out into the small ones'
        // grids, and into a class of a few agents one by one.
        { "pebbles to giants", 3, [0.05f, 0.6f, 0.6f, 0.6f, 0.65f, 0.9f, 1.8f, 1.8f, 4f] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Pushes_and_arrivals_equal_those_of_testing_every_pair(string crowd, int seed, float[] radii)
    {
        using var gridded = CrowdFixture.Build(seed, radii);
        using var reference = CrowdFixture.Build(seed, radii);

        new NavCrowd().Separate(gridded.Agents, 1f / 60f);
        new NavCrowd().SeparateAllPairs(reference.Agents, 1f / 60f);

        int pushed = 0;
        for (int i = 0; i < gridded.Agents.Count; i++)
        {
            NavAgent a = gridded.Agents[i];
            NavAgent b = reference.Agents[i];
            Assert.True(a.Push == b.Push, $"{crowd}: agent {i} (radius {a.Radius}) pushed {a.Push}, every pair gives {b.Push}");
            Assert.Equal((b.HasPath, b.Arrived, b.StuckTime, b.BestGap), (a.HasPath, a.Arrived, a.StuckTime, a.BestGap));
            pushed += a.Push != Vector2.Zero ? 1 : 0;
        }

        // The fixture is a crowd: most agents touch someone, walkers lean on the gathered ones, and some stop there.
        Assert.True(pushed > gridded.Agents.Count / 2, $"{crowd}: only {pushed} agents pushed");
        Assert.Contains(gridded.Agents, a => a.HasPath && float.IsFinite(a.BestGap));
        Assert.Contains(gridded.Agents, a => !a.HasPath && a.Arrived && a.SceneObject.Name == "Walker");
    }

    /// <summary>
    /// A dense patch of agents of the given radii, drawn from the seed: a few on one spot, some
    /// walking to a shared point (each just stepped), some already arrived there, one off the surface. Built alike
    /// every time, down to the agents' identities.
    /// </summary>
    private sealed class CrowdFixture : IDisposable
    {
        private readonly NavWorld _world = new();

        public List<NavAgent> Agents { get; } = [];

        public static CrowdFixture Build(int seed, float[] radii)
        {
            var fixture = new CrowdFixture();
            var random = new Random(seed);
            var goal = new Vector3(2f, 0f, 1f);
            for (int i = 0; i < 320; i++)
            {
                // Four on one spot, a knot round the shared point, the rest spread about it.
                float spread = i < 60 ? 2.5f : 7f;
                var at = i < 4 ? new Vector3(-3f, 0f, -3f) : goal + new Vector3(Next(random, -spread, spread), 0f, Next(random, -spread, spread));
                var agent = fixture._world.AddAgent(at);
                agent.Radius = radii[random.Next(radii.Length)];
                fixture.Agents.Add(agent);
                switch (random.Next(4))
                {
                    case 0:
                        // Arrived at the shared point, standing near it.
                        agent.SceneObject.Name = "Arrived";
                        agent.SetDestination(goal);
                        agent.FinishWalk(arrived: true);
                        break;
                    case 1:
                        agent.SceneObject.Name = "Walker";
                        agent.SetDestination(goal);
                        break;
                }
            }

            // Someone carried far above the ground is not on the surface and takes no part.
            var lifted = fixture._world.AddAgent(new Vector3(0f, 9f, 0f));
            fixture.Agents.Add(lifted);
            Assert.False(lifted.IsOnNavMesh);

            foreach (var agent in fixture.Agents)
            {
                Vector3 p = agent.SceneObject.Position;
                agent.Walked = agent.HasPath;
                float angle = Next(random, 0f, 2f * MathF.PI);
                agent.Heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));

                // A walker has just made its step, into whoever it meets.
                agent.StepTarget = new Vector2(p.X, p.Z);
                agent.StepStart = agent.Walked ? agent.StepTarget - (agent.Heading * (agent.Speed / 60f)) : agent.StepTarget;
            }

            return fixture;
        }

        public void Dispose() => _world.Dispose();

        private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
    }
}
