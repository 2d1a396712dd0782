using System.Globalization;

namespace CatapultKeep.Desktop;

/// <summary>Frame times of a run, for the line printed at the end (the first frames, which load things, are left out).</summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 30;

    // About half an hour at 60 fps; a longer session keeps its first half hour for the summary.
    private const int MaxSamples = 1 << 17;
    private readonly List<double> _milliseconds = new(4096);
    private int _seen;

    public void Add(double milliseconds)
    {
        if (++_seen > WarmUpFrames && _milliseconds.Count < MaxSamples)
        {
            _milliseconds.Add(milliseconds);
        }
    }

    public string Summary(string extra)
    {
        if (_milliseconds.Count == 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"frames: {_seen} (too few to time){extra}");
        }

        var sorted = _milliseconds.Order().ToArray();
        double mean = sorted.Average();
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        return string.Create(CultureInfo.InvariantCulture, $"frames: {_seen}, timed: {sorted.Length}, mean frame {mean:0.00} ms ({1000.0 / mean:0.0} fps), median {sorted[sorted.Length / 2]:0.00} ms, p95 {p95:0.00} ms, worst {sorted[^1]:0.00} ms{extra}");
    }
}
