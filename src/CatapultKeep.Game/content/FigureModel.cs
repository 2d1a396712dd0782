using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>What a figure builder made: the parts the unit template wires up.</summary>
internal sealed class FigureModel
{
    public FigureModel(SceneObject root, HumanoidBody body)
    {
        Root = root;
        Body = body;
    }

    public SceneObject Root { get; }

    /// <summary>The fighter: the unit itself, or the rider of a mount.</summary>
    public HumanoidBody Body { get; }

    /// <summary>Where an archer's arrows start (a direct child of the root, so only the bow's pitch turns it).</summary>
    public SceneObject? ArrowSpawn { get; set; }

    /// <summary>The rider's own body object of a mounted figure (a ragdoll body), else null.</summary>
    public SceneObject? Rider { get; set; }

    /// <summary>The mount's own body object of a mounted figure (a ragdoll body), else null.</summary>
    public SceneObject? Mount { get; set; }

    /// <summary>Height of the figure in its own units (before the root's scale).</summary>
    public float Height { get; set; } = 2.1f;

    /// <summary>Half the figure's width, for the crowd spacing of its navigation agent.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>A mounted figure's root box (its landing trigger while it flies): centre and size.</summary>
    public (System.Numerics.Vector3 Center, System.Numerics.Vector3 Size) RootBox { get; set; }

    /// <summary>Where the hit splash and the spawn dust sit: the torso, or the mount's body.</summary>
    public SceneObject EffectHost => SceneEntity.Exists(Mount) ? Mount : Body.Torso;
}
