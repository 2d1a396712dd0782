using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The bomb's blast, drawn: a ball of fire that swells to the blast's reach and fades, and a ring
/// of scorched dust that runs out along the ground to the same reach, in half a second. Each
/// blast paints its own two materials (their colour fades), made as it is copied (a spare made
/// ahead has them before its first life) and repainted from the template's at every life.
/// </summary>
public sealed class BlastFlash : Component, ICloneAware
{
    private const float Seconds = 0.55f;

    /// <summary>How far the blast reaches, in world units (the bomb's own reach).</summary>
    public float reach = 9f;

    public MeshRenderer? fireball;

    public MeshRenderer? ring;

    [KeptOnReuse]
    private Material? _fire;

    [KeptOnReuse]
    private Material? _dust;
    private float _age;

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        // A copy of a live blast would share its materials; a recycled one keeps its own.
        var original = (BlastFlash)source;
        if ((_fire is null || ReferenceEquals(_fire, original._fire)) && Exists(fireball) && fireball.SharedMaterial is { } fire)
        {
            _fire = new Material(fire);
        }

        if ((_dust is null || ReferenceEquals(_dust, original._dust)) && Exists(ring) && ring.SharedMaterial is { } dust)
        {
            _dust = new Material(dust);
        }
    }

    protected override void Start()
    {
        if (Exists(fireball))
        {
            _fire = Own(_fire, fireball);
        }

        if (Exists(ring))
        {
            _dust = Own(_dust, ring);
        }

        Pose(0f);
    }

    /// <summary>The blast's own copy of the renderer's material, made once and painted afresh from the one the renderer has now.</summary>
    private static Material Own(Material? own, MeshRenderer renderer)
    {
        var shared = renderer.SharedMaterial!;
        if (own is null)
        {
            own = new Material(shared);
        }
        else if (!ReferenceEquals(own, shared))
        {
            own.CopyFrom(shared);
        }

        renderer.SharedMaterial = own;
        return own;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Pose(Math.Clamp(_age / Seconds, 0f, 1f));
    }

    private void Pose(float t)
    {
        // Fast out, slow end: most of the swell in the first third.
        float swell = 1f - ((1f - t) * (1f - t) * (1f - t));
        if (Exists(fireball) && _fire is not null)
        {
            fireball.SceneObject.LocalScale = new Vector3(MathF.Max(0.01f, reach * 0.75f * swell));
            var c = _fire.Color;
            _fire.Color = c.WithAlpha(0.85f * (1f - t));
            fireball.Enabled = t < 1f;
        }

        if (Exists(ring) && _dust is not null)
        {
            ring.SceneObject.LocalScale = new Vector3(MathF.Max(0.01f, reach * swell / 1.25f));
            var c = _dust.Color;
            _dust.Color = c.WithAlpha(0.9f * (1f - (t * t)));
            ring.Enabled = t < 1f;
        }
    }
}
