using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Room made ahead for the units a level or a battle is about to hold: the engine's task
/// instances and tweens and the game-wide events' handler lists grow with the crowd, and each
/// new high in play would be an allocation in the middle of a fight. What a unit needs at most
/// was counted in the stress battles (the waiting checks of a unit are runs of a few instances;
/// an attack turns it with a tween, a landing and a fall lift it with another).
/// </summary>
internal static class BattleRoom
{
    /// <summary>Task instances a fighting unit holds at once, counted generously (its checks, its landing, its arrows' lives).</summary>
    public const int TasksPerUnit = 8;

    /// <summary>Tweens a unit runs at once (a turn, a lift, the hit flash).</summary>
    public const int TweensPerUnit = 3;

    /// <summary>Physics bodies a unit brings at once: its own and a shot or arrow of its side in flight.</summary>
    public const int BodiesPerUnit = 2;

    /// <summary>Shapes a unit brings (its body and limbs, the arrow's), counted generously.</summary>
    public const int ShapesPerUnit = 8;

    /// <summary>Contacts a unit in a crowd takes part in at once (neighbours, the ground, what hits it).</summary>
    public const int ContactsPerUnit = 8;

    /// <summary>
    /// One unit in this many flashes from a hit at once, at most (a flash lasts a tenth of a
    /// second; the stress battles had up to 102 of 450 units and 168 of 1,100 flashing).
    /// </summary>
    public const int FlashingShare = 4;

    /// <summary>Components with per-frame or per-step callbacks a unit brings, with its shots, counted generously.</summary>
    public const int CallbacksPerUnit = 8;

    /// <summary>Makes room for <paramref name="units"/> units at once, on top of what is there already.</summary>
    public static void Reserve(Engine engine, int units)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (units <= 0)
        {
            return;
        }

        engine.Tasks.Reserve(units * TasksPerUnit);
        engine.GetSystem<Tweens>().Reserve(units * TweensPerUnit);
        Actions.Reserve(units);
        engine.GetSystem<PhysicsWorld>().Reserve(units * BodiesPerUnit, units * ShapesPerUnit, units * ContactsPerUnit);
        engine.GetSystem<NavigationSystem>().Reserve(units);
        engine.Scene.Reserve(units);
        engine.ReserveCallbacks(units * CallbacksPerUnit);
        HitFlash.Reserve((units / FlashingShare) + 1);
        Unit.ReserveDeathScratch();
    }

    /// <summary>
    /// Room in the lists of what is drawn for everything <paramref name="arriving"/> (a level being
    /// loaded, its scenery not yet shown) and the copies prepared ahead may show at once: a
    /// unit's faces and a dead unit's paint join as the fight goes on, and each new high would
    /// be a copy of the whole list in the middle of it.
    /// </summary>
    public static void ReserveDrawing(Engine engine, SceneObject arriving)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(arriving);
        if (engine.FindSystem<RenderWorld>() is not { } render)
        {
            return;
        }

        var renderers = new List<MeshRenderer>();
        arriving.GetComponentsInChildren(renderers, includeInactive: true);
        var bursts = new List<ParticleBurst>();
        arriving.GetComponentsInChildren(bursts, includeInactive: true);
        render.MeshRenderers.Reserve(renderers.Count + engine.Scene.PreparedComponentCount<MeshRenderer>());
        render.Particles.Reserve(bursts.Count + engine.Scene.PreparedComponentCount<ParticleBurst>());
    }

    /// <summary>The units now in the scene and those prepared to come (every prepared copy in a level is a unit).</summary>
    public static int UnitsToCome(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Scene.PreparedCount + engine.Scene.FindAll<Unit>(includeInactive: false).Count;
    }
}
