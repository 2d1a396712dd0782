/*
 * Runs either one stretch of normal play or a series of staged battles, and prints what each
 * measured. Arguments are parsed first; a play level then hands the whole run to PlayRun,
 * otherwise StressRun plays one battle per size, in the order given, and each result is printed as
 * soon as it is ready. The results are also gathered, so that StressReport can write them together
 * at the end. The exit code is 0 after a completed run or the help text, and 2 for arguments that
 * can't be read.
 */
using System.Globalization;
using CatapultKeep.Stress;

// Usage: dotnet run -c Release --project bench/CatapultKeep.Stress -- [--sizes 50,100,200,400] [--frames 600] [--warmup 300] [--seed 7] [--out docs] [--mortal] [--arrival 60] [--allocations]
//    or: dotnet run -c Release --project bench/CatapultKeep.Stress -- --play LEVEL [--seconds 180] [--seed 7]
if (args is ["--help"] or ["-h"] or ["-?"])
{
    // Help is recognised only as the sole argument; beside other flags it reaches the parser,
    // which rejects it as unknown.
    Console.WriteLine(StressOptions.Usage);
    return 0;
}

StressOptions options;
try
{
    options = StressOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(StressOptions.Usage);
    return 2;
}

// Any parsed number selects play mode, 0 included, since only null means the flag was absent.
// Sizes, frame counts and the output folder have no effect there.
if (options.PlayLevel is { } playLevel)
{
    PlayRun.Play(playLevel, options.PlaySeconds, options.Seed);
    return 0;
}

var results = new List<StressResult>();
// One sampler serves all sizes; StressRun starts and stops it around each measured stretch.
using var sampler = options.Allocations ? new AllocationSampler() : null;
Console.WriteLine("side  median ms  p99 ms  max ms  cpu median  cpu p99  B/frame  alloc frames  waiting    runs  polled  sim s/wall s  physics  nav  tasks  anim  update  other  alive  shots");
foreach (int size in options.Sizes)
{
    var r = StressRun.Play(size, options.WarmUpFrames, options.MeasuredFrames, options.Seed, options.Mortal, options.ArrivalFrames, sampler);
    results.Add(r);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.PerSide,4}  {r.MedianMs,9:F2}  {r.P99Ms,6:F2}  {r.MaxMs,6:F2}  {r.CpuMedianMs,10:F2}  {r.CpuP99Ms,7:F2}  {r.BytesPerFrame,7:F0}  {r.FramesThatAllocated,12}  {r.WaitingTasks,7}  {r.WaitingRuns,6}  {r.PolledTasks,6}  {r.SimulatedPerWallSecond,12:F1}  {r.Shares.Physics,7:P0}  {r.Shares.Navigation,3:P0}  {r.Shares.Tasks,5:P0}  {r.Shares.Animation,4:P0}  {r.Shares.Update,6:P0}  {r.Shares.Other,5:P0}  {r.UnitsAliveAtEnd,5}  {r.ProjectilesSeen,5}"));
    Console.WriteLine($"      bytes/frame by phase: {r.BytesPerFrameByPhase}");
    Console.WriteLine($"      broad-phase pair set: {r.BroadPhasePairs}");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      crowd: {r.Density.OverlapsPerAgent:F1} overlaps a unit, {r.Density.ShareOverlapping:P0} of units overlapping, {r.Density.ByATenthPerAgent:F1} by more than a tenth of the radii, {r.Density.DeepPerAgent:F1} deep (nearer than half the radii)"));
    Console.WriteLine($"      crowd, last sample: {r.Density.Breakdown}");
    if (sampler is not null)
    {
        Console.WriteLine($"      allocated most: {sampler.Top(8)}");
    }
}

// Reached only after the last size, so a battle that throws leaves the folder's earlier report
// untouched.
if (options.OutputFolder is { } folder)
{
    StressReport.Write(results, options, folder);
    Console.WriteLine($"Wrote {Path.Combine(folder, StressReport.MarkdownName)} and {Path.Combine(folder, StressReport.ChartName)}.");
}
return 0;
