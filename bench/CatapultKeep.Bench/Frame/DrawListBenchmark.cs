using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CatapultKeep.Battle;
using CatapultKeep.Platform;

namespace CatapultKeep.Bench.Frame;

/// <summary>
/// The drawing side of a 200-a-side battle frame that runs without a window: walking every mesh
/// renderer, taking its world matrix and choosing the version of its mesh to draw from the level's
/// camera at 1280 x 720, as the window's batcher does before it hands the copies to the card. Each
/// case returns the triangles it would draw, and the set-up prints the renderers drawn and the
/// triangles under each rule: the figure that the software renderer's time follows and that no
/// machine load moves. The earlier rule (one coarse version below 48 pixels, nothing left out) is
/// the baseline.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class DrawListBenchmark
{
    private const int WarmUpFrames = 300;
    private const int ScreenHeight = 720;

    private StagedBattle _battle = null!;
    private RenderWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = StagedBattle.Start(200, seed: 7, mortal: false);
        _battle.Host.StepFrames(WarmUpFrames);
        _world = _battle.Engine.GetSystem<RenderWorld>();
        foreach (var rule in Enum.GetValues<Rule>())
        {
            var (drawn, triangles) = Count(rule);
            Console.WriteLine($"// draw list at 200 a side, {rule}: {drawn} renderers drawn, {triangles} triangles");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    private enum Rule
    {
        FullDetail,
        CoarseBelow48,
        LevelsBySize,
        LevelsOfDetail,
    }

    [Benchmark(Baseline = true)]
    public long CoarseBelow48() => Count(Rule.CoarseBelow48).Triangles;

    /// <summary>Every part at full detail: the walk and the matrices alone.</summary>
    [Benchmark]
    public long FullDetail() => Count(Rule.FullDetail).Triangles;

    /// <summary>The levels picked by the whole copy's size alone (the rule before round parts went by their width).</summary>
    [Benchmark]
    public long LevelsBySize() => Count(Rule.LevelsBySize).Triangles;

    [Benchmark]
    public long LevelsOfDetail() => Count(Rule.LevelsOfDetail).Triangles;

    private (int Drawn, long Triangles) Count(Rule rule)
    {
        var camera = _world.MainCamera ?? throw new InvalidOperationException("The battle has no camera.");
        var eye = camera.SceneObject.Position;
        float focal = ScreenHeight * 0.5f / MathF.Tan(camera.FieldOfView * Euler.DegToRad * 0.5f);
        int drawn = 0;
        long triangles = 0;
        var renderers = _world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var model = renderer.SceneObject.LocalToWorldMatrix;
            var shown = rule switch
            {
                Rule.FullDetail => mesh,
                Rule.CoarseBelow48 => mesh.LowDetail is { } coarse && mesh.ScreenPixels(model, eye, focal) < Mesh.LowDetailPixels ? coarse : mesh,
                Rule.LevelsBySize => mesh.ForScreenSize(mesh.ScreenPixels(model, eye, focal)),
                _ => mesh.ForScreenSize(mesh.ScreenPixels(model, eye, focal), mesh.RoundPixels(model, eye, focal)),
            };
            if (shown is null)
            {
                continue;
            }

            drawn++;
            triangles += shown.Indices.Length / 3;
        }

        return (drawn, triangles);
    }
}
