namespace CatapultKeep.Platform;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, and where a one-pass clip leads.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, string? nextStateName)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        NextStateName = nextStateName;
    }

    /// <summary>The state's name: a trigger of this name enters it.</summary>
    public string Name { get; }

    /// <summary>The clip the state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed of this state, multiplied by the animator's own speed.</summary>
    public float Speed { get; }

    /// <summary>The state entered when a clip that does not loop reaches its end; null to hold the last pose.</summary>
    public string? NextStateName { get; }

    internal int NextIndex { get; set; } = -1;

    /// <summary>For each track of the clip, its limb's place in the controller's limb list.</summary>
    internal int[] TrackSlots { get; set; } = [];
}

/// <summary>
/// The states and triggers of a kind of model (a footman, a horse): which clip each state plays
/// and which state each trigger leads to. A trigger leads to the state of the same name unless
/// <see cref="Trigger"/> maps it elsewhere. The first state added is where an animator starts.
/// A controller holds no per-model state: one serves a template and all its copies. Build it fully
/// before an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggers = new(StringComparer.Ordinal);
    private readonly List<string> _limbNames = [];
    private bool _prepared;

    /// <summary>The states in the order they were added; the first is where a woken animator starts.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every limb name that some state's clip moves, each once.</summary>
    internal IReadOnlyList<string> LimbNames => _limbNames;

    /// <summary>Adds a state that plays <paramref name="clip"/>.</summary>
    /// <param name="name">The state's name, as tested by <see cref="Animator.IsInState"/>.</param>
    /// <param name="clip">The clip it plays.</param>
    /// <param name="speed">Playback speed of this state (times the animator's speed).</param>
    /// <param name="next">For a clip that does not loop: the state entered when it ends.</param>
    public AnimatorController State(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        EnsureOpen();
        if (_stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        }

        _stateIndex[name] = _states.Count;
        _states.Add(new AnimatorState(name, clip, float.IsFinite(speed) ? MathF.Max(0f, speed) : 1f, next));
        return this;
    }

    /// <summary>Makes the trigger <paramref name="trigger"/> lead to the state <paramref name="state"/>.</summary>
    public AnimatorController Trigger(string trigger, string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(state);
        EnsureOpen();
        if (!_stateIndex.TryGetValue(state, out int index))
        {
            throw new ArgumentException($"Trigger '{trigger}' leads to '{state}', which is not a state of this controller.", nameof(state));
        }

        _triggers[trigger] = index;
        return this;
    }

    /// <summary>The index of the state named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _stateIndex.TryGetValue(name, out int index) ? index : -1;

    /// <summary>The index of the state <paramref name="trigger"/> leads to, or -1.</summary>
    internal int TargetOf(string trigger) => _triggers.TryGetValue(trigger, out int index) ? index : IndexOf(trigger);

    /// <summary>Closes the controller and its clips to changes and works out the limb slots.</summary>
    internal void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        if (_states.Count == 0)
        {
            throw new InvalidOperationException("An animator controller needs at least one state.");
        }

        foreach (var state in _states)
        {
            if (state.NextStateName is { } next)
            {
                state.NextIndex = IndexOf(next);
                if (state.NextIndex < 0)
                {
                    throw new InvalidOperationException($"State '{state.Name}' moves on to '{next}', which is not a state of this controller.");
                }
            }

            var tracks = state.Clip.Tracks;
            var slots = new int[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
            {
                int slot = _limbNames.IndexOf(tracks[i].LimbName);
                if (slot < 0)
                {
                    slot = _limbNames.Count;
                    _limbNames.Add(tracks[i].LimbName);
                }

                slots[i] = slot;
            }

            state.TrackSlots = slots;
            state.Clip.InUse = true;
        }

        _prepared = true;
    }

    private void EnsureOpen()
    {
        if (_prepared)
        {
            throw new InvalidOperationException("This controller is already used by an animator; build controllers before they are used.");
        }
    }
}
