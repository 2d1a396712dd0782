/*
 * Records component callbacks and supplies reference-holding data for the scene tests. Tests
 * attach a Probe, drive the scene and compare its Journal with an expected order of entries.
 * Holder and Wave do nothing by themselves: tests fill their fields and then check what a cloned
 * copy refers to.
 */
namespace CatapultKeep.Platform.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnCreateAction { get; set; }

    protected override void OnCreate()
    {
        Journal.Add($"{Label}.create");
        // Runs after the entry is written, so whatever the action sets off is journalled after
        // this probe's own create entry.
        OnCreateAction?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Label}.enable");

    protected override void Start() => Journal.Add($"{Label}.start");

    protected override void FixedStep() => Journal.Add($"{Label}.fixed");

    protected override void Update() => Journal.Add($"{Label}.update");

    protected override void OnDisable() => Journal.Add($"{Label}.disable");

    protected override void OnDestroy() => Journal.Add($"{Label}.destroy");

    public void Ping() => Journal.Add($"{Label}.ping");
}

/// <summary>Holds references to other entities so cloning can be checked.</summary>
internal sealed class Holder : Component
{
    public SceneObject? Child;
    public SceneObject? Outside;
    public Holder? Peer;
    public List<SceneObject> Many = [];
    public int[] Numbers = [1, 2, 3];
    public Wave Data = new();
    public List<Wave> Waves = [];
}

[SceneData]
internal sealed class Wave
{
    public int Count;
    public List<SceneObject> Points = [];
}
