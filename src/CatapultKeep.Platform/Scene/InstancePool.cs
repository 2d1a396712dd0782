namespace CatapultKeep.Platform;

/// <summary>
/// One instance of a template whose instances are recycled (<see cref="SceneObject.PoolInstances"/>):
/// its objects and components in the order a copy makes them, each beside the template's own, so
/// that a used instance can be put back exactly as a fresh copy would be.
/// </summary>
internal sealed class PooledTree
{
    private readonly SceneObject[] _objects;
    private readonly SceneObject[] _templateObjects;
    private readonly int[] _parents;
    private readonly int[] _childStart;
    private readonly int[] _childCount;
    private readonly SceneObject[] _childObjects;
    private readonly Component[] _components;
    private readonly Component[] _templateComponents;
    private readonly int[] _componentStart;
    private readonly int[] _componentCount;
    private readonly int[] _componentOwner;

    // Objects and components in the order a copy takes identities: an object, its components, then its children.
    private readonly SceneEntity[] _creationOrder;

    private PooledTree(SceneObject template, List<(SceneObject Template, SceneObject Copy, int Parent)> objects, List<(Component Template, Component Copy, int Owner)> components, List<SceneEntity> order)
    {
        Template = template;
        int n = objects.Count;
        _objects = new SceneObject[n];
        _templateObjects = new SceneObject[n];
        _parents = new int[n];
        _childStart = new int[n];
        _childCount = new int[n];
        _componentStart = new int[n];
        _componentCount = new int[n];
        for (int i = 0; i < n; i++)
        {
            (_templateObjects[i], _objects[i], _parents[i]) = objects[i];
        }

        // Children listed per parent, in order (a copy's pre-order puts them in child order).
        var children = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            _childStart[i] = children.Count;
            for (int j = i + 1; j < n; j++)
            {
                if (_parents[j] == i)
                {
                    children.Add(j);
                }
            }

            _childCount[i] = children.Count - _childStart[i];
        }

        _childObjects = new SceneObject[children.Count];
        for (int j = 0; j < children.Count; j++)
        {
            _childObjects[j] = _objects[children[j]];
        }
        _components = new Component[components.Count];
        _templateComponents = new Component[components.Count];
        _componentOwner = new int[components.Count];
        for (int k = 0; k < components.Count; k++)
        {
            (_templateComponents[k], _components[k], int owner) = components[k];
            _componentOwner[k] = owner;
            if (_componentCount[owner]++ == 0)
            {
                _componentStart[owner] = k;
            }
        }

        _creationOrder = [.. order];
    }

    public SceneObject Template { get; }

    public SceneObject Root => _objects[0];

    /// <summary>
    /// Notes how <paramref name="copy"/> (fresh from <see cref="SceneCloner"/>) stands to its
    /// template; with <paramref name="recycled"/> its objects are marked as a recycled instance's.
    /// </summary>
    public static PooledTree Record(SceneObject template, SceneObject copy, bool recycled = true)
    {
        var objects = new List<(SceneObject, SceneObject, int)>();
        var components = new List<(Component, Component, int)>();
        var order = new List<SceneEntity>();
        Walk(template, copy, -1, objects, components, order);
        var tree = new PooledTree(template, objects, components, order);
        if (recycled)
        {
            foreach (var o in tree._objects)
            {
                o.Pooled = tree;
            }
        }

        return tree;
    }

    /// <summary>A copy made ahead of time is handed out: it takes its identities and stamps now, as if it were made now.</summary>
    public void HandOutFresh(Engine engine)
    {
        foreach (var entity in _creationOrder)
        {
            entity.InstanceId = engine.NextInstanceId();
        }

        _objects[0].MarkLineageChanged();
        foreach (var o in _objects)
        {
            o.StampPoseAsNew();
        }
    }

    // The same walk as the cloner's: destroyed components and children of the template are left out.
    private static void Walk(SceneObject template, SceneObject copy, int parent, List<(SceneObject, SceneObject, int)> objects, List<(Component, Component, int)> components, List<SceneEntity> order)
    {
        int index = objects.Count;
        objects.Add((template, copy, parent));
        order.Add(copy);
        int next = 0;
        foreach (var c in template.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var own = copy.Components[next++];
            components.Add((c, own, index));
            order.Add(own);
        }

        int child = 0;
        for (int i = 0; i < template.ChildCount; i++)
        {
            var t = template.GetChild(i);
            if (!t.IsDestroyed)
            {
                Walk(t, copy.GetChild(child++), index, objects, components, order);
            }
        }
    }

    /// <summary>
    /// Whether the destroyed instance is whole: every object destroyed with it and still under
    /// its own parent. One that lost a part to another tree cannot be put back.
    /// </summary>
    public bool CanReturn()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed || !ReferenceEquals(o.Pooled, this))
            {
                return false;
            }

            if (i > 0 && !ReferenceEquals(o.Parent, _objects[_parents[i]]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Parks a body ahead for each rigid body of a spare made ahead of time.</summary>
    public void ParkAhead(PhysicsWorld physics)
    {
        foreach (var component in _components)
        {
            if (component is Rigidbody rb)
            {
                physics.ParkAhead(rb);
            }
        }
    }

    /// <summary>The instance will not be used again: its components let go of what they kept for it (a parked physics body).</summary>
    public void LetGo()
    {
        foreach (var component in _components)
        {
            component.OnLeftPool();
        }
    }

    /// <summary>
    /// Puts every object and component back as the template has them. On the way into the pool
    /// (<paramref name="engine"/> null) that lets go of whatever the used instance pointed at (a
    /// finished level must not stay reachable through a spare arrow); on the way out it is done
    /// again with the clone hooks and new identities, as a fresh copy is made.
    /// </summary>
    public void Reset(Engine? engine)
    {
        var scratch = SceneCloner.Rent();
        try
        {
            var map = scratch.Map;
            for (int i = 0; i < _objects.Length; i++)
            {
                map[_templateObjects[i]] = _objects[i];
            }

            for (int k = 0; k < _components.Length; k++)
            {
                map[_templateComponents[k]] = _components[k];
            }

            for (int i = 0; i < _objects.Length; i++)
            {
                var parent = i == 0 ? null : _objects[_parents[i]];
                _objects[i].ResetToTemplate(
                    _templateObjects[i],
                    parent,
                    _childObjects.AsSpan(_childStart[i], _childCount[i]),
                    _components.AsSpan(_componentStart[i], _componentCount[i]));
            }

            for (int k = 0; k < _components.Length; k++)
            {
                var component = _components[k];
                var template = _templateComponents[k];
                component.ResetToTemplate(template, _objects[_componentOwner[k]]);
                FieldReset.Apply(template, component, map);
                if (engine is not null && component is ICloneAware aware)
                {
                    aware.OnCloned(template, scratch.MapEntity);
                }
            }

            if (engine is null)
            {
                // Spares stay destroyed to anyone who still looks.
                foreach (var entity in _creationOrder)
                {
                    entity.IsDestroyed = true;
                }

                return;
            }

            // New identities in a copy's order, so whatever sorts by them sees a new instance.
            foreach (var entity in _creationOrder)
            {
                entity.InstanceId = engine.NextInstanceId();
            }

            _objects[0].MarkLineageChanged();
            foreach (var o in _objects)
            {
                o.StampPoseAsNew();
            }
        }
        finally
        {
            SceneCloner.Return(scratch);
        }
    }
}

/// <summary>
/// The scene's recycled instances, per template: an instance joins at the end-of-frame destruction,
/// after its destruction callbacks, and leaves at the next instantiation of its template.
/// </summary>
internal sealed class InstancePool
{
    /// <summary>More spare instances than this of one template are let go (a battle's shots in flight stay well under it).</summary>
    public const int MaxSparePerTemplate = 2048;

    private readonly Dictionary<SceneObject, Stack<PooledTree>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly List<PooledTree> _returning = [];

    /// <summary>Instances waiting to be used again, over all templates (tests and diagnostics).</summary>
    public int SpareCount { get; private set; }

    /// <summary>Instantiations served by a spare so far.</summary>
    public long ReusedCount { get; private set; }

    private readonly Dictionary<SceneObject, Queue<PooledTree>> _prepared = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies made ahead of time, over all templates, not yet handed out.</summary>
    public int PreparedCount { get; private set; }

    /// <summary>
    /// Makes copies of <paramref name="template"/> now, until <paramref name="count"/> wait for it.
    /// They count no identities of the engine until they are handed out, so the engine's
    /// identities run on exactly as if they had not been made. Their bodies are parked in the
    /// physics world now, with their shapes, as a spare's are, so that handing one out makes
    /// none. Returns how many it made.
    /// </summary>
    public int Prepare(SceneObject template, int count, Engine engine)
    {
        if (!_prepared.TryGetValue(template, out var queue))
        {
            queue = new Queue<PooledTree>(count);
            _prepared[template] = queue;
        }

        int made = 0;
        FindAnimationMessages(template);

        // A copy handed out is named from its template ("Name(Clone)"), made once per template.
        _ = template.CloneName;
        var physics = engine.FindSystem<PhysicsWorld>();
        var before = Engine.SwapCurrent(null);
        try
        {
            while (queue.Count < count)
            {
                queue.Enqueue(MakeAhead(template, template.PoolInstances, physics));
                PreparedCount++;
                made++;
            }
        }
        finally
        {
            Engine.SwapCurrent(before);
        }

        return made;
    }

    /// <summary>A copy of <paramref name="template"/> made ahead of time, its bodies parked so that handing it out makes none.</summary>
    private static PooledTree MakeAhead(SceneObject template, bool recycled, PhysicsWorld? physics)
    {
        var tree = PooledTree.Record(template, SceneCloner.Clone(template), recycled);
        if (physics is not null)
        {
            tree.ParkAhead(physics);
        }

        return tree;
    }

    /// <summary>
    /// Finds now the methods that the template's animation events call on the components of
    /// their objects (compiled the first time a type and a name meet): a kind prepared for a
    /// level would otherwise compile them at its first attack in play.
    /// </summary>
    private static void FindAnimationMessages(SceneObject template)
    {
        var components = template.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Animator { Controller: { } controller })
            {
                continue;
            }

            foreach (var state in controller.States)
            {
                foreach (var e in state.Clip.Events)
                {
                    for (int k = 0; k < components.Count; k++)
                    {
                        _ = MessageDispatch.Find(components[k].GetType(), e.MethodName);
                    }
                }
            }
        }

        for (int i = 0; i < template.ChildCount; i++)
        {
            FindAnimationMessages(template.GetChild(i));
        }
    }

    /// <summary>Components of type <typeparamref name="T"/>, active or not, in the copies made ahead and not yet handed out and in the spares.</summary>
    public int PreparedComponents<T>()
        where T : Component
    {
        int total = 0;
        var found = new List<T>();
        foreach (var (template, queue) in _prepared)
        {
            if (queue.Count > 0)
            {
                found.Clear();
                template.GetComponentsInChildren(found, includeInactive: true);
                total += found.Count * queue.Count;
            }
        }

        foreach (var (template, stack) in _spare)
        {
            if (stack.Count > 0)
            {
                found.Clear();
                template.GetComponentsInChildren(found, includeInactive: true);
                total += found.Count * stack.Count;
            }
        }

        return total;
    }

    /// <summary>Copies made ahead of time for <paramref name="template"/> and not yet handed out.</summary>
    public int PreparedOf(SceneObject template) => _prepared.TryGetValue(template, out var queue) ? queue.Count : 0;

    /// <summary>Spare instances of <paramref name="template"/> waiting now.</summary>
    public int SparesOf(SceneObject template) => _spare.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A copy made ahead of time for <paramref name="template"/>, handed out as new, or null when none is left.</summary>
    public SceneObject? TakePrepared(SceneObject template, Engine engine)
    {
        if (!_prepared.TryGetValue(template, out var queue) || queue.Count == 0)
        {
            return null;
        }

        var tree = queue.Dequeue();
        PreparedCount--;
        tree.HandOutFresh(engine);
        return tree.Root;
    }

    /// <summary>
    /// Adds up to <paramref name="count"/> spares of a recycled template, made now with their
    /// parked bodies, so long as spares and copies in play stay within <see cref="MaxSparePerTemplate"/>.
    /// </summary>
    public void AddSpares(SceneObject template, int count, Engine engine)
    {
        if (!_spare.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledTree>();
            _spare[template] = stack;
        }

        var physics = engine.FindSystem<PhysicsWorld>();
        FindAnimationMessages(template);
        var before = Engine.SwapCurrent(null);
        try
        {
            for (int i = 0; i < count && stack.Count < MaxSparePerTemplate; i++)
            {
                var tree = MakeAhead(template, recycled: true, physics);
                tree.Reset(engine: null);
                stack.Push(tree);
                SpareCount++;
            }
        }
        finally
        {
            Engine.SwapCurrent(before);
        }
    }

    /// <summary>Forgets the copies made ahead of time for <paramref name="template"/> (its level is over).</summary>
    public void Unprepare(SceneObject template)
    {
        if (_prepared.Remove(template, out var queue))
        {
            PreparedCount -= queue.Count;
            foreach (var tree in queue)
            {
                tree.LetGo();
            }
        }
    }

    /// <summary>A spare instance of <paramref name="template"/>, reset to it, or null when there is none.</summary>
    public SceneObject? Take(SceneObject template, Engine engine)
    {
        if (!_spare.TryGetValue(template, out var stack) || stack.Count == 0)
        {
            return null;
        }

        var tree = stack.Pop();
        SpareCount--;
        ReusedCount++;
        tree.Reset(engine);
        return tree.Root;
    }

    /// <summary>Notes a destroyed instance root; it joins its template's spares at <see cref="Flush"/>.</summary>
    public void Returning(PooledTree tree) => _returning.Add(tree);

    /// <summary>Room for <paramref name="trees"/> instances coming back in one frame.</summary>
    public void ReserveReturning(int trees) => _returning.EnsureCapacity(trees);

    /// <summary>Takes in the instances destroyed in this frame's destruction, those still whole.</summary>
    public void Flush()
    {
        for (int i = 0; i < _returning.Count; i++)
        {
            var tree = _returning[i];
            var root = tree.Root;

            // Destroyed with a parent (an arrow stuck in a unit): it leaves the dead tree.
            if (root.Parent is not null)
            {
                root.DetachFromParentRaw();
            }

            if (!tree.CanReturn())
            {
                tree.LetGo();
                continue;
            }

            if (!_spare.TryGetValue(tree.Template, out var stack))
            {
                stack = new Stack<PooledTree>();
                _spare[tree.Template] = stack;
            }

            if (stack.Count < MaxSparePerTemplate)
            {
                tree.Reset(engine: null);
                stack.Push(tree);
                SpareCount++;
            }
            else
            {
                tree.LetGo();
            }
        }

        _returning.Clear();
    }

    /// <summary>Lets every spare instance go.</summary>
    public void Clear()
    {
        foreach (var stack in _spare.Values)
        {
            foreach (var tree in stack)
            {
                tree.LetGo();
            }
        }

        _spare.Clear();
        _returning.Clear();
        SpareCount = 0;
        foreach (var queue in _prepared.Values)
        {
            foreach (var tree in queue)
            {
                tree.LetGo();
            }
        }

        _prepared.Clear();
        PreparedCount = 0;
    }
}
