using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Walks its object over the level's <see cref="NavSurface"/>: give it a destination and it
/// moves and turns the object along the path at <see cref="Speed"/>, keeping a little apart from
/// other agents and never stepping off the surface. Enabling it places the object onto the
/// surface when it stands close to it (see <see cref="NavigationSystem.PlacementReach"/>); an
/// object far from the surface is not on it (<see cref="IsOnNavMesh"/> false) and ignores
/// destinations until it is enabled again near it. The agent moves the object through its
/// transform in the navigation phase, after the every-frame calls; a kinematic body on the
/// object follows on its own.
/// </summary>
public sealed class NavAgent : Component, ICloneAware
{
    private float _speed = 3.5f;
    private float _angularSpeed = 360f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private NavPath _path = new();
    private PlannedWalk _planned;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>How fast the object turns toward where it walks, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The walk ends this far (along the path) before the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Half the room the agent takes among other agents.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(0.01f, value) : 0.5f;
    }

    /// <summary>Height of the object's origin above the ground while it walks.</summary>
    public float BaseOffset { get; set; }

    /// <summary>True while the agent is enabled and stands on the current surface.</summary>
    public bool IsOnNavMesh => OnSurface && IsActiveAndEnabled;

    /// <summary>True while it walks toward a destination (false once arrived, reset or off the surface).</summary>
    public bool HasPath { get; private set; }

    /// <summary>Where the current (or last) walk ends: the requested point, or the nearest reachable one.</summary>
    public Vector3 Destination => _path.Count > 0 ? _path.End : SceneObject.Position;

    /// <summary>The corners of the current walk.</summary>
    public NavPath Path => _path;

    /// <summary>The object's ground speed over the last navigation step, in units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Distance still to walk along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            Vector3 here = SceneObject.Position;
            return HasPath ? RemainingDistanceFrom(new Vector2(here.X, here.Z)) : 0f;
        }
    }

    // ---- Commands --------------------------------------------------------------------------

    /// <summary>
    /// Plans a walk from where the object stands to <paramref name="target"/> (the nearest
    /// reachable point when the target itself cannot be reached) and starts walking. False when
    /// the agent is not on a surface (nothing changes), or when something else has carried its
    /// object out of reach of the surface (it stops and is no longer on it).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var system = System;
        if (!IsOnNavMesh || system?.Surface is not { } surface)
        {
            return false;
        }

        Vector3 here = SceneObject.Position;
        if (!_planned.Holds(surface, here, target))
        {
            _planned = default;
            if (!surface.FindPath(here, target, _path))
            {
                // Moved off its cell by something else since the last step; find its feet first.
                bool settled = system.Resettle(this, surface);
                here = SceneObject.Position;
                if (!settled || !surface.FindPath(here, target, _path))
                {
                    ResetPath();
                    return false;
                }
            }

            _planned = new PlannedWalk(surface, here, target);
        }

        NextCorner = 1;
        HasPath = true;
        Arrived = false;
        BestGap = float.PositiveInfinity;
        StuckTime = 0f;
        return true;
    }

    /// <summary>Stops where it stands and forgets the walk.</summary>
    public void ResetPath()
    {
        HasPath = false;
        Arrived = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the object to <paramref name="position"/> and places it on the surface there; false when that is too far from it.</summary>
    public bool Warp(Vector3 position)
    {
        SceneObject.Position = position;
        ResetPath();
        return System is { } system && IsActiveAndEnabled && system.Place(this);
    }

    // ---- Engine side -----------------------------------------------------------------------

    internal NavigationSystem? System { get; set; }

    /// <summary>Place in the system's agent list, or -1.</summary>
    internal int Slot { get; set; } = -1;

    internal bool OnSurface { get; set; }

    internal int NextCorner { get; set; }

    /// <summary>The walk ended at its destination (not by a reset); a crowd gathers around such agents.</summary>
    internal bool Arrived { get; set; }

    internal ReadOnlySpan<Vector3> Corners => _path.Corners;

    // Scratch of the current navigation step.
    internal Vector2 StepStart;
    internal Vector2 StepTarget;
    internal Vector2 Push;
    internal Vector2 Heading;
    internal bool Walked;
    internal float NextReplanTime;
    internal float BestGap = float.PositiveInfinity;
    internal float StuckTime;

    internal float RemainingDistanceFrom(Vector2 from)
    {
        float total = 0f;
        var corners = _path.Corners;
        for (int i = NextCorner; i < corners.Length; i++)
        {
            var corner = new Vector2(corners[i].X, corners[i].Z);
            total += Vector2.Distance(from, corner);
            from = corner;
        }

        return total;
    }

    internal void FinishWalk(bool arrived)
    {
        HasPath = false;
        Arrived = arrived;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        // A copy of a live agent arrives with the original's bookkeeping and, since the cloner
        // shares plain objects, its path buffer: every agent starts unregistered with a path of its
        // own (a copy made ahead, at a level's load, has made its own already).
        OwnPath();
        _planned = default;
        System = null;
        Slot = -1;
        OnSurface = false;
        HasPath = false;
        Arrived = false;
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap) => OwnPath();

    private void OwnPath()
    {
        if (!ReferenceEquals(_path.Owner, this))
        {
            _path = new NavPath { Owner = this };
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.GetSystem<NavigationSystem>().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        System?.Unregister(this);
        ResetPath();
        ForgetPlannedWalk();
    }

    /// <summary>Lets go of the surface the last walk was planned on (a replaced surface is not held alive).</summary>
    internal void ForgetPlannedWalk() => _planned = default;

    /// <summary>
    /// What the path buffer was last filled from. A surface never changes once built and a path
    /// depends only on the ground coordinates of its ends, so asking again from the same spot for
    /// the same point would write the very same corners: several orders in one frame (or a unit
    /// standing still re-aimed at a still target) reuse the walk instead of searching again.
    /// </summary>
    private readonly record struct PlannedWalk(NavSurface? Surface, Vector3 From, Vector3 To)
    {
        public bool Holds(NavSurface surface, Vector3 from, Vector3 to) =>
            ReferenceEquals(Surface, surface) && SameGround(From, from) && SameGround(To, to);

        // Bit for bit: the search reads X and Z only, and a sign of zero or a NaN must not pass for another value.
        private static bool SameGround(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }
}
