/*
 * Fills a field with a chosen number of small animated figures to load the renderer, and reports
 * the average frame time. Build lays out the ground and a grid of homes, makes each figure from
 * primitive parts and registers it with one Crowd component, then gives that component its label
 * and count. From then on Crowd.Update moves all the figures and measures the frames.
 */
using System.Globalization;
using System.Numerics;
using CatapultKeep.Platform;
using PColor = CatapultKeep.Platform.Color;

namespace CatapultKeep.Desktop;

/// <summary>
/// A field of unit-sized figures of eight parts each (legs, body, arms, head, helmet, shield)
/// milling about in fog, with a frame-time label: the load the window must hold at 60 frames per
/// second.
/// </summary>
internal static class StressScene
{
    public static void Build(Engine engine, int figures)
    {
        var scene = engine.Scene;
        var settings = engine.GetSystem<RenderSettings>();
        settings.Fog = true;
        settings.FogDensity = 0.018f;
        SceneKit.MainCamera(scene, new Vector3(0f, 13f, -14f), new Vector3(0f, 0f, 9f), 55f);
        var field = scene.CreateObject("Field");
        SceneKit.Part(field, "Ground", Mesh.Plane, new Vector3(0f, 0f, 20f), new Vector3(120f, 1f, 120f), SceneKit.Lit("Grass", "#5E9B45"));

        // One material instance per colour is shared by all figures, so changing one recolours
        // every part that uses it.
        var red = new Material("Red", PColor.FromHex("#C0392B"));
        var blue = new Material("Blue", PColor.FromHex("#2E64B5"));
        var skin = new Material("Skin", PColor.FromHex("#E8B58F"));
        var steel = new Material("Steel", PColor.FromHex("#B8BEC6"));
        var leather = new Material("Leather", PColor.FromHex("#6B4A2B"));
        var crowd = field.AddComponent<Crowd>();
        // Makes the grid about twice as many columns as rows: 200 figures give 20 columns and 10
        // rows. Zero figures still give one column, and the loop is skipped.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(figures * 2f)));
        for (int i = 0; i < figures; i++)
        {
            int column = i % columns;
            int row = i / columns;
            var home = new Vector3((column - (columns * 0.5f)) * 1.3f, 0f, row * 1.6f);
            var figure = BuildFigure(field, i % 2 == 0 ? red : blue, skin, steel, leather, home);
            // The same home is used for the figure's position and for Crowd, which overwrites that
            // position every frame.
            crowd.Add(figure, home);
        }

        var canvas = UiFactory.Canvas(scene, "HUD").SceneObject;
        var label = UiFactory.Text(canvas, "Frame Time", "-", Vector2.Zero, Vector2.Zero, new Vector2(30f, 24f), new Vector2(900f, 60f), 40f, PColor.White, TextAlignment.Left, bold: true);
        crowd.Label = label;
        crowd.FigureCount = figures;
    }

    private static SceneObject BuildFigure(SceneObject field, Material team, Material skin, Material steel, Material leather, Vector3 home)
    {
        var figure = new SceneObject("Figure") { LocalPosition = home };
        // The figure must join the scene before its parts are made, so that Part registers them
        // with the scene as well.
        field.Scene!.Add(figure, field);
        SceneKit.Part(figure, "Leg L", Mesh.Cube, new Vector3(-0.12f, 0.25f, 0f), new Vector3(0.16f, 0.5f, 0.18f), leather);
        SceneKit.Part(figure, "Leg R", Mesh.Cube, new Vector3(0.12f, 0.25f, 0f), new Vector3(0.16f, 0.5f, 0.18f), leather);
        SceneKit.Part(figure, "Body", Mesh.Capsule, new Vector3(0f, 0.8f, 0f), new Vector3(0.45f, 0.3f, 0.32f), team);
        // The arms lean 12 degrees in opposite directions, mirrored about the body.
        SceneKit.Part(figure, "Arm L", Mesh.Cylinder, new Vector3(-0.3f, 0.82f, 0f), new Vector3(0.11f, 0.22f, 0.11f), team, new Vector3(0f, 0f, 12f));
        SceneKit.Part(figure, "Arm R", Mesh.Cylinder, new Vector3(0.3f, 0.82f, 0f), new Vector3(0.11f, 0.22f, 0.11f), team, new Vector3(0f, 0f, -12f));
        SceneKit.Part(figure, "Head", Mesh.Sphere, new Vector3(0f, 1.22f, 0f), new Vector3(0.26f), skin);
        SceneKit.Part(figure, "Helmet", Mesh.Cone, new Vector3(0f, 1.42f, 0f), new Vector3(0.3f, 0.22f, 0.3f), steel);
        SceneKit.Part(figure, "Shield", Mesh.Cube, new Vector3(-0.38f, 0.78f, 0.12f), new Vector3(0.06f, 0.4f, 0.3f), steel);
        return figure;
    }
}

/// <summary>Walks every figure on a small circle around its place and shows the frame time.</summary>
internal sealed class Crowd : Component
{
    private readonly List<(SceneObject Figure, Vector3 Home, float Phase)> _figures = [];
    /// <summary>
    /// Start time and frame count of the current measuring window; they are reset together.
    /// </summary>
    private double _windowStart;
    private int _windowFrames;

    public UiText? Label { get; set; }

    public int FigureCount { get; set; }

    /// <summary>
    /// The phase comes from the count before adding, so successive figures get 0, 0.37, 0.74
    /// radians and do not move in unison.
    /// </summary>
    public void Add(SceneObject figure, Vector3 home) => _figures.Add((figure, home, _figures.Count * 0.37f));

    protected override void Update()
    {
        float t = (float)Time.Time;
        foreach (var (figure, home, phase) in _figures)
        {
            // At 1.2 radians per second a lap takes about 5.2 s.
            float a = (t * 1.2f) + phase;
            // Computed from home each time, so figures never drift away. The absolute sine gives
            // eight small hops per lap, each up to 0.06 high.
            figure.LocalPosition = home + new Vector3(MathF.Cos(a) * 0.3f, MathF.Abs(MathF.Sin(a * 4f)) * 0.06f, MathF.Sin(a) * 0.3f);
            figure.LocalEulerAngles = new Vector3(0f, (-a * Euler.RadToDeg) + 180f, 0f);
        }

        _windowFrames++;
        double now = Time.UnscaledTime;
        // Averages over at least half a second to keep the label readable, using unscaled time so
        // that game speed does not distort it. Without a label the window is not reset and goes on
        // growing.
        if (now - _windowStart >= 0.5 && Exists(Label))
        {
            // For example, 30 frames in 0.5 s give 16.7 ms and 60 fps.
            double ms = (now - _windowStart) * 1000.0 / _windowFrames;
            // The 8 is literal text and must follow the number of parts made in BuildFigure.
            Label.Text = string.Create(CultureInfo.InvariantCulture, $"{FigureCount} figures x 8 parts   {ms:0.0} ms / frame   {1000.0 / ms:0} fps");
            _windowStart = now;
            _windowFrames = 0;
        }
    }
}
