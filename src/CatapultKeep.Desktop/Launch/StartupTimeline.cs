using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CatapultKeep.Desktop;

/// <summary>
/// The stretches of a start, each ending at a <see cref="Stopwatch"/> timestamp, told as one line:
/// "first frame after 0.93 s (runtime 0.10, launch 0.05, window 0.20, ...)", followed by what ran
/// beside them on other threads ("; beside them: scene built 0.45"). Keeps a fixed number of
/// stretches; marks past that are dropped.
/// </summary>
internal sealed class StartupTimeline
{
    private const int MaxStretches = 12;

    private readonly string[] _names = new string[MaxStretches];
    private readonly long[] _ends = new long[MaxStretches];
    private readonly List<(string Name, double Seconds)> _beside = [];
    private readonly long _start;
    private int _count;

    /// <param name="start">Where the first stretch begins (Main's first line).</param>
    public StartupTimeline(long start) => _start = start;

    /// <summary>Ends the stretch named <paramref name="name"/> at <paramref name="timestamp"/>; it began where the last one ended.</summary>
    public void Mark(string name, long timestamp)
    {
        if (_count == MaxStretches)
        {
            return;
        }

        _names[_count] = name;
        _ends[_count] = timestamp;
        _count++;
    }

    /// <summary>
    /// Notes work of <paramref name="seconds"/> done on another thread while the stretches ran
    /// (the scene built beside the window): told after them, not added to the whole.
    /// </summary>
    public void Beside(string name, double seconds) => _beside.Add((name, seconds));

    /// <summary>Seconds from the start to the last mark.</summary>
    public double Seconds => _count == 0 ? 0 : Stopwatch.GetElapsedTime(_start, _ends[_count - 1]).TotalSeconds;

    /// <summary>
    /// The line to log: the whole time, counted from the process's start when
    /// <paramref name="secondsBeforeStart"/> (the runtime's own start) is known, else from Main.
    /// </summary>
    public string Describe(double? secondsBeforeStart)
    {
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        string separator;
        if (secondsBeforeStart is { } runtime)
        {
            text.Append(culture, $"first frame after {runtime + Seconds:0.00} s (runtime {runtime:0.00}");
            separator = ", ";
        }
        else
        {
            text.Append(culture, $"first frame after {Seconds:0.00} s from Main (");
            separator = "";
        }

        long from = _start;
        for (int i = 0; i < _count; i++)
        {
            text.Append(culture, $"{separator}{_names[i]} {Stopwatch.GetElapsedTime(from, _ends[i]).TotalSeconds:0.00}");
            separator = ", ";
            from = _ends[i];
        }

        text.Append(')');
        separator = "; beside them: ";
        foreach (var (name, seconds) in _beside)
        {
            text.Append(culture, $"{separator}{name} {seconds:0.00}");
            separator = ", ";
        }

        return text.ToString();
    }
}
