/*
 * Builds particle bursts and the scene objects that carry them entirely in code, with no state
 * kept between calls. HitSplash and DustPuff add a tuned burst to an object the caller owns and
 * return it, so the caller can adjust it further or hold on to it. The template methods wrap those
 * bursts in a pooled root that starts playing when enabled. The explosion is put together
 * separately: a fire burst on the root, a smoke burst on a child, and two meshes handed to
 * BlastFlash.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The particle effects: the hit splash every unit carries (sparks drawn out along their flight),
/// a puff of dust, and the bomb's explosion (streaks of fire, soft round smoke lit by the sun).
/// The standalone effect templates play as they appear and remove themselves two seconds later
/// (<see cref="ParticleDestroy"/>); nothing keeps one, so they are recycled.
/// </summary>
internal static class Effects
{
    /// <summary>Warm sparks thrown up where a unit is struck.</summary>
    public static ParticleBurst HitSplash(SceneObject host)
    {
        // PlayOnEnable is not set here; a caller that wants the splash to start by itself must set
        // it on the returned burst. The cap of 48 holds three overlapping bursts of 14 (42
        // particles), but not a fourth in full.
        var burst = host.AddComponent<ParticleBurst>();
        burst.Count = 14;
        burst.MaxParticles = 48;
        burst.MinSpeed = 1.5f;
        burst.MaxSpeed = 3.8f;
        burst.SpreadAngle = 70f;
        burst.MinLifetime = 0.25f;
        burst.MaxLifetime = 0.45f;
        burst.StartSize = 0.17f;
        burst.EndSize = 0.03f;
        burst.StartColor = new Color(1f, 0.92f, 0.55f);
        burst.EndColor = new Color(0.95f, 0.25f, 0.12f, 0f);
        burst.Shape = ParticleShape.Streak;
        burst.StreakSeconds = 0.05f;
        return burst;
    }

    /// <summary>A low puff of dust in the colour of the ground.</summary>
    public static ParticleBurst DustPuff(SceneObject host, Color color, bool playOnEnable)
    {
        // The cap of 36 is exactly two bursts of 18, so raising Count means raising MaxParticles
        // too if puffs may overlap.
        var burst = host.AddComponent<ParticleBurst>();
        burst.Count = 18;
        burst.MaxParticles = 36;
        burst.MinSpeed = 0.8f;
        burst.MaxSpeed = 2.2f;
        burst.SpreadAngle = 80f;
        burst.GravityScale = 0.05f;
        burst.Drag = 1.8f;
        burst.MinLifetime = 0.6f;
        burst.MaxLifetime = 1.1f;
        burst.StartSize = 0.35f;
        burst.EndSize = 0.8f;
        // Start and end share the caller's colour and differ only in opacity, so the puff thins
        // out from 0.7 to nothing while it grows, without changing hue.
        burst.StartColor = color.WithAlpha(0.7f);
        burst.EndColor = color.WithAlpha(0f);
        burst.Shape = ParticleShape.Puff;
        burst.Shading = 0.8f;
        burst.PlayOnEnable = playOnEnable;
        return burst;
    }

    /// <summary>
    /// Turns on PlayOnEnable itself, since HitSplash leaves that choice to its caller.
    /// </summary>
    public static SceneObject HitSplashTemplate()
    {
        var root = new SceneObject(TemplateNames.HitSplash) { PoolInstances = true };
        HitSplash(root).PlayOnEnable = true;
        root.AddComponent<ParticleDestroy>();
        return root;
    }

    /// <summary>
    /// Uses a fixed sandy colour, unlike a direct DustPuff call, where the caller supplies the
    /// ground's colour.
    /// </summary>
    public static SceneObject DustTemplate()
    {
        var root = new SceneObject(TemplateNames.Dust) { PoolInstances = true };
        DustPuff(root, new Color(0.78f, 0.7f, 0.55f), playOnEnable: true);
        root.AddComponent<ParticleDestroy>();
        return root;
    }

    /// <summary>A fireball of sparks with smoke rising after it.</summary>
    public static SceneObject ExplosionTemplate()
    {
        var root = new SceneObject(TemplateNames.Explosion) { PoolInstances = true };
        var fire = root.AddComponent<ParticleBurst>();
        fire.Count = 90;
        fire.MaxParticles = 120;
        fire.MinSpeed = 4f;
        fire.MaxSpeed = 11f;
        fire.SpreadAngle = 100f;
        fire.GravityScale = 0.6f;
        fire.Drag = 1.5f;
        fire.MinLifetime = 0.35f;
        fire.MaxLifetime = 0.9f;
        fire.StartSize = 0.7f;
        fire.EndSize = 0.12f;
        fire.StartColor = new Color(1f, 0.95f, 0.6f);
        fire.EndColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        fire.Shape = ParticleShape.Streak;
        fire.PlayOnEnable = true;

        // Smoke sits on its own child, half a unit above the root, which keeps its settings apart
        // from the fire burst there.
        var smoke = new SceneObject("Smoke") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        smoke.SetParent(root, keepWorldPose: false);
        var puff = smoke.AddComponent<ParticleBurst>();
        puff.Count = 40;
        puff.MaxParticles = 60;
        puff.MinSpeed = 1f;
        puff.MaxSpeed = 3.5f;
        puff.SpreadAngle = 60f;
        // Negative gravity makes the smoke drift upwards, while the fire's 0.6 pulls its sparks
        // down.
        puff.GravityScale = -0.15f;
        puff.Drag = 1.2f;
        puff.MinLifetime = 1f;
        // The longest-lived smoke, 1.8 seconds, just fits within the two seconds before the effect
        // is removed; a longer life would be cut off mid-fade.
        puff.MaxLifetime = 1.8f;
        puff.StartSize = 0.9f;
        puff.EndSize = 2.2f;
        puff.StartColor = new Color(0.35f, 0.33f, 0.32f, 0.75f);
        puff.EndColor = new Color(0.55f, 0.53f, 0.5f, 0f);
        puff.Shape = ParticleShape.Puff;
        puff.Shading = 0.85f;
        puff.PlayOnEnable = true;

        var ball = new SceneObject("Fireball");
        ball.SetParent(root, keepWorldPose: false);
        var fireball = ball.AddComponent<MeshRenderer>();
        fireball.Mesh = Mesh.Sphere;
        fireball.SharedMaterial = new Material("Blast Fire", new Color(1f, 0.72f, 0.25f, 0.85f)) { Emission = new Color(1f, 0.45f, 0.1f), Unlit = true };
        // The quarter turn about X stands the ring's local Z axis upright, and the 0.15 lift
        // raises it above the root's origin.
        var shock = new SceneObject("Shock Ring") { LocalPosition = new Vector3(0f, 0.15f, 0f), LocalEulerAngles = new Vector3(-90f, 0f, 0f) };
        shock.SetParent(root, keepWorldPose: false);
        var ring = shock.AddComponent<MeshRenderer>();
        ring.Mesh = LauncherRig.RingMesh;
        ring.SharedMaterial = new Material("Blast Ring", new Color(0.32f, 0.24f, 0.16f, 0.9f)) { Unlit = true };
        // BlastFlash gets its two renderers only after it has been added, so they are not yet
        // assigned while AddComponent runs.
        var blast = root.AddComponent<BlastFlash>();
        blast.fireball = fireball;
        blast.ring = ring;

        root.AddComponent<ParticleDestroy>();
        return root;
    }
}
