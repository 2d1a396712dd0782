using System.Diagnostics;
using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;
using PColor = CatapultKeep.Platform.Color;
using RColor = Raylib_cs.Color;

namespace CatapultKeep.Desktop;

/// <summary>
/// Draws one engine's world into the window in the engine's drawing phase: the sky, every mesh
/// renderer and particle (batched and instanced, lit and fogged by our own shader), the lines, and
/// then the HUD over it all.
/// <para>
/// The world is left-handed (+X right, +Y up, +Z forward), as the platform's camera sees it.
/// Instead of mirroring it into OpenGL's right-handed space, the camera's own view and
/// projection matrices go to the card as they are: the projection puts depth in w, so +X lands on
/// the right of the screen and drawing agrees with <see cref="Camera.WorldToScreenPoint"/> by
/// construction. Seen that way, triangles that face the viewer wind clockwise on screen, so
/// culling is set to drop the faces OpenGL calls front-facing.
/// </para>
/// </summary>
internal sealed unsafe class WorldRenderer : EngineSystem, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshBatcher _batcher = new();
    private readonly HudRenderer _hud;
    private Shader _lit;
    private Shader _vertexLit;
    private Shader _sky;
    private ShaderLocations _litLoc;
    private ShaderLocations _vertexLitLoc;
    private SkyLocations _skyLoc;

    public WorldRenderer(HudRenderer hud)
    {
        _hud = hud;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _vertexLit = Raylib.LoadShaderFromMemory(Shaders.VertexLitVertex, Shaders.VertexLitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _litLoc = new ShaderLocations(_lit);
        _vertexLitLoc = new ShaderLocations(_vertexLit);
        _skyLoc = new SkyLocations(_sky);
    }

    /// <summary>Draws after everything else of the drawing phase (the UI lays out before this).</summary>
    public override int Order => 1000;

    public int DrawCalls => _batcher.DrawCalls;

    public int Instances => _batcher.Instances;

    public long Triangles => _batcher.Triangles;

    /// <summary>Time the last frame spent gathering the world's drawn copies, in stopwatch ticks.</summary>
    public long GatherTicks { get; private set; }

    /// <summary>Time the last frame spent handing the copies to the video card (uploads and draw calls), in stopwatch ticks.</summary>
    public long SubmitTicks { get; private set; }

    /// <summary>When the window shows what is drawn (the host ends its frames through it).</summary>
    public LatePresent Present { get; } = new();

    /// <summary>Frames run while this is set draw nothing (a replay running ahead to a checkpoint).</summary>
    public bool Skip { get; set; }

    /// <summary>Draws the world and the HUD as they stand, without running a frame (a paused replay).</summary>
    public void Redraw()
    {
        bool skip = Skip;
        Skip = false;
        OnDraw();
        Skip = skip;
    }

    protected override void OnDraw()
    {
        if (Skip)
        {
            return;
        }

        // The picture before this one may still be waiting to be shown (its fill overlapped this frame's update).
        Present.ShowWaiting();
        Present.Drawn = true;
        var world = Engine.GetSystem<RenderWorld>();
        var settings = Engine.GetSystem<RenderSettings>();
        var screen = Engine.GetSystem<Screen>();
        var camera = world.MainCamera;
        if (!SceneEntity.Exists(camera))
        {
            Raylib.ClearBackground(new RColor(20, 22, 28, 255));
        }
        else
        {
            DrawWorld(world, settings, screen, camera);
        }

        _hud.Draw(Engine.GetSystem<UiSystem>());
    }

    private void DrawWorld(RenderWorld world, RenderSettings settings, Screen screen, Camera camera)
    {
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        var fog = settings.Fog ? new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.FogDensity) : Vector4.Zero;
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix(screen.Aspect);
        var viewProjection = view * projection;

        float focal = screen.Height * 0.5f / MathF.Tan(camera.FieldOfView * Euler.DegToRad * 0.5f);
        long start = Stopwatch.GetTimestamp();
        _batcher.Begin(Engine.Time.FrameCount, camera.SceneObject.Position, focal, viewProjection);
        for (int i = 0; i < world.MeshRenderers.Count; i++)
        {
            _batcher.Add(world.MeshRenderers[i]);
        }

        AddParticles(world, camera.SceneObject);
        long gathered = Stopwatch.GetTimestamp();
        GatherTicks = gathered - start;

        // Raylib's own matrices carry the same view for the lines drawn in immediate mode.
        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DrawRenderBatchActive();

        SetLitUniforms(_lit, _litLoc, settings, camera, viewProjection, fog);
        SetLitUniforms(_vertexLit, _vertexLitLoc, settings, camera, viewProjection, fog);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _batcher.DrawOpaque(_lit, _vertexLit);

        // The sky after the opaque world, at the far plane behind the depth test: only the
        // pixels the world left uncovered are shaded, and see-through copies still blend over it.
        var sky = world.ActiveSky;
        if (sky is not null)
        {
            Rlgl.DisableBackfaceCulling();
            DrawSky(sky, camera, screen, fog);
            Rlgl.EnableBackfaceCulling();
        }

        _batcher.DrawTransparent(_lit, _vertexLit);
        Rlgl.SetCullFace(CullBack);

        Rlgl.DisableBackfaceCulling();
        LineDrawer.Draw(world, camera.SceneObject.Position, fog);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        SubmitTicks = Stopwatch.GetTimestamp() - gathered;
    }

    /// <summary>Each particle as a disc turned to the camera (<see cref="ParticleDisc"/>): a core, and a fainter halo for a soft edge.</summary>
    private void AddParticles(RenderWorld world, SceneObject eye)
    {
        var disc = ParticleDisc.Mesh;
        var right = eye.Right;
        var up = eye.Up;
        var forward = eye.Forward;
        for (int i = 0; i < world.Particles.Count; i++)
        {
            var emitter = world.Particles[i];
            float unlit = 1f - Math.Clamp(emitter.Shading, 0f, 1f);
            bool streak = emitter.Shape == ParticleShape.Streak;
            foreach (ref readonly var p in emitter.LiveParticles)
            {
                float size = emitter.SizeOf(p);
                var model = streak
                    ? ParticleDisc.Streak(p.Position, p.Velocity, size, emitter.StreakSeconds, right, up, forward)
                    : ParticleDisc.Facing(p.Position, size, right, up, forward);
                var color = emitter.ColorOf(p);
                _batcher.AddParticle(disc, 0, model, color, unlit);
                _batcher.AddParticle(disc, 1, model, color.WithAlpha(color.A * ParticleDisc.HaloOpacity), unlit);
            }
        }
    }

    private void DrawSky(SkyMaterial sky, Camera camera, Screen screen, Vector4 fog)
    {
        var o = camera.SceneObject;
        float tanY = MathF.Tan(camera.FieldOfView * Euler.DegToRad * 0.5f);
        SetVec3(_sky, _skyLoc.Right, o.Right);
        SetVec3(_sky, _skyLoc.Up, o.Up);
        SetVec3(_sky, _skyLoc.Forward, o.Forward);
        var tan = new Vector2(tanY * screen.Aspect, tanY);
        Raylib.SetShaderValue(_sky, _skyLoc.TanHalfFov, tan, ShaderUniformDataType.Vec2);
        SetColor(_sky, _skyLoc.Top, sky.Top);
        SetColor(_sky, _skyLoc.Horizon, sky.Horizon);
        SetColor(_sky, _skyLoc.Bottom, sky.Bottom);
        Raylib.SetShaderValue(_sky, _skyLoc.Sharpness, sky.HorizonSharpness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _skyLoc.Fog, fog, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_sky);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    private static void SetLitUniforms(Shader shader, in ShaderLocations at, RenderSettings settings, Camera camera, Matrix4x4 viewProjection, Vector4 fog)
    {
        // Raylib takes column-vector matrices; ours are row-vector ones, so they go transposed.
        Raylib.SetShaderValueMatrix(shader, at.ViewProjection, Matrix4x4.Transpose(viewProjection));
        SetVec3(shader, at.SunDirection, settings.SunDirection);
        var sun = settings.SunColor;
        SetVec3(shader, at.SunColor, new Vector3(sun.R, sun.G, sun.B) * settings.SunIntensity);
        SetColor(shader, at.AmbientSky, settings.AmbientSky);
        SetColor(shader, at.AmbientGround, settings.AmbientGround);
        SetVec3(shader, at.CameraPosition, camera.SceneObject.Position);
        Raylib.SetShaderValue(shader, at.Fog, fog, ShaderUniformDataType.Vec4);
    }

    private static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static void SetColor(Shader shader, int location, PColor color) => SetVec3(shader, location, new Vector3(color.R, color.G, color.B));

    public static RColor ToRaylib(PColor c) => new(PColor.ToByte(c.R), PColor.ToByte(c.G), PColor.ToByte(c.B), PColor.ToByte(c.A));

    public void Dispose()
    {
        _batcher.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_vertexLit);
        Raylib.UnloadShader(_sky);
    }

    private readonly struct ShaderLocations(Shader s)
    {
        public int ViewProjection { get; } = Raylib.GetShaderLocation(s, "viewProjection");

        public int SunDirection { get; } = Raylib.GetShaderLocation(s, "sunDirection");

        public int SunColor { get; } = Raylib.GetShaderLocation(s, "sunColor");

        public int AmbientSky { get; } = Raylib.GetShaderLocation(s, "ambientSky");

        public int AmbientGround { get; } = Raylib.GetShaderLocation(s, "ambientGround");

        public int CameraPosition { get; } = Raylib.GetShaderLocation(s, "cameraPosition");

        public int Fog { get; } = Raylib.GetShaderLocation(s, "fog");
    }

    private readonly struct SkyLocations(Shader s)
    {
        public int Right { get; } = Raylib.GetShaderLocation(s, "cameraRight");

        public int Up { get; } = Raylib.GetShaderLocation(s, "cameraUp");

        public int Forward { get; } = Raylib.GetShaderLocation(s, "cameraForward");

        public int TanHalfFov { get; } = Raylib.GetShaderLocation(s, "tanHalfFov");

        public int Top { get; } = Raylib.GetShaderLocation(s, "skyTop");

        public int Horizon { get; } = Raylib.GetShaderLocation(s, "skyHorizon");

        public int Bottom { get; } = Raylib.GetShaderLocation(s, "skyBottom");

        public int Sharpness { get; } = Raylib.GetShaderLocation(s, "sharpness");

        public int Fog { get; } = Raylib.GetShaderLocation(s, "fog");
    }
}
