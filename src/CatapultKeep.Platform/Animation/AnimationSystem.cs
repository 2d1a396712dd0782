namespace CatapultKeep.Platform;

/// <summary>
/// Moves every enabled <see cref="Animator"/> on once per frame, after navigation (so a unit's
/// walk and its pose agree), on scaled time. Animators enabled during the pass start next
/// frame; those disabled or destroyed by an animation event are skipped at once.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private Animator?[] _animators = new Animator?[64];
    private int _count;
    private int _holes;

    /// <inheritdoc/>
    public override int Order => 200;

    /// <summary>Animators now playing.</summary>
    public int PlayingCount => _count - _holes;

    internal void Register(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        if (_count == _animators.Length)
        {
            Array.Resize(ref _animators, _count * 2);
        }

        animator.Slot = _count;
        _animators[_count++] = animator;
    }

    internal void Unregister(Animator animator)
    {
        int slot = animator.Slot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_animators[slot], animator))
        {
            return;
        }

        _animators[slot] = null;
        animator.Slot = -1;
        _holes++;
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate(float deltaSeconds)
    {
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Advance(deltaSeconds);
            }
            catch (Exception ex)
            {
                // A broken limb motion stops that animator for this frame only.
                Engine.ReportException(animator, nameof(Animator), ex);
            }
        }

        Compact();
    }

    /// <inheritdoc/>
    protected override void OnShutdown()
    {
        Array.Clear(_animators, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var animator = _animators[read];
            if (animator is null)
            {
                continue;
            }

            animator.Slot = write;
            _animators[write++] = animator;
        }

        Array.Clear(_animators, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
