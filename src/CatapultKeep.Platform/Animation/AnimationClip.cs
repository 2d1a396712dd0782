namespace CatapultKeep.Platform;

/// <summary>One limb of the model and how it moves over a clip.</summary>
public readonly record struct LimbTrack(string LimbName, LimbMotion Motion);

/// <summary>A named operation called on the animator's object when a clip reaches <see cref="Time"/> (normalized).</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>
/// A procedural animation: for each named limb of a model (a descendant object such as "ArmR",
/// "LegL", "Body", "Head") a motion over the clip's normalized time, plus events at set moments.
/// A clip holds no per-model state, so one clip serves a template and all its copies. Build it
/// fully before an animator plays it: a clip in use is closed to changes.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<LimbTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    /// <param name="name">For diagnostics.</param>
    /// <param name="length">Seconds one pass of the clip lasts at playback speed 1.</param>
    /// <param name="loop">True to repeat; false to hold the last pose (or move on to the state's next state).</param>
    public AnimationClip(string name, float length, bool loop = true)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds at playback speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts again from its beginning when it ends.</summary>
    public bool Loop { get; }

    /// <summary>The limb motions, one per animated limb.</summary>
    public IReadOnlyList<LimbTrack> Tracks => _tracks;

    /// <summary>The events in order of their moments.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal bool InUse { get; set; }

    /// <summary>Adds the motion of the limb object named <paramref name="limbName"/> (looked up under the animator's object).</summary>
    public AnimationClip Limb(string limbName, LimbMotion motion)
    {
        ArgumentException.ThrowIfNullOrEmpty(limbName);
        ArgumentNullException.ThrowIfNull(motion);
        EnsureOpen();
        _tracks.Add(new LimbTrack(limbName, motion));
        return this;
    }

    /// <summary>
    /// Calls <paramref name="methodName"/> on every component of the animator's object that has
    /// such a parameterless operation when the clip reaches <paramref name="normalizedTime"/>
    /// (0..1), once per pass of the clip.
    /// </summary>
    public AnimationClip Event(float normalizedTime, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An event's moment is a normalized time in 0..1.");
        }

        EnsureOpen();
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > normalizedTime)
        {
            at--;
        }

        _events.Insert(at, new AnimationEvent(normalizedTime, methodName));
        return this;
    }

    private void EnsureOpen()
    {
        if (InUse)
        {
            throw new InvalidOperationException($"Clip '{Name}' is already played by an animator; build clips before they are used.");
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
