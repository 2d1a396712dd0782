using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object's model: each frame,
/// in the animation phase, the current state's clip poses the named limb objects under this
/// object and fires the clip's events, which call operations by name on this object's
/// components (see <see cref="SceneObject.SendMessage"/>). A trigger moves to another state at
/// once; a trigger for the state it is already in does nothing, so the running clip is not
/// restarted. While disabled it stands still and holds its pose, but triggers still change its
/// state.
/// </summary>
public sealed class Animator : Component, ICloneAware
{
    // A frame that spans more passes of a short clip than this fires the events of the last ones only.
    private const int MaxPassesPerFrame = 8;

    private AnimatorController? _controller;
    private LimbBinding[]? _limbs;
    private bool _bound;
    private int _state = -1;
    private double _time;
    private bool _fresh;
    private int _entries;
    private float _speed = 1f;

    /// <summary>The states this animator plays; setting it starts the controller's first state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            RestoreLimbs(_state);
            value?.Prepare();
            _controller = value;
            _limbs = null;
            _bound = false;
            _state = -1;
            if (value is not null)
            {
                Enter(0);
            }
        }
    }

    /// <summary>Playback speed of every state (1 = as authored; 0 holds the pose).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>The name of the state being played, or "" without a controller.</summary>
    public string CurrentStateName => _state >= 0 ? _controller!.States[_state].Name : string.Empty;

    /// <summary>True when the state being played is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => _state >= 0 && string.Equals(_controller!.States[_state].Name, stateName, StringComparison.Ordinal);

    /// <summary>How far through the current pass of its clip the state is, 0..1.</summary>
    public float NormalizedTime => (float)_time;

    /// <summary>
    /// Moves to the state that <paramref name="trigger"/> leads to and plays it from its start,
    /// unless that is the current state (then nothing changes). An unknown trigger is ignored.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        if (_controller is null || trigger is null)
        {
            return;
        }

        int target = _controller.TargetOf(trigger);
        if (target >= 0 && target != _state)
        {
            Enter(target);
        }
    }

    /// <summary>Plays the state named <paramref name="stateName"/> from its start, even when it is the current one.</summary>
    public void Play(string stateName)
    {
        int target = _controller?.IndexOf(stateName) ?? -1;
        if (target < 0)
        {
            throw new ArgumentException($"'{stateName}' is not a state of this animator's controller.", nameof(stateName));
        }

        Enter(target);
    }

    /// <summary>Index in the animation system's list, or -1.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Moves the current state on by <paramref name="deltaSeconds"/>, fires the events passed, poses the limbs.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_state < 0)
        {
            return;
        }

        var state = _controller!.States[_state];
        var clip = state.Clip;
        double from = _time;
        double to = from + (deltaSeconds * _speed * state.Speed / clip.Length);
        if (!clip.Loop)
        {
            to = Math.Min(to, 1.0);
        }

        _time = to;
        if (clip.Events.Count > 0 && !FireEvents(clip, from, to))
        {
            // An event moved the animator to another state or switched it off; that state takes over next frame.
            return;
        }

        _fresh = false;
        if (clip.Loop)
        {
            _time = to - Math.Floor(to);
        }

        Pose(state, (float)_time);
        if (!clip.Loop && _time >= 1.0 && state.NextIndex >= 0)
        {
            Enter(state.NextIndex);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        // Limb objects are this copy's own (bindings copied from the original point at its limbs),
        // so they are found again at the first pose, and a copy of a live animator must not
        // inherit the original's place in the system.
        _bound = false;
        Slot = -1;
    }

    /// <summary>
    /// Makes the copy's room for its limbs, so that a copy made ahead binds at its first pose
    /// without allocating. The binding itself waits for that pose: the rest pose is the limbs'
    /// pose then, not at the copy.
    /// </summary>
    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        _bound = false;
        int count = _controller?.LimbNames.Count ?? 0;
        if (_controller is not null && (_limbs is null || _limbs.Length != count))
        {
            _limbs = new LimbBinding[count];
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.GetSystem<AnimationSystem>().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.FindSystem<AnimationSystem>()?.Unregister(this);

    private void Enter(int index)
    {
        RestoreLimbs(_state);
        _state = index;
        _time = 0.0;
        _fresh = true;
        _entries++;
    }

    /// <summary>Fires, in order, the events whose moments lie in (from, to] — [from, to] on entering; false when one changed the state.</summary>
    private bool FireEvents(AnimationClip clip, double from, double to)
    {
        var events = clip.Events;
        int entries = _entries;
        long firstPass = (long)Math.Floor(from);
        long lastPass = (long)Math.Floor(to);
        firstPass = Math.Max(firstPass, lastPass - MaxPassesPerFrame + 1);
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double moment = pass + events[i].Time;
                bool reached = moment > from || (_fresh && moment >= from);
                if (!reached || moment > to)
                {
                    continue;
                }

                SceneObject.SendMessage(events[i].MethodName);
                if (entries != _entries || !IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Pose(AnimatorState state, float t)
    {
        if (!_bound)
        {
            Bind();
        }

        var limbs = _limbs!;
        var tracks = state.Clip.Tracks;
        var slots = state.TrackSlots;
        for (int i = 0; i < tracks.Count; i++)
        {
            ref var limb = ref limbs[slots[i]];
            if (!limb.Found || !Exists(limb.Object))
            {
                continue;
            }

            var pose = tracks[i].Motion(t);
            limb.Object.LocalRotation = limb.RestRotation * Turn(pose.Rotation);
            limb.Object.LocalPosition = limb.RestPosition + pose.Offset;
        }
    }

    /// <summary>The turn of a pose; most limbs swing about one axis, which needs one sine and cosine instead of three.</summary>
    private static Quaternion Turn(Vector3 degrees)
    {
        if (degrees.Y == 0f && degrees.Z == 0f)
        {
            return degrees.X == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Euler.DegToRad);
        }

        return Euler.ToQuaternion(degrees);
    }

    private void RestoreLimbs(int stateIndex)
    {
        if (stateIndex < 0 || !_bound || _limbs is null || _controller is null)
        {
            return;
        }

        foreach (int slot in _controller.States[stateIndex].TrackSlots)
        {
            ref var limb = ref _limbs[slot];
            if (limb.Found && Exists(limb.Object))
            {
                limb.Object.LocalRotation = limb.RestRotation;
                limb.Object.LocalPosition = limb.RestPosition;
            }
        }
    }

    /// <summary>Finds every limb the controller moves under this object and remembers its rest pose.</summary>
    private void Bind()
    {
        var names = _controller!.LimbNames;
        if (_limbs is null || _limbs.Length != names.Count)
        {
            _limbs = new LimbBinding[names.Count];
        }

        for (int i = 0; i < names.Count; i++)
        {
            var found = FindLimb(SceneObject, names[i]);
            _limbs[i] = found is not null ? new LimbBinding(found, found.LocalPosition, found.LocalRotation) : default;
        }

        _bound = true;
    }

    private static SceneObject? FindLimb(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = FindLimb(root.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private struct LimbBinding
    {
        public LimbBinding(SceneObject limb, Vector3 restPosition, Quaternion restRotation)
        {
            Object = limb;
            RestPosition = restPosition;
            RestRotation = restRotation;
            Found = true;
        }

        public SceneObject? Object;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public bool Found;
    }
}
