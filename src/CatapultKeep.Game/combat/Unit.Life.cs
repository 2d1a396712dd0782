using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A unit's life outside the fight: landing after a launch, standing up, waking, death, falling off the field.</summary>
public partial class Unit
{
    /// <summary>The stand-up ray starts this far above the unit and looks this far down.</summary>
    protected const float GroundRayLift = 10f;

    protected const float GroundRayLength = 15f;

    // Scratch lists for the death paint and the ragdoll; deaths never nest.
    [ThreadStatic]
    private static List<MeshRenderer>? t_renderers;

    [ThreadStatic]
    private static List<Rigidbody>? t_bodies;

    /// <summary>
    /// Makes this thread's scratch lists for deaths now (with a level or a battle), rather than
    /// at the first death in play: room for a figure's parts and the arrows stuck in it, as the
    /// hit flash's lists have, and for a ragdoll's bodies.
    /// </summary>
    internal static void ReserveDeathScratch()
    {
        t_renderers ??= new List<MeshRenderer>(HitFlash.PartsRoom);
        t_bodies ??= new List<Rigidbody>(64);
    }

    /// <summary>
    /// Every trigger contact with the ground that begins runs the landing task (a flying
    /// soldier's root sphere is a trigger). Other contacts (arrows, other units) would start a
    /// landing that ends at once, a new task each time for nothing.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (CanLandOn(other))
        {
            StartTask(nameof(Landing), _landing);
        }
    }

    /// <summary>Whether a landing on <paramref name="other"/> does anything: it is the ground, and the kind lands at all.</summary>
    protected virtual bool CanLandOn(Collider other) => Exists(other) && other.SceneObject.Tag == GameTags.Ground;

    /// <summary>
    /// The landing task, one step at a time (0 as the contact begins, which <see cref="CanLandOn"/>
    /// has just found to be the ground; 1 after the wait step 0 returned): once slower than 1 unit
    /// per second, the root sphere turns solid and the unit stands up. Every ground contact runs
    /// its own; two of them stand the unit up twice. Returns false when the task is done.
    /// </summary>
    protected virtual bool Landing(int step, out Wait wait)
    {
        wait = default;
        if (step == 0)
        {
            RaiseLandingDust();
            wait = Wait.Until(_slowEnoughToLand);
            return true;
        }

        var sphere = GetComponent<SphereCollider>();
        if (Exists(sphere))
        {
            sphere.IsTrigger = false;
        }

        StartStandUp();
        return false;
    }

    /// <summary>Starts the stand-up task (<see cref="StandUp"/>).</summary>
    protected void StartStandUp() => StartTask(nameof(StandUp), _standUp);

    /// <summary>A puff of dust where a fired soldier first touches the ground: it reads as a landing.</summary>
    private void RaiseLandingDust()
    {
        if (_landingDustRaised)
        {
            return;
        }

        _landingDustRaised = true;
        var dust = landingDust;
        var level = Level.Instance;
        if (Exists(dust) && Exists(level))
        {
            Instantiate(dust, SceneObject.Position, dust.Rotation, level.SceneObject);
        }
    }

    private bool SlowEnoughToLand() => !Exists(_rigidbody) || _rigidbody.Velocity.Length() <= 1f;

    /// <summary>
    /// The stand-up task, one step at a time: stops the body, settles the unit onto the ground
    /// under it, and a second later wakes it.
    /// </summary>
    protected virtual bool StandUp(int step, out Wait wait)
    {
        wait = default;
        if (step == 0)
        {
            if (Exists(_rigidbody))
            {
                _rigidbody.IsKinematic = true;
            }

            FindGround();
            CombatTweens.MoveY(SceneObject, point - 0.085f, 0.4f, linear: true);
            wait = Wait.ForSeconds(1f);
            return true;
        }

        PutChildrenOn(GameLayers.BodyParts);
        WakeUp();
        return false;
    }

    // The landing and stand-up tasks as step routines, one object per unit for all its
    // instances (a launched soldier lands in every level), made with the unit's checks.
    private sealed class LandingSteps(Unit unit) : StepRoutine
    {
        protected override bool Step(int step, out Wait wait) => unit.Landing(step, out wait);
    }

    private sealed class StandUpSteps(Unit unit) : StepRoutine
    {
        protected override bool Step(int step, out Wait wait) => unit.StandUp(step, out wait);
    }

    /// <summary>The stand-up ray: <see cref="point"/> becomes the height of the ground under the unit; a miss keeps it.</summary>
    protected void FindGround()
    {
        var physics = Engine.GetSystem<PhysicsWorld>();
        var from = SceneObject.Position + (Vector3.UnitY * GroundRayLift);
        if (physics.Raycast(from, -Vector3.UnitY, GroundRayLength, _layerMask, out var hit))
        {
            point = hit.Point.Y;
        }
    }

    /// <summary>
    /// The enemies' start: spawned standing, they fall back on the main point, wake at once and
    /// search again every second.
    /// </summary>
    protected void StartStanding()
    {
        var main = MainPoint.Instance;
        if (Exists(main))
        {
            mainTargetAttack = main.SceneObject;
        }

        WakeUp();
        StartNearEnemiesCheck();
    }

    /// <summary>Switches the animator and the agent on and starts fighting.</summary>
    public virtual void WakeUp()
    {
        if (Exists(_animator) && !_animator.Enabled)
        {
            _animator.Enabled = true;
        }

        if (Exists(_agent) && !_agent.Enabled)
        {
            _agent.Enabled = true;
        }

        SearchTarget();
    }

    /// <summary>
    /// The order of a death's first steps: stopping the unit's tasks, the faces and paint of death,
    /// and counting an enemy's death. Each kind's rules give their own; none of these steps reads
    /// what another writes, but the orders are the rules' own, so each kind keeps its own.
    /// </summary>
    protected enum DeathOpening
    {
        /// <summary>The foot soldiers: stop, faces, count.</summary>
        StopFacesCount,

        /// <summary>The player's rider: stop, count, faces.</summary>
        StopCountFaces,

        /// <summary>The enemy rider: faces, stop, count.</summary>
        FacesStopCount,
    }

    /// <summary>The order of this kind's first death steps.</summary>
    protected virtual DeathOpening Opening => DeathOpening.StopFacesCount;

    /// <summary>Whether death moves the unit's own object to "Dead" too (the player's rider keeps its layer).</summary>
    protected virtual bool RootLayerDies => true;

    /// <summary>
    /// Whether <see cref="isDie"/> is set before the other units hear of the death (the riders) or
    /// after (the foot soldiers): the rules' own order, kept as it stands.
    /// </summary>
    protected virtual bool MarkedDeadBeforeTelling => false;

    /// <summary>Whether the dead unit keeps hearing picks until it is destroyed (the riders do).</summary>
    protected virtual bool HearsPicksWhenDead => false;

    /// <summary>
    /// Death, once health is gone: faces and paint of death, the level told (enemies only), the
    /// body out of the fight (layers, tag, events), the motion off, then the body falls
    /// (<see cref="Fall"/>), pushed away from <paramref name="damagePos"/>. The kinds differ only
    /// through the hooks above.
    /// </summary>
    public void Die(SceneObject? damagePos)
    {
        if (currentHealth > 0 || isDie)
        {
            return;
        }

        switch (Opening)
        {
            case DeathOpening.StopCountFaces:
                StopAllTasks();
                CountIfEnemy();
                ShowDeath();
                break;
            case DeathOpening.FacesStopCount:
                ShowDeath();
                StopAllTasks();
                CountIfEnemy();
                break;
            default:
                StopAllTasks();
                ShowDeath();
                CountIfEnemy();
                break;
        }

        if (RootLayerDies)
        {
            SceneObject.Layer = GameLayers.Of(Engine, GameLayers.Dead);
        }

        PutChildrenOn(GameLayers.IgnorBoth);
        Tag = GameTags.Untagged;
        if (MarkedDeadBeforeTelling)
        {
            isDie = true;
            Actions.RaiseMinusTarget(SceneObject);
        }
        else
        {
            Actions.RaiseMinusTarget(SceneObject);
            isDie = true;
        }

        DisableMotion();
        Fall(damagePos);
        StopHearingDeaths();
        if (!HearsPicksWhenDead)
        {
            Actions.StopListeningToPicks(this);
        }

        Enabled = false;
    }

    private void ShowDeath()
    {
        Death();
        DethEffect();
    }

    private void CountIfEnemy()
    {
        if (CompareTag(GameTags.Enemy))
        {
            Actions.RaiseEnemyDie();
        }
    }

    /// <summary>
    /// The foot soldier's fall: a short lift, after which the body drops free. The damage source
    /// is looked at again when the lift ends; it is known by its identity as well, because a
    /// recycled stone or bomb is the same object in a later life, and that one did not strike.
    /// </summary>
    protected virtual void Fall(SceneObject? damagePos)
    {
        int sourceId = Exists(damagePos) ? damagePos.InstanceId : 0;
        if (_fallPending)
        {
            // A second fall while the first lift runs (a death raised again from inside its own
            // events) keeps its own source, as each lift always did.
            LiftKeepingSource(damagePos, sourceId);
            return;
        }

        _fallPending = true;
        _fallSource = damagePos;
        _fallSourceId = sourceId;
        CombatTweens.MoveY(SceneObject, point + 0.5f, 0.1f, linear: false, _afterLift);
    }

    // Apart from Fall, whose every call would otherwise make this closure's captures at its start.
    private void LiftKeepingSource(SceneObject? damagePos, int sourceId) =>
        CombatTweens.MoveY(SceneObject, point + 0.5f, 0.1f, linear: false, () => FallAfterLift(damagePos, sourceId));

    /// <summary>The end of the first lift, with the source kept on the unit (the delegate is made with the unit).</summary>
    private void AfterLift()
    {
        var source = _fallSource;
        _fallSource = null;
        _fallPending = false;
        FallAfterLift(source, _fallSourceId);
    }

    /// <summary>The end of the last lift: the body drops free, pushed by the damage source if it is still there.</summary>
    private void FallAfterLift(SceneObject? damagePos, int sourceId)
    {
        if (!Exists(_rigidbody))
        {
            return;
        }

        _rigidbody.IsKinematic = false;
        _rigidbody.FreezeRotation = false;
        if (Exists(damagePos) && damagePos.InstanceId == sourceId)
        {
            var from = damagePos.Position;
            _rigidbody.AddRelativeForce(new Vector3(from.X * 5f, 0f, from.Z * 5f), ForceMode.Impulse);
        }
    }

    /// <summary>Switches off the walk and the animation of a dead unit.</summary>
    protected virtual void DisableMotion()
    {
        if (Exists(_agent))
        {
            _agent.Enabled = false;
        }

        if (Exists(_animator))
        {
            _animator.Enabled = false;
        }
    }

    /// <summary>Paints every visible renderer of the unit (on active objects) with the map's death material, every slot of it.</summary>
    public void DethEffect()
    {
        var map = Map.Instance;
        var material = Exists(map) ? map.dethMaterial : null;
        if (material is null)
        {
            return;
        }

        var renderers = t_renderers ??= new List<MeshRenderer>(HitFlash.PartsRoom);
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            renderer.PaintAllSlots(material);
        }

        renderers.Clear();
    }

    /// <summary>Puts the unit's direct children (its body parts) on a layer; deeper objects keep theirs.</summary>
    protected void PutChildrenOn(string layerName)
    {
        int layer = GameLayers.Of(Engine, layerName);
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Layer = layer;
        }
    }

    /// <summary>Makes every body of the unit (its own and its active descendants') dynamic: the ragdoll falls.</summary>
    protected void ReleaseAllBodies()
    {
        var bodies = t_bodies ??= new List<Rigidbody>(64);
        bodies.Clear();
        SceneObject.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            body.IsKinematic = false;
        }

        bodies.Clear();
    }

    /// <summary>
    /// The floor of the level: a living unit below the level's barrier is removed. An enemy that
    /// falls off is counted by the level as a death first, or a level that lost one that way
    /// could never be won.
    /// </summary>
    protected override void Update()
    {
        var level = Level.Instance;
        if (!Exists(level))
        {
            return;
        }

        var barrier = level.barrier;
        if (!Exists(barrier) || SceneObject.Position.Y >= barrier.Position.Y)
        {
            return;
        }

        if (CompareTag(GameTags.Enemy))
        {
            // Untagged first: nothing may count it again (a later death, a bomb) before it is gone.
            Tag = GameTags.Untagged;
            Actions.RaiseEnemyDie();
        }

        Destroy(SceneObject);
    }

    /// <summary>Stops listening to deaths (the mounted kinds keep hearing picks until they are destroyed).</summary>
    protected void StopHearingDeaths() => Actions.MinusTarget -= _removeEnemy;

    protected override void OnDestroy()
    {
        StopAllTasks();
        Actions.MinusTarget -= _removeEnemy;
        Actions.StopListeningToPicks(this);
    }
}
