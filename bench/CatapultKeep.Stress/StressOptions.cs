using System.Globalization;

namespace CatapultKeep.Stress;

/// <summary>The runner's command line, read by hand: a handful of flags does not need a parser.</summary>
/// <param name="Sizes">The battle sizes to run, soldiers a side.</param>
/// <param name="WarmUpFrames">Frames played before the measuring starts.</param>
/// <param name="MeasuredFrames">Frames measured at each size.</param>
/// <param name="Seed">The seed of the run's random source.</param>
/// <param name="OutputFolder">Where the results are written, or null for the standard output only.</param>
/// <param name="Mortal">Whether the soldiers can die (else their health is kept up so the battle lasts).</param>
/// <param name="PlayLevel">With a level number: play that level (and on) with its real waves instead of the staged battles.</param>
/// <param name="PlaySeconds">How long the play mode plays, in seconds of game time.</param>
/// <param name="ArrivalFrames">Over how many frames the armies are placed (1: all in one frame).</param>
/// <param name="Allocations">Also name the types the measured frames allocate most.</param>
internal sealed record StressOptions(int[] Sizes, int WarmUpFrames, int MeasuredFrames, int Seed, string? OutputFolder, bool Mortal, int? PlayLevel = null, double PlaySeconds = 180, int ArrivalFrames = CatapultKeep.Battle.StagedBattle.DefaultArrivalFrames, bool Allocations = false)
{
    public const string Usage = """
        Usage: CatapultKeep.Stress [--sizes 50,100,200,400] [--frames 600] [--warmup 300] [--seed 7] [--out FOLDER] [--mortal] [--arrival 60] [--allocations]
           or: CatapultKeep.Stress --play LEVEL [--seconds 180] [--seed 7]
        """;

    /// <summary>The options, or an exception naming the bad flag or value (<see cref="ArgumentException"/> or <see cref="FormatException"/>).</summary>
    public static StressOptions Parse(string[] args)
    {
        var options = new StressOptions([50, 100, 200, 400], 300, 600, 7, null, false);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] is "--mortal" or "--allocations")
            {
                // A flag without a value: step back so the loop's stride stays on the next flag.
                options = args[i] == "--mortal" ? options with { Mortal = true } : options with { Allocations = true };
                i--;
                continue;
            }

            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--sizes" => options with { Sizes = value.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray() },
                "--frames" => options with { MeasuredFrames = int.Parse(value, CultureInfo.InvariantCulture) },
                "--warmup" => options with { WarmUpFrames = int.Parse(value, CultureInfo.InvariantCulture) },
                "--seed" => options with { Seed = int.Parse(value, CultureInfo.InvariantCulture) },
                "--out" => options with { OutputFolder = value },
                "--play" => options with { PlayLevel = int.Parse(value, CultureInfo.InvariantCulture) },
                "--seconds" => options with { PlaySeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--arrival" => options with { ArrivalFrames = Math.Max(1, int.Parse(value, CultureInfo.InvariantCulture)) },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }

        return options;
    }
}
