using System.Diagnostics;
using CatapultKeep.Platform;

namespace CatapultKeep.Stress;

/// <summary>Adds up the time of each stretch of the frame with the engine's probe hook; allocates nothing per frame.</summary>
internal sealed class PhaseProbe : IFrameProbe
{
    public enum Bucket
    {
        Physics,
        Navigation,
        Tasks,
        Animation,
        Update,
        Other,
    }

    private readonly long[] _ticks = new long[Enum.GetValues<Bucket>().Length];
    private readonly long[] _bytes = new long[Enum.GetValues<Bucket>().Length];
    private Bucket _current = Bucket.Other;
    private long _since;
    private long _bytesSince;
    private bool _inFrame;

    public void Enter(FramePhase phase, EngineSystem? system)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_inFrame)
        {
            _ticks[(int)_current] += now - _since;
            _bytes[(int)_current] += bytes - _bytesSince;
        }

        _inFrame = true;
        _current = phase switch
        {
            FramePhase.Physics => Bucket.Physics,
            FramePhase.Update => Bucket.Update,
            FramePhase.Tasks => Bucket.Tasks,
            FramePhase.AfterUpdate when system is NavigationSystem => Bucket.Navigation,
            FramePhase.AfterUpdate when system is AnimationSystem => Bucket.Animation,
            _ => Bucket.Other,
        };
        _bytesSince = GC.GetAllocatedBytesForCurrentThread();
        _since = Stopwatch.GetTimestamp();
    }

    public void FrameEnd()
    {
        _ticks[(int)_current] += Stopwatch.GetTimestamp() - _since;
        _bytes[(int)_current] += GC.GetAllocatedBytesForCurrentThread() - _bytesSince;
        _inFrame = false;
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }

    /// <summary>Stopwatch ticks spent in one stretch since the last reset.</summary>
    public long Ticks(Bucket bucket) => _ticks[(int)bucket];

    /// <summary>Bytes allocated in one stretch since the last reset.</summary>
    public long Bytes(Bucket bucket) => _bytes[(int)bucket];

    /// <summary>Bytes allocated in each stretch since the last reset, by name (physics, navigation, tasks, animation, update, other).</summary>
    public string AllocationsByPhase(int frames) =>
        string.Join(", ", Enum.GetValues<Bucket>().Select(b => $"{b.ToString().ToLowerInvariant()} {_bytes[(int)b] / Math.Max(1, frames)}"));

    public PhaseShares Shares()
    {
        double total = Math.Max(1, _ticks.Sum());
        return new PhaseShares(
            _ticks[(int)Bucket.Physics] / total,
            _ticks[(int)Bucket.Navigation] / total,
            _ticks[(int)Bucket.Tasks] / total,
            _ticks[(int)Bucket.Animation] / total,
            _ticks[(int)Bucket.Update] / total,
            _ticks[(int)Bucket.Other] / total);
    }
}
