using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>One particle in flight, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is.</summary>
    public Vector3 Position;
    /// <summary>How fast and which way it moves, per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>How the particles of a burst are drawn.</summary>
public enum ParticleShape
{
    /// <summary>A soft round puff facing the camera: dust, smoke, a fireball's flames.</summary>
    Puff,

    /// <summary>A puff drawn out along the particle's motion, longer the faster it flies: sparks.</summary>
    Streak,
}

/// <summary>
/// Throws out a burst of small coloured particles from its object on <see cref="Play"/> (and,
/// with <see cref="EmissionRate"/>, a steady stream while enabled). Particles fly out within
/// <see cref="SpreadAngle"/> of the object's up direction, fall with gravity, shrink and fade over
/// their lifetime. The simulation runs in the engine, so headless runs count the same particles
/// the window shows. The emitter draws on its own random numbers, leaving the game's random
/// sequence alone.
/// </summary>
public sealed class ParticleBurst : Component, IRegistryEntry, ICloneAware
{
    // Kept by a recycled instance: the storage, not the particles (the count comes back as the template's).
    [KeptOnReuse]
    private Particle[] _particles = [];
    private int _live;
    private uint _randomState;
    private float _emitDebt;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>Particles thrown out by each <see cref="Play"/>.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Most particles alive at once; a burst beyond it throws out fewer.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while enabled (0: bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Bursts once each time the component becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The slowest a particle starts, per second.</summary>
    public float MinSpeed { get; set; } = 2f;

    /// <summary>The fastest a particle starts, per second.</summary>
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Half-angle in degrees of the cone around the object's up direction; 180 throws in every direction.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>Multiple of the world's gravity (9.81 down) that pulls on the particles.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Fraction of speed lost per second to the air.</summary>
    public float Drag { get; set; }

    /// <summary>The shortest life of a particle, in seconds.</summary>
    public float MinLifetime { get; set; } = 0.5f;

    /// <summary>The longest life of a particle, in seconds.</summary>
    public float MaxLifetime { get; set; } = 1f;

    /// <summary>A particle's size when it is emitted.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>A particle's size at the end of its life.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>A particle's colour when it is emitted.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the end of a particle's life (give it alpha 0 to fade out).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>How the particles are drawn.</summary>
    public ParticleShape Shape { get; set; }

    /// <summary>
    /// How much the scene's light shapes the particles: 0 draws them in their own colour, glowing
    /// (sparks, fire); 1 lights them like any surface, so they read as round (dust, smoke).
    /// </summary>
    public float Shading { get; set; }

    /// <summary>With <see cref="ParticleShape.Streak"/>: how far back along its path a particle's streak reaches, in seconds of its motion.</summary>
    public float StreakSeconds { get; set; } = 0.04f;

    /// <summary>Particles alive now.</summary>
    public int LiveCount => _live;

    /// <summary>The particles alive now (for drawing).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _live);

    /// <summary>The particle's colour at its age.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.Progress);

    /// <summary>The particle's size at its age.</summary>
    public float SizeOf(in Particle particle) => StartSize + ((EndSize - StartSize) * particle.Progress);

    /// <summary>Throws out <see cref="Count"/> particles now (nothing while inactive or disabled).</summary>
    public void Play() => Emit(Count);

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _live = 0;

    /// <summary>Throws out <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        if (!IsActiveAndEnabled || count <= 0)
        {
            return;
        }

        if (_live + count > _particles.Length && _particles.Length < MaxParticles)
        {
            // Sized at creation for the cap; only a cap raised after creation grows it here.
            Array.Resize(ref _particles, MaxParticles);
        }

        var origin = SceneObject.Position;
        var rotation = SceneObject.Rotation;
        int room = Math.Min(count, Math.Min(MaxParticles, _particles.Length) - _live);
        for (int i = 0; i < room; i++)
        {
            var direction = Vector3.Transform(RandomDirectionInCone(SpreadAngle), rotation);
            _particles[_live++] = new Particle
            {
                Position = origin,
                Velocity = direction * Lerp(MinSpeed, MaxSpeed, NextUnit()),
                Age = 0f,
                Lifetime = MathF.Max(0.01f, Lerp(MinLifetime, MaxLifetime, NextUnit())),
            };
        }
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
        }

        var gravity = new Vector3(0f, -9.81f * GravityScale * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        int i = 0;
        while (i < _live)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's place; order does not matter for drawing.
                _particles[i] = _particles[--_live];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _randomState = (uint)InstanceId * 2654435761u | 1u;
        SizeStorage();
    }

    // A copy made ahead of time (a wave's enemy) gets its storage with the copy, at the level's load.
    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap) => SizeStorage();

    /// <summary>
    /// The storage for as many particles as the burst may have alive (its cap) is made with its
    /// object, not in the middle of a battle: hits on one unit come quicker than its sparks fade,
    /// and the bursts that overlap add up to the cap.
    /// </summary>
    private void SizeStorage()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_particles.Length < capacity)
        {
            _particles = new Particle[capacity];
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        RenderWorld.Of(this).Particles.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        RenderWorld.Of(this).Particles.Remove(this);
        _live = 0;
    }

    private Vector3 RandomDirectionInCone(float halfAngleDegrees)
    {
        // Uniform over the spherical cap: cos(theta) uniform between cos(halfAngle) and 1.
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Euler.DegToRad);
        float cosTheta = Lerp(cosMax, 1f, NextUnit());
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        float phi = NextUnit() * 2f * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }

    private float NextUnit()
    {
        // xorshift32: cheap, allocation-free and repeatable per emitter.
        uint x = _randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _randomState = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
