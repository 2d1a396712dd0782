using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>How a kind of unit strikes: each has its own attack clip, trigger and state name.</summary>
internal enum AttackStyle
{
    /// <summary>A one-handed overhead cut (sword, axe).</summary>
    Slash,

    /// <summary>Draw and loose an arrow.</summary>
    Shoot,

    /// <summary>Both arms bring a club down.</summary>
    Smash,

    /// <summary>A wide sweep of the scythe.</summary>
    Reap,

    /// <summary>A rider's lance thrust; the mount rears.</summary>
    Thrust,

    /// <summary>A rider's overhead hammer blow; the mammoth swings its tusks.</summary>
    Hammer,

    /// <summary>A rider's axe chop; the boar butts.</summary>
    Chop,
}

/// <summary>How a mount's legs move when it walks.</summary>
internal enum MountGait
{
    /// <summary>A horse's gallop: fore legs together, hind legs together.</summary>
    Gallop,

    /// <summary>A mammoth's slow walk: one leg after the other.</summary>
    Stride,

    /// <summary>A boar's quick trot: diagonal pairs.</summary>
    Trot,
}

/// <summary>
/// The animations of the units, built from the engine's limb motions: an "Idle" state first
/// (where a woken animator starts), a "Walk" state and a repeating attack state entered by the
/// trigger of its own name (the unit's nameOfAttack). Each attack clip calls "LookAtAttack"
/// near its start, so the unit turns to its target, and "SetDamage" at the moment the blow
/// lands or the arrow leaves. Clips are authored for playback speed 1; the units play them at
/// half their walking speed, so a faster unit steps and strikes faster.
/// </summary>
internal static class UnitClips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    // Animation events call the unit's methods by name: nameof keeps them found and renamed together.
    public const string LookAtAttack = nameof(Unit.LookAtAttack);
    public const string SetDamage = nameof(Unit.SetDamage);

    /// <summary>The normalized moment of each attack's blow.</summary>
    public const float HitMoment = 0.5f;

    public static string AttackName(AttackStyle style) => style.ToString();

    /// <summary>Idle, walk and attack of a humanoid on foot (limbs named as <see cref="HumanoidBody"/> builds them).</summary>
    public static AnimatorController Humanoid(AttackStyle style)
    {
        var idle = new AnimationClip("Humanoid Idle", 2f)
            .Limb("Torso", Wave(pitch: 2f, bob: new Vector3(0f, 0.015f, 0f)))
            .Limb("Head", Wave(yaw: 7f))
            .Limb("ArmL", Wave(pitch: 4f, phase: 0.5f))
            .Limb("ArmR", Wave(pitch: 4f));

        var walk = new AnimationClip("Humanoid Walk", 1f)
            .Limb("LegL", Wave(pitch: 32f))
            .Limb("LegR", Wave(pitch: 32f, phase: 0.5f))
            .Limb("ArmL", Wave(pitch: 24f, phase: 0.5f))
            .Limb("ArmR", Wave(pitch: 14f, basePitch: -12f))
            .Limb("Torso", Wave(yaw: 6f, bob: new Vector3(0f, 0.05f, 0f), bobCycles: 2f))
            .Limb("Head", Wave(yaw: -4f));

        var attack = HumanoidAttack(style)
            .Event(0.05f, LookAtAttack)
            .Event(HitMoment, SetDamage);

        return Controller(idle, walk, style, attack);
    }

    /// <summary>
    /// The rider's animator of a mounted unit: the rider's limbs and the mount's legs, head and
    /// bounce. The mount's tail and ears belong to <see cref="MountIdle"/>, a second animator.
    /// </summary>
    public static AnimatorController Mounted(MountGait gait, AttackStyle style)
    {
        var idle = new AnimationClip($"{gait} Idle", 2f)
            .Limb("Torso", Wave(pitch: 2f, bob: new Vector3(0f, 0.012f, 0f)))
            .Limb("Head", Wave(yaw: 8f))
            .Limb("Mount", Wave(bob: new Vector3(0f, 0.02f, 0f)))
            .Limb(MountFigures.MountHead, Wave(pitch: 4f, phase: 0.25f));

        var (amplitude, bounce, phases) = gait switch
        {
            MountGait.Gallop => (38f, 0.12f, new[] { 0f, 0.12f, 0.5f, 0.62f }),
            MountGait.Stride => (20f, 0.05f, new[] { 0.25f, 0.75f, 0f, 0.5f }),
            _ => (30f, 0.06f, new[] { 0f, 0.5f, 0.5f, 0f }),
        };
        float bounceCycles = gait == MountGait.Stride ? 2f : 1f;
        var walk = new AnimationClip($"{gait} Walk", 1f)
            .Limb(MountFigures.ForeLegL, Wave(pitch: -amplitude, phase: phases[0]))
            .Limb(MountFigures.ForeLegR, Wave(pitch: -amplitude, phase: phases[1]))
            .Limb(MountFigures.HindLegL, Wave(pitch: -amplitude, phase: phases[2]))
            .Limb(MountFigures.HindLegR, Wave(pitch: -amplitude, phase: phases[3]))
            .Limb("Mount", Wave(pitch: gait == MountGait.Gallop ? 4f : 1.5f, bob: new Vector3(0f, bounce, 0f), phase: 0.25f, bobCycles: bounceCycles))
            .Limb("Rider", Wave(bob: new Vector3(0f, bounce, 0f), phase: 0.15f, bobCycles: bounceCycles))
            .Limb(MountFigures.MountHead, Wave(pitch: gait == MountGait.Gallop ? 8f : 4f, phase: 0.1f))
            .Limb("Torso", Wave(pitch: 3f, phase: 0.3f));

        var attack = MountedAttack(style)
            .Event(0.05f, LookAtAttack)
            .Event(HitMoment, SetDamage);

        return Controller(idle, walk, style, attack);
    }

    /// <summary>The mount's own animator: one looping state that swishes the tail and flicks the ears.</summary>
    public static AnimatorController MountIdle()
    {
        var clip = new AnimationClip("Mount Tail And Ears", 1.6f)
            .Limb(MountFigures.MountTail, Wave(yaw: 22f, roll: 6f))
            .Limb(MountFigures.EarL, Wave(yaw: 10f, cycles: 2f))
            .Limb(MountFigures.EarR, Wave(yaw: -10f, phase: 0.2f, cycles: 2f));
        return new AnimatorController().State("Mount", clip);
    }

    private static AnimatorController Controller(AnimationClip idle, AnimationClip walk, AttackStyle style, AnimationClip attack) =>
        new AnimatorController()
            .State(Idle, idle)
            .State(Walk, walk)
            .State(AttackName(style), attack);

    private static AnimationClip HumanoidAttack(AttackStyle style)
    {
        string name = $"Humanoid {style}";
        switch (style)
        {
            case AttackStyle.Shoot:
                return new AnimationClip(name, 1.8f)
                    .Limb("ArmL", Hold(LimbPose.Rotate(-88f, 8f, 0f)))
                    .Limb("ArmR", LimbCurves.Keys(
                        Key(0f, -88f),
                        Key(0.15f, -88f),
                        new LimbKey(0.45f, new LimbPose(new Vector3(-82f, -32f, 0f), new Vector3(0f, 0f, -0.22f))),
                        Key(0.5f, -98f, 10f),
                        Key(0.75f, -88f),
                        Key(1f, -88f)))
                    .Limb("Torso", Hold(LimbPose.Rotate(-4f, 12f, 0f)))
                    .Limb("LegL", Hold(LimbPose.Rotate(-14f)))
                    .Limb("LegR", Hold(LimbPose.Rotate(12f)));
            case AttackStyle.Smash:
                return new AnimationClip(name, 2f)
                    .Limb("ArmR", LimbCurves.Keys(Key(0f, -40f), Key(0.35f, -172f), Key(0.52f, -22f), Key(0.62f, -12f), Key(1f, -40f)))
                    .Limb("ArmL", LimbCurves.Keys(Key(0f, -40f, 0f, -10f), Key(0.35f, -172f, 0f, -18f), Key(0.52f, -22f, 0f, -20f), Key(0.62f, -12f, 0f, -10f), Key(1f, -40f, 0f, -10f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -12f), Key(0.52f, 22f), Key(0.7f, 10f), Key(1f, 0f)))
                    .Limb("LegL", Hold(LimbPose.Rotate(-18f)))
                    .Limb("LegR", Hold(LimbPose.Rotate(14f)));
            case AttackStyle.Reap:
                return new AnimationClip(name, 1.8f)
                    .Limb("ArmR", LimbCurves.Keys(Key(0f, -50f, 55f), Key(0.3f, -62f, 78f), Key(0.5f, -60f, -72f), Key(0.7f, -52f, -60f), Key(1f, -50f, 55f)))
                    .Limb("ArmL", Hold(LimbPose.Rotate(-58f, -18f, 0f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f, 10f), Key(0.3f, 0f, 30f), Key(0.5f, 6f, -34f), Key(0.7f, 4f, -24f), Key(1f, 0f, 10f)))
                    .Limb("LegL", Hold(LimbPose.Rotate(-16f)))
                    .Limb("LegR", Hold(LimbPose.Rotate(14f)));
            default:
                return new AnimationClip(name, 1.6f)
                    .Limb("ArmR", LimbCurves.Keys(Key(0f, -30f), Key(0.3f, -165f), Key(0.5f, -45f), Key(0.6f, -25f), Key(1f, -30f)))
                    .Limb("ArmL", Hold(LimbPose.Rotate(-42f, 0f, 8f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f), Key(0.3f, -4f, 18f), Key(0.5f, 10f, -18f), Key(0.7f, 4f, -6f), Key(1f, 0f)))
                    .Limb("LegL", Hold(LimbPose.Rotate(-18f)))
                    .Limb("LegR", Hold(LimbPose.Rotate(14f)));
        }
    }

    private static AnimationClip MountedAttack(AttackStyle style)
    {
        string name = $"Mounted {style}";
        switch (style)
        {
            case AttackStyle.Hammer:
                return new AnimationClip(name, 1.5f)
                    .Limb("ArmR", LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -130f), Key(0.52f, 12f), Key(0.7f, 6f), Key(1f, 0f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -8f), Key(0.52f, 14f), Key(1f, 0f)))
                    .Limb(MountFigures.MountHead, LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -16f, -10f), Key(0.52f, 14f, 12f), Key(0.75f, 4f), Key(1f, 0f)));
            case AttackStyle.Chop:
                return new AnimationClip(name, 1.4f)
                    .Limb("ArmR", LimbCurves.Keys(Key(0f, 0f), Key(0.3f, -120f), Key(0.5f, 15f), Key(0.7f, 8f), Key(1f, 0f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f), Key(0.3f, -6f, 14f), Key(0.5f, 10f, -14f), Key(1f, 0f)))
                    .Limb(MountFigures.MountHead, LimbCurves.Keys(Key(0f, 0f), Key(0.4f, -12f), Key(0.55f, 14f), Key(1f, 0f)));
            default:
                return new AnimationClip(name, 1.5f)
                    .Limb("ArmR", LimbCurves.Keys(
                        Key(0f, 0f),
                        new LimbKey(0.35f, new LimbPose(new Vector3(15f, 0f, 0f), new Vector3(0f, 0f, -0.3f))),
                        new LimbKey(0.5f, new LimbPose(new Vector3(-18f, 0f, 0f), new Vector3(0f, 0f, 0.35f))),
                        new LimbKey(0.65f, new LimbPose(new Vector3(-10f, 0f, 0f), new Vector3(0f, 0f, 0.2f))),
                        Key(1f, 0f)))
                    .Limb("Torso", LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -6f), Key(0.5f, 12f), Key(1f, 0f)))
                    .Limb("Mount", LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -8f), Key(0.55f, 3f), Key(1f, 0f)))
                    .Limb(MountFigures.ForeLegL, LimbCurves.Keys(Key(0f, 0f), Key(0.35f, -45f), Key(0.55f, 0f), Key(1f, 0f)))
                    .Limb(MountFigures.ForeLegR, LimbCurves.Keys(Key(0f, 0f), Key(0.38f, -40f), Key(0.58f, 0f), Key(1f, 0f)));
        }
    }

    private static LimbKey Key(float time, float pitch, float yaw = 0f, float roll = 0f) => new(time, LimbPose.Rotate(pitch, yaw, roll));

    private static LimbMotion Hold(LimbPose pose) => _ => pose;

    /// <summary>
    /// A looping to-and-fro of turn and shift together (the engine's ready-made curves move one
    /// or the other), around a base pitch. Whole numbers of cycles keep the loop seamless.
    /// </summary>
    private static LimbMotion Wave(float pitch = 0f, float yaw = 0f, float roll = 0f, Vector3 bob = default, float phase = 0f, float cycles = 1f, float bobCycles = 1f, float basePitch = 0f)
    {
        var amplitude = new Vector3(pitch, yaw, roll);
        var baseRotation = new Vector3(basePitch, 0f, 0f);
        return t =>
        {
            float turn = MathF.Sin(2f * MathF.PI * ((t * cycles) + phase));
            float shift = MathF.Sin(2f * MathF.PI * ((t * bobCycles) + phase));
            return new LimbPose(baseRotation + (amplitude * turn), bob * shift);
        };
    }
}
