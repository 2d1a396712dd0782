using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Runs tweens: values carried from where they are to a target value over a duration, in the
/// tween phase of every frame (after tasks and delayed calls) on scaled time. A tween takes its
/// start value the first time it runs, in the frame it was started (or the next one, when started
/// from inside the tween phase), and moves on by that frame's time. On reaching the end it sets
/// the exact end value, then calls its completion callback once. A tween whose target or owner
/// has been destroyed ends quietly, calling nothing. Tween records are pooled: starting one
/// allocates nothing beyond the caller's own delegates. <see cref="Tween"/> offers the same
/// calls without fetching the system first.
/// </summary>
public sealed class Tweens : EngineSystem
{
    // Frame times summed over a tween fall a hair short of its duration (1/60 is not exact); this much short still counts as the end.
    private const double EndTolerance = 1e-5;

    private TweenRecord[] _records = new TweenRecord[64];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _used;
    private (int Index, int Generation)[] _running = new (int, int)[64];
    private int _runningCount;

    /// <summary>Tweens now running.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Carries a value, read through <paramref name="getter"/> and written through <paramref name="setter"/>, to <paramref name="to"/>.</summary>
    /// <param name="owner">Optional: the tween ends quietly once this object or component is destroyed.</param>
    /// <param name="getter">Reads the start value (once, when the tween first runs).</param>
    /// <param name="setter">Writes the value every frame.</param>
    /// <param name="to">The end value.</param>
    /// <param name="duration">Seconds of scaled time.</param>
    public TweenHandle Float(SceneEntity? owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var handle = Start(TweenKind.Float, duration, out int index);
        ref var r = ref _records[index];
        r.HasOwner = owner is not null;
        r.Owner = owner;
        r.OwnerId = owner is null ? 0 : owner.InstanceId;
        r.Getter = getter;
        r.Setter = setter;
        r.To = to;
        return handle;
    }

    /// <summary>Moves <paramref name="target"/> up or down to the world height <paramref name="toY"/>.</summary>
    public TweenHandle MoveY(SceneObject target, float toY, float duration)
    {
        var handle = StartOn(target, TweenKind.MoveY, duration, out int index);
        _records[index].To = toY;
        return handle;
    }

    /// <summary>Scales <paramref name="target"/> to the uniform local scale <paramref name="to"/>.</summary>
    public TweenHandle Scale(SceneObject target, float to, float duration)
    {
        var handle = StartOn(target, TweenKind.Scale, duration, out int index);
        _records[index].To = to;
        return handle;
    }

    /// <summary>
    /// Turns <paramref name="target"/> until its forward points at <paramref name="point"/> (taken
    /// as it is now), on every axis, keeping <paramref name="up"/> (world up by default) as close to
    /// up as it can.
    /// </summary>
    public TweenHandle LookAt(SceneObject target, Vector3 point, float duration, Vector3? up = null)
    {
        var handle = StartOn(target, TweenKind.LookAt, duration, out int index);
        ref var r = ref _records[index];
        r.Point = point;
        r.Up = up ?? Vector3.UnitY;
        return handle;
    }

    /// <summary>Stops every tween on <paramref name="target"/> (as target or owner) without their callbacks.</summary>
    public void Kill(SceneEntity target)
    {
        for (int i = 0; i < _runningCount; i++)
        {
            var (index, generation) = _running[i];
            ref var r = ref _records[index];
            if (r.Alive && r.Generation == generation && (ReferenceEquals(r.Owner, target) || ReferenceEquals(r.Target, target)))
            {
                Release(index);
            }
        }
    }

    /// <summary>Stops every tween without their callbacks.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _runningCount; i++)
        {
            var (index, generation) = _running[i];
            if (_records[index].Alive && _records[index].Generation == generation)
            {
                Release(index);
            }
        }
    }

    // ---- Handles ---------------------------------------------------------------------------

    internal bool IsAlive(int index, int generation) => index < _used && _records[index].Alive && _records[index].Generation == generation;

    internal void SetEase(int index, int generation, Ease ease)
    {
        if (IsAlive(index, generation))
        {
            _records[index].Ease = ease;
        }
    }

    internal void SetCompleted(int index, int generation, Action? callback)
    {
        if (IsAlive(index, generation))
        {
            _records[index].Completed = callback;
        }
    }

    internal void Kill(int index, int generation)
    {
        if (IsAlive(index, generation))
        {
            Release(index);
        }
    }

    // ---- Frame -----------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnTweens(float deltaSeconds)
    {
        // Tweens started by the ones below (a completion starting the next) wait for the next frame.
        int count = _runningCount;
        for (int i = 0; i < count; i++)
        {
            var (index, generation) = _running[i];
            if (IsAlive(index, generation))
            {
                Step(index, generation, deltaSeconds);
            }
        }

        CompactRunning();
    }

    /// <inheritdoc/>
    protected override void OnShutdown() => KillAll();

    private void Step(int index, int generation, float dt)
    {
        ref var r = ref _records[index];
        if (r.HasOwner && (!SceneEntity.Exists(r.Owner) || r.Owner.InstanceId != r.OwnerId))
        {
            Release(index);
            return;
        }

        var owner = r.Owner as Component;
        try
        {
            if (!r.Started)
            {
                r.Started = true;
                Capture(index);
                if (!IsAlive(index, generation))
                {
                    return;
                }
            }

            // Re-read the record after the getter: user code may have started tweens and grown the pool.
            ref var current = ref _records[index];
            current.Elapsed += dt;
            float t = current.Elapsed + EndTolerance >= current.Duration ? 1f : (float)(current.Elapsed / current.Duration);
            Apply(index, t);
        }
        catch (Exception ex)
        {
            // A throwing getter or setter would throw every frame: report it once and drop the tween.
            Engine.ReportException(owner, "tween", ex);
            if (IsAlive(index, generation))
            {
                Release(index);
            }

            return;
        }

        if (!IsAlive(index, generation) || _records[index].Elapsed + EndTolerance < _records[index].Duration)
        {
            return;
        }

        var completed = _records[index].Completed;
        Release(index);
        if (completed is not null)
        {
            try
            {
                completed();
            }
            catch (Exception ex)
            {
                Engine.ReportException(owner, "tween completion", ex);
            }
        }
    }

    private void Capture(int index)
    {
        ref var r = ref _records[index];
        switch (r.Kind)
        {
            case TweenKind.Float:
            {
                float from = r.Getter!();
                _records[index].From = from;
                break;
            }

            case TweenKind.MoveY:
                r.From = r.Target!.Position.Y;
                break;
            case TweenKind.Scale:
                r.FromVector = r.Target!.LocalScale;
                break;
            case TweenKind.LookAt:
                r.FromRotation = r.Target!.Rotation;
                Vector3 toward = r.Point - r.Target.Position;
                r.ToRotation = toward.LengthSquared() > 1e-12f ? Euler.LookRotation(toward, r.Up) : r.FromRotation;
                break;
        }
    }

    /// <summary>Writes the value at <paramref name="t"/> of the way; at the end, the exact end value.</summary>
    private void Apply(int index, float t)
    {
        ref var r = ref _records[index];
        bool end = t >= 1f;
        float e = Easing.Evaluate(r.Ease, t);
        switch (r.Kind)
        {
            case TweenKind.Float:
                r.Setter!(end ? r.To : r.From + ((r.To - r.From) * e));
                break;
            case TweenKind.MoveY:
            {
                var target = r.Target!;
                Vector3 p = target.Position;
                p.Y = end ? r.To : r.From + ((r.To - r.From) * e);
                target.Position = p;
                break;
            }

            case TweenKind.Scale:
                r.Target!.LocalScale = end ? new Vector3(r.To) : Vector3.Lerp(r.FromVector, new Vector3(r.To), e);
                break;
            case TweenKind.LookAt:
                r.Target!.Rotation = end ? r.ToRotation : Quaternion.Slerp(r.FromRotation, r.ToRotation, e);
                break;
        }
    }

    // ---- Pool ------------------------------------------------------------------------------

    private TweenHandle StartOn(SceneObject target, TweenKind kind, float duration, out int index)
    {
        ArgumentNullException.ThrowIfNull(target);
        var handle = Start(kind, duration, out index);
        ref var r = ref _records[index];
        r.HasOwner = true;
        r.Owner = target;
        r.OwnerId = target.InstanceId;
        r.Target = target;
        return handle;
    }

    /// <summary>
    /// Makes room now for <paramref name="tweens"/> tweens running at once (a level about to bring
    /// its units in, a battle placing its armies), so that a battle growing to them makes nothing
    /// in play. Beyond it the storage still grows as needed.
    /// </summary>
    public void Reserve(int tweens)
    {
        if (_records.Length < tweens)
        {
            Array.Resize(ref _records, tweens);
        }

        if (_free.Length < tweens)
        {
            Array.Resize(ref _free, tweens);
        }

        // Ended tweens leave the running list only when it is next compacted.
        if (_running.Length < 2 * tweens)
        {
            Array.Resize(ref _running, 2 * tweens);
        }
    }

    private TweenHandle Start(TweenKind kind, float duration, out int index)
    {
        index = Acquire();
        ref var r = ref _records[index];
        r.Alive = true;
        r.Kind = kind;
        r.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        if (_runningCount == _running.Length)
        {
            Array.Resize(ref _running, _runningCount * 2);
        }

        _running[_runningCount++] = (index, r.Generation);
        ActiveCount++;
        return new TweenHandle(this, index, r.Generation);
    }

    private int Acquire()
    {
        if (_freeCount > 0)
        {
            return _free[--_freeCount];
        }

        if (_used == _records.Length)
        {
            Array.Resize(ref _records, _used * 2);
        }

        return _used++;
    }

    private void Release(int index)
    {
        _records[index].Clear();
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _freeCount * 2);
        }

        _free[_freeCount++] = index;
        ActiveCount--;
    }

    private void CompactRunning()
    {
        int write = 0;
        for (int read = 0; read < _runningCount; read++)
        {
            var entry = _running[read];
            if (IsAlive(entry.Index, entry.Generation))
            {
                _running[write++] = entry;
            }
        }

        _runningCount = write;
    }
}
