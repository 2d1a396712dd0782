/*
 * Turns a trace into an indexed .etlx and reads its events twice. The first pass maps type IDs to
 * names, and the second looks up each allocation's name there, because both the start marker and
 * the end of the stretch are recognised by type name. Between the two, each allocation that passes
 * the thread and stack checks is added to its site's totals, which are printed largest first. Exit
 * codes are 2 for bad arguments, 1 when no marker was found and 0 otherwise.
 */
using System.Globalization;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Lists what the stress runner's measured stretch allocated, by site: the allocation events of
// the thread that made the runner's MeasuredStretchBegins marker, from the marker to the result,
// inside HeadlessHost.StepFrame, summed by type and by the first frames of the stack in the game,
// the engine and Jitter (a recursion shown once).
//
//   AllocSites TRACE.nettrace FRAMES [DEPTH]
if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
{
    Console.Error.WriteLine("usage: AllocSites TRACE.nettrace MEASURED_FRAMES [STACK_DEPTH]");
    return 2;
}

int depth = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
// The conversion is kept beside the trace, and a later run reads it instead of converting again.
string etlx = args[0] + ".etlx";
if (!File.Exists(etlx))
{
    etlx = TraceLog.CreateFromEventPipeDataFile(args[0], etlx);
}

using var log = new TraceLog(etlx);
var names = new Dictionary<ulong, string>();
foreach (var ev in log.Events)
{
    if (ev is GCBulkTypeTraceData types)
    {
        for (int i = 0; i < types.Count; i++)
        {
            var type = types.Values(i);
            names[type.TypeID] = type.TypeName;
        }
    }
}

var sites = new Dictionary<string, (long Bytes, long Objects)>();
bool measuring = false;
int thread = -1;
long total = 0;
long events = 0;
long objects = 0;
foreach (var ev in log.Events)
{
    if (ev is not GCSampledObjectAllocationTraceData allocation)
    {
        continue;
    }

    string type = names.GetValueOrDefault(allocation.TypeID, "?");
    if (!measuring)
    {
        if (type.EndsWith("MeasuredStretchBegins", StringComparison.Ordinal))
        {
            measuring = true;
            // The marker only switches measuring on; the continue below keeps its own bytes out of
            // the totals.
            thread = allocation.ThreadID;
        }

        continue;
    }

    if (allocation.ThreadID != thread)
    {
        continue;
    }

    // Tested before anything is summed, so the result object is not counted. Without one,
    // measuring runs to the end of the trace.
    if (type.EndsWith("StressResult", StringComparison.Ordinal))
    {
        break;
    }

    var frameNames = new List<string>();
    bool inFrame = false;
    string last = "";
    // Walks from the allocating frame out through its callers. The walk goes on after depth names
    // are collected, because StepFrame may lie further out.
    for (var frame = allocation.CallStack(); frame is not null; frame = frame.Caller)
    {
        string method = frame.CodeAddress.FullMethodName ?? "";
        int paren = method.IndexOf('(', StringComparison.Ordinal);
        method = paren > 0 ? method[..paren] : method;
        inFrame |= method.Contains("HeadlessHost.StepFrame", StringComparison.Ordinal);
        bool ours = method.StartsWith("CatapultKeep.", StringComparison.Ordinal) || method.StartsWith("Jitter2.", StringComparison.Ordinal);
        // Only a repeat of the frame just before is dropped: A, A, B gives "A < B", while A, B, A
        // keeps all three.
        if (ours && method != last && frameNames.Count < depth)
        {
            frameNames.Add(method.Replace("CatapultKeep.Platform.", "", StringComparison.Ordinal).Replace("CatapultKeep.Game.", "", StringComparison.Ordinal));
        }

        last = method;
    }

    if (!inFrame)
    {
        continue;
    }

    total += allocation.TotalSizeForTypeSample;
    objects += allocation.ObjectCountForTypeSample;
    events++;
    string key = $"{type.Replace("CatapultKeep.Platform.", "", StringComparison.Ordinal)} @ {string.Join(" < ", frameNames)}";
    // A new key yields (0, 0), so the first event needs no special case.
    var site = sites.GetValueOrDefault(key);
    sites[key] = (site.Bytes + allocation.TotalSizeForTypeSample, site.Objects + allocation.ObjectCountForTypeSample);
}

if (!measuring)
{
    Console.Error.WriteLine("No MeasuredStretchBegins in the trace: was the stretch traced (STRESS_HOLD)?");
    return 1;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total} B over {frames} frames = {total / (double)frames:F1} B a frame; {objects} objects in {events} events (equal when every allocation was reported)"));
foreach (var (key, site) in sites.OrderByDescending(s => s.Value.Bytes))
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{site.Bytes / (double)frames,8:F2} B/f {site.Objects,6}  {key}"));
}

return 0;
