using System.Numerics;

namespace CatapultKeep.Platform.Tests.Navigation;

/// <summary>
/// Walkers sent at a spot somebody already stands on can never get there. They must gather
/// round it and wait, each touching the next at most a little, rather than press the crowd
/// together from behind (a battle's rear ranks walking on toward targets in front of them).
/// </summary>
public sealed class CrowdPressTests
{
    public static TheoryData<string, Vector3[]> Walkers => new()
    {
        { "a ring round it", Enumerable.Range(0, 12).Select(i => 8f * new Vector3(MathF.Cos(i * MathF.Tau / 12f), 0f, MathF.Sin(i * MathF.Tau / 12f))).ToArray() },

        // Each walker behind the one in front: the pressure from behind adds up along the file.
        { "one file", Enumerable.Range(0, 12).Select(i => new Vector3(-2f - (1.2f * i), 0f, 0f)).ToArray() },

        // Two files from opposite sides, squeezing the one in the middle between them.
        { "two files head-on", Enumerable.Range(0, 12).Select(i => new Vector3((i % 2 == 0 ? -1f : 1f) * (2f + (1.2f * (i / 2))), 0f, 0.05f * i)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Walkers))]
    public void Walkers_sent_at_a_standing_agent_gather_round_it_without_pressing_into_each_other(string crowd, Vector3[] starts)
    {
        using var world = new NavWorld();
        var standing = world.AddAgent(Vector3.Zero);
        var agents = new List<NavAgent> { standing };
        foreach (var start in starts)
        {
            var walker = world.AddAgent(start);
            Assert.True(walker.SetDestination(Vector3.Zero));
            agents.Add(walker);
        }

        world.Host.StepSeconds(6);

        float deepest = 0f;
        string pair = "";
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                float reach = agents[i].Radius + agents[j].Radius;
                float overlap = (reach - Vector3.Distance(agents[i].SceneObject.Position, agents[j].SceneObject.Position)) / reach;
                if (overlap > deepest)
                {
                    deepest = overlap;
                    pair = $"{i} at {agents[i].SceneObject.Position} and {j} at {agents[j].SceneObject.Position}";
                }
            }
        }

        Assert.True(deepest <= 0.1f, $"{crowd}: {pair} overlap by {deepest:P0} of their reach");
        Assert.True(standing.SceneObject.Position.Length() < 0.5f, $"{crowd}: the standing agent was shoved to {standing.SceneObject.Position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void Walker_goes_round_someone_standing_in_its_way(float offset)
    {
        using var world = new NavWorld();
        var standing = world.AddAgent(new Vector3(0f, 0f, offset));
        var walker = world.AddAgent(new Vector3(-6f, 0f, 0f));
        Assert.True(walker.SetDestination(new Vector3(6f, 0f, 0f)));

        Assert.True(world.Host.RunUntil(() => !walker.HasPath, maxSeconds: 10), $"held up at {walker.SceneObject.Position}");
        Assert.Equal(6f, walker.SceneObject.Position.X, 0.01);
        Assert.True(Vector3.Distance(standing.SceneObject.Position, new Vector3(0f, 0f, offset)) < 0.5f, $"the standing agent was shoved to {standing.SceneObject.Position}");
    }
}
