namespace CatapultKeep.Platform;

/// <summary>
/// A list of calls made when a widget fires (a button's click). Scene-bound calls name a
/// component and one of its parameterless methods; they are part of the widget's data, follow the
/// widget when it is cloned and stay when <see cref="RemoveAllListeners"/> clears the calls added at
/// run time. Scene-bound calls run first, then run-time ones, each in the order added. A call that
/// changes the listeners does not change the firing in progress.
/// </summary>
public sealed class UiEvent
{
    private readonly List<(Component Target, string Method)> _persistent = [];
    private readonly List<Action> _runtime = [];
    private object[] _invocation = [];
    private bool _dirty = true;

    /// <summary>Calls bound in the scene.</summary>
    public int PersistentListenerCount => _persistent.Count;

    /// <summary>Calls added at run time.</summary>
    public int ListenerCount => _runtime.Count;

    /// <summary>Binds a scene call: <paramref name="methodName"/> (public or not, no parameters) on <paramref name="target"/>.</summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (MessageDispatch.Find(target.GetType(), methodName) is null)
        {
            throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        }

        _persistent.Add((target, methodName));
        _dirty = true;
    }

    /// <summary>Adds a call made on every firing, after those added before it.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last run-time call equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int index = _runtime.LastIndexOf(listener);
        if (index >= 0)
        {
            _runtime.RemoveAt(index);
            _dirty = true;
        }
    }

    /// <summary>Removes every call added at run time; scene-bound calls stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Makes every call, each guarded: an exception is logged and the next call still runs.
    /// <paramref name="owner"/> names the widget in the log. Destroyed scene targets are skipped.
    /// </summary>
    public void Invoke(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_dirty)
        {
            // Rebuilt only after a change, and replaced rather than edited, so a firing that is
            // under way keeps walking the list it started with.
            var list = new object[_persistent.Count + _runtime.Count];
            int n = 0;
            foreach (var p in _persistent)
            {
                list[n++] = new PersistentCall(p.Target, p.Method);
            }

            foreach (var r in _runtime)
            {
                list[n++] = r;
            }

            _invocation = list;
            _dirty = false;
        }

        var calls = _invocation;
        var engine = owner.Engine;
        foreach (var call in calls)
        {
            if (call is PersistentCall persistent)
            {
                if (SceneEntity.Exists(persistent.Target))
                {
                    var method = MessageDispatch.Find(persistent.Target.GetType(), persistent.Method)!;
                    engine.Guard(persistent.Target, persistent.Method, method);
                }
            }
            else
            {
                var action = (Action)call;
                engine.Guard(owner, "click listener", _ => action());
            }
        }
    }

    /// <summary>A copy for a cloned widget: scene calls remapped to the copy's objects, no run-time calls.</summary>
    internal UiEvent CloneRemapped(Func<SceneEntity, SceneEntity> remap)
    {
        var copy = new UiEvent();
        foreach (var (target, method) in _persistent)
        {
            copy._persistent.Add(((Component)remap(target), method));
        }

        return copy;
    }

    private sealed record PersistentCall(Component Target, string Method);
}
