namespace CatapultKeep.Platform;

/// <summary>
/// Everything that is drawn, kept up to date as components are enabled and disabled: mesh
/// renderers, lines, particle emitters, cameras and skies. The desktop front end walks these lists
/// every frame; headless runs keep them too, so tests can ask what would be on screen.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    /// <summary>The mesh renderers to draw.</summary>
    public RenderRegistry<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>The lines to draw.</summary>
    public RenderRegistry<LineRenderer> Lines { get; } = new();

    /// <summary>The particle bursts to draw.</summary>
    public RenderRegistry<ParticleBurst> Particles { get; } = new();

    /// <summary>The cameras.</summary>
    public RenderRegistry<Camera> Cameras { get; } = new();

    /// <summary>The skyboxes.</summary>
    public RenderRegistry<Skybox> Skyboxes { get; } = new();

    /// <summary>Mesh renderers that are shown now.</summary>
    public int VisibleMeshRendererCount => MeshRenderers.Count;

    /// <summary>Line renderers that are shown now.</summary>
    public int VisibleLineCount => Lines.Count;

    /// <summary>
    /// The camera the scene is seen through: the first enabled camera on an object tagged
    /// "MainCamera", else the first enabled camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var camera = Cameras[i];
                if (camera.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return camera;
                }

                any ??= camera;
            }

            return any;
        }
    }

    /// <summary>
    /// The sky that is drawn: the main camera's own sky component, else the first enabled sky
    /// component in the scene, else the sky of <see cref="RenderSettings"/>.
    /// </summary>
    public SkyMaterial? ActiveSky
    {
        get
        {
            var main = MainCamera;
            if (main is not null)
            {
                var own = main.SceneObject.GetComponent<Skybox>();
                if (own is not null && own.IsActiveAndEnabled && own.Material is not null)
                {
                    return own.Material;
                }
            }

            for (int i = 0; i < Skyboxes.Count; i++)
            {
                if (Skyboxes[i].Material is { } material)
                {
                    return material;
                }
            }

            return Engine.GetSystem<RenderSettings>().Sky;
        }
    }

    /// <summary>Every live particle of every emitter.</summary>
    public int LiveParticleCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < Particles.Count; i++)
            {
                count += Particles[i].LiveCount;
            }

            return count;
        }
    }

    /// <summary>Particles move on after the frame's calls, on scaled time like everything else in the world.</summary>
    protected override void OnAfterUpdate(float deltaSeconds)
    {
        for (int i = 0; i < Particles.Count; i++)
        {
            Particles[i].Simulate(deltaSeconds);
        }
    }

    internal static RenderWorld Of(Component component) => component.Engine.GetSystem<RenderWorld>();
}
