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
    private double _engine;
    private double _gather;
    private double _submit;
    private double _present;
    private int _split;

    public void Add(double milliseconds)
    {
        if (++_seen > WarmUpFrames && _milliseconds.Count < MaxSamples)
        {
            _milliseconds.Add(milliseconds);
        }
    }

    /// <summary>
    /// Where a timed frame's time went: the engine's frame (less the two drawing parts), gathering
    /// the world's drawn copies, handing them to the video card, and presenting (which waits for a
    /// software renderer to finish the picture).
    /// </summary>
    public void AddSplit(double engineMs, double gatherMs, double submitMs, double presentMs)
    {
        if (_seen > WarmUpFrames && _milliseconds.Count < MaxSamples)
        {
            _engine += engineMs - gatherMs - submitMs;
            _gather += gatherMs;
            _submit += submitMs;
            _present += presentMs;
            _split++;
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
        string split = _split == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $", mean split: engine {_engine / _split:0.00} ms, gather {_gather / _split:0.00} ms, submit {_submit / _split:0.00} ms, present {_present / _split:0.00} ms");
        return string.Create(CultureInfo.InvariantCulture, $"frames: {_seen}, timed: {sorted.Length}, mean frame {mean:0.00} ms ({1000.0 / mean:0.0} fps), median {sorted[sorted.Length / 2]:0.00} ms, p95 {p95:0.00} ms, worst {sorted[^1]:0.00} ms{split}{extra}");
    }
}
