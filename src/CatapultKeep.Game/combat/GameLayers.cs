using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The game's physics layers and which of them touch. Call <see cref="Setup"/> once per engine,
/// before the level and its figures are built; templates then take their layer numbers from
/// <see cref="Of"/> and their masks from <see cref="GroundMask"/> and <see cref="SearchMaskFor"/>.
/// </summary>
/// <remarks>
/// <para>Who sits where:</para>
/// <list type="bullet">
/// <item>"Default": scenery, walls, the castle and its main point.</item>
/// <item>"Ground": the level's floor (tagged "Ground"); flying soldiers land on it and the
/// stand-up ray looks only for it.</item>
/// <item>"Soldiers" / "Enemies": the root volume of a living unit of each side. The search
/// overlap looks only at the other side's layer, so it never wades through its own side.</item>
/// <item>"BodyParts": the limbs of a unit (enemies carry it from their template, soldiers get it
/// when they stand up). Projectiles strike these, so an arrow sticks in the bone it hit.</item>
/// <item>"IgnorBoth": the limbs of a dead unit. "Dead": the root of a dead foot unit.</item>
/// <item>"Projectiles": stones, bombs, archers' arrows and the launcher's big arrows.</item>
/// </list>
/// <para>The matrix (x: the pair touches; a blank pair never meets):</para>
/// <code>
///               Default Ground Soldiers Enemies BodyParts IgnorBoth Dead Projectiles
/// Default          x      x       x        x        x         x       x       x
/// Ground           x      x       x        x        x         x       x       x
/// Soldiers         x      x
/// Enemies          x      x
/// BodyParts        x      x                                                    x
/// IgnorBoth        x      x
/// Dead             x      x                                                    x
/// Projectiles      x      x                         x                 x
/// </code>
/// <para>Why: a flying soldier's root sphere is a trigger that must see the ground (its landing)
/// while its limbs carry it; living units are kinematic and never need to meet each other or
/// each other's limbs (two soldiers of one shot start inside each other). Roots are kept apart
/// from projectiles so a stone or arrow reaches the limb it flew into rather than the figure's
/// outer sphere. The dead keep only the floor and the scenery, so a corpse blocks no one, and
/// the dead root still catches projectiles so a shot at a falling body sticks in it.</para>
/// </remarks>
public static class GameLayers
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Soldiers = "Soldiers";
    public const string Enemies = "Enemies";
    public const string BodyParts = "BodyParts";
    public const string IgnorBoth = "IgnorBoth";
    public const string Dead = "Dead";
    public const string Projectiles = "Projectiles";

    /// <summary>Every layer of the game, in the order it is defined (so its numbers never change).</summary>
    public static readonly IReadOnlyList<string> All = [Default, Ground, Soldiers, Enemies, BodyParts, IgnorBoth, Dead, Projectiles];

    /// <summary>The pairs that touch (each once); every other pair of game layers is kept apart.</summary>
    private static readonly (string A, string B)[] s_touching =
    [
        (Default, Default), (Default, Ground), (Default, Soldiers), (Default, Enemies), (Default, BodyParts),
        (Default, IgnorBoth), (Default, Dead), (Default, Projectiles),
        (Ground, Ground), (Ground, Soldiers), (Ground, Enemies), (Ground, BodyParts), (Ground, IgnorBoth),
        (Ground, Dead), (Ground, Projectiles),
        (BodyParts, Projectiles),
        (Dead, Projectiles),
    ];

    /// <summary>Defines the layers on <paramref name="engine"/> and sets the collision matrix between them.</summary>
    public static void Setup(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var name in All)
        {
            engine.Layers.Define(name);
        }

        var physics = engine.GetSystem<PhysicsWorld>();
        foreach (var a in All)
        {
            foreach (var b in All)
            {
                physics.SetLayerCollision(a, b, Touch(a, b));
            }
        }
    }

    /// <summary>Whether shapes on the two game layers touch.</summary>
    public static bool Touch(string a, string b)
    {
        foreach (var (x, y) in s_touching)
        {
            if ((x == a && y == b) || (x == b && y == a))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The number of a game layer on <paramref name="engine"/>.</summary>
    public static int Of(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Layers[name];
    }

    /// <summary>What the stand-up ray may hit: the floor only.</summary>
    public static LayerMask GroundMask(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Layers.Mask(Ground);
    }

    /// <summary>The root layer of the units that carry <paramref name="tag"/>: "Enemies" for "Enemy", else "Soldiers".</summary>
    public static string RootLayerFor(string tag) => tag == GameTags.Enemy ? Enemies : Soldiers;

    /// <summary>The search mask of a unit that fights the units tagged <paramref name="nameOftarget"/>.</summary>
    public static LayerMask SearchMaskFor(Engine engine, string nameOftarget)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Layers.Mask(RootLayerFor(nameOftarget));
    }
}
