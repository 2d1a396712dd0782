using System.Globalization;
using System.Numerics;
using System.Text;
using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Stress;

/// <summary>
/// How tightly the living units stand: for each one on the walkable surface, the others closer
/// than the sum of the two agents' radii (two agents that merely touch stand exactly that far
/// apart), counted over every pair. Sampled a few times in the measured stretch, between frames,
/// and averaged; the last sample is also taken apart by what the agents are doing (compared with
/// the sample before: a walker then and now that got less than a fifth as far as its speed would
/// take it is held up; an agent that walked then and stands now has just stopped) and where.
/// </summary>
internal sealed class CrowdDensity
{
    // Nearer the keep than this counts as "at the keep"; the armies meet about 25 units from it.
    private const float KeepRange = 12f;

    // Agents at least this large are the brutes (and anything mounted); foot soldiers are 0.6-0.65.
    private const float LargeRadius = 0.75f;

    private readonly List<Sampled> _agents = [];
    private readonly Dictionary<NavAgent, (bool Walked, Vector3 At)> _lastTime = [];
    private int _samples;
    private double _overlapsPerAgent;
    private double _shareOverlapping;
    private double _deepPerAgent;
    private double _tenthPerAgent;
    private string _breakdown = "";

    /// <summary>Others overlapping each agent, averaged over agents and samples.</summary>
    public double OverlapsPerAgent => _samples == 0 ? 0 : _overlapsPerAgent / _samples;

    /// <summary>Share of agents with at least one overlap, averaged over the samples.</summary>
    public double ShareOverlapping => _samples == 0 ? 0 : _shareOverlapping / _samples;

    /// <summary>Others overlapping by more than a tenth of the sum of the radii, per agent.</summary>
    public double ByATenthPerAgent => _samples == 0 ? 0 : _tenthPerAgent / _samples;

    /// <summary>Others nearer than half the sum of the radii (standing inside each other), per agent.</summary>
    public double DeepPerAgent => _samples == 0 ? 0 : _deepPerAgent / _samples;

    /// <summary>The last sample by kind of agent, one line.</summary>
    public string Breakdown => _breakdown;

    /// <summary>Counts the overlaps now; <paramref name="secondsSinceLast"/> is the game time since the last sample.</summary>
    public void Sample(Engine engine, float secondsSinceLast)
    {
        Gather(engine, secondsSinceLast);
        int n = _agents.Count;
        if (n == 0)
        {
            return;
        }

        var overlaps = new int[n];
        var deep = new int[n];
        var tenth = new int[n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                float reach = _agents[i].Radius + _agents[j].Radius;
                float d = Vector2.Distance(_agents[i].At, _agents[j].At);
                if (d < reach)
                {
                    overlaps[i]++;
                    overlaps[j]++;
                    if (d < reach * 0.9f)
                    {
                        tenth[i]++;
                        tenth[j]++;
                    }

                    if (d < reach * 0.5f)
                    {
                        deep[i]++;
                        deep[j]++;
                    }
                }
            }
        }

        long total = 0;
        long totalDeep = 0;
        long totalTenth = 0;
        int overlapping = 0;
        var kinds = new Dictionary<string, (int Agents, int Overlapping, long Overlaps, long ByATenth)>();
        for (int i = 0; i < n; i++)
        {
            total += overlaps[i];
            totalDeep += deep[i];
            totalTenth += tenth[i];
            overlapping += overlaps[i] > 0 ? 1 : 0;
            foreach (string kind in _agents[i].Kinds)
            {
                var k = kinds.GetValueOrDefault(kind);
                kinds[kind] = (k.Agents + 1, k.Overlapping + (overlaps[i] > 0 ? 1 : 0), k.Overlaps + overlaps[i], k.ByATenth + tenth[i]);
            }
        }

        _samples++;
        _overlapsPerAgent += (double)total / n;
        _deepPerAgent += (double)totalDeep / n;
        _tenthPerAgent += (double)totalTenth / n;
        _shareOverlapping += (double)overlapping / n;
        var b = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        foreach (string kind in KindOrder)
        {
            if (kinds.TryGetValue(kind, out var k))
            {
                b.Append(c, $"{kind} {k.Agents}: {(double)k.Overlaps / k.Agents:F1} ({(double)k.Overlapping / k.Agents:P0}), by a tenth {(double)k.ByATenth / k.Agents:F1}; ");
            }
        }

        _breakdown = b.ToString().TrimEnd(' ', ';');
    }

    private static readonly string[] KindOrder =
        ["walking", "walking, held up", "just stopped", "standing (attack or idle)", "arrived", "foot", "large", "soldiers", "enemies", "at the keep", "at the front"];

    private void Gather(Engine engine, float secondsSinceLast)
    {
        _agents.Clear();
        Vector3 keep = MainPoint.Instance is { } main && SceneEntity.Exists(main) ? main.SceneObject.Position : new Vector3(float.NaN);
        foreach (var unit in engine.Scene.FindAll<Unit>(false))
        {
            var agent = unit.GetComponent<NavAgent>();
            if (unit.isDie || !SceneEntity.Exists(agent) || !agent.IsOnNavMesh)
            {
                continue;
            }

            Vector3 p = unit.SceneObject.Position;
            var last = _lastTime.GetValueOrDefault(agent);
            _lastTime[agent] = (agent.HasPath, p);

            // Held up: walking then and now, and got less than a fifth as far as its speed would take it.
            bool held = agent.HasPath && last.Walked && Vector3.Distance(last.At, p) < agent.Speed * secondsSinceLast * 0.2f;
            string doing = agent.HasPath ? (held ? "walking, held up" : "walking") : last.Walked ? "just stopped" : agent.Arrived ? "arrived" : "standing (attack or idle)";
            string where = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(keep.X, keep.Z)) < KeepRange ? "at the keep" : "at the front";
            string side = unit.SceneObject.Tag == GameTags.Enemy ? "enemies" : "soldiers";
            string size = agent.Radius >= LargeRadius ? "large" : "foot";
            _agents.Add(new Sampled(new Vector2(p.X, p.Z), agent.Radius, [doing, size, side, where]));
        }
    }

    private readonly record struct Sampled(Vector2 At, float Radius, string[] Kinds);
}
