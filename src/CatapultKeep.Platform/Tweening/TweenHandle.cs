namespace CatapultKeep.Platform;

/// <summary>
/// A running tween, for setting it up after it is started and for stopping it. A handle to a
/// tween that has finished (or was stopped) does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tweens? _tweens;
    private readonly int _index;
    private readonly int _generation;

    internal TweenHandle(Tweens tweens, int index, int generation)
    {
        _tweens = tweens;
        _index = index;
        _generation = generation;
    }

    /// <summary>True until the tween completes, is stopped, or ends with its target.</summary>
    public bool IsActive => _tweens is not null && _tweens.IsAlive(_index, _generation);

    /// <summary>Sets the ease (default <see cref="Platform.Ease.OutQuad"/>).</summary>
    public TweenHandle SetEase(Ease ease)
    {
        _tweens?.SetEase(_index, _generation, ease);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end (not when it is stopped or its target dies).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        _tweens?.SetCompleted(_index, _generation, callback);
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill() => _tweens?.Kill(_index, _generation);
}
