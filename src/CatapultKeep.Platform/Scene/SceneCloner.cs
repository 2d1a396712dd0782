using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CatapultKeep.Platform;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; every reference to an
/// object or component inside the copied tree is pointed at the copy's own, references outside
/// it (templates, shared scene objects) are kept, lists and arrays are copied so no copy shares a
/// mutable collection with its template, and <see cref="SceneDataAttribute"/> records are copied
/// by value. Other references (materials, meshes, delegates) are shared.
/// </summary>
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_plans = new();
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // The look-up from originals to copies and the list of copied components, kept for the next
    // copy: instantiating a shot or a soldier should not leave them behind as garbage. A copy made
    // from inside another (a clone hook that instantiates) makes its own.
    [ThreadStatic]
    private static CloneScratch? t_spare;

    /// <summary>The thread's spare scratch (a fresh one while it is out); give it back with <see cref="Return"/>.</summary>
    public static CloneScratch Rent()
    {
        var scratch = t_spare ?? new CloneScratch();
        t_spare = null;
        return scratch;
    }

    public static void Return(CloneScratch scratch)
    {
        scratch.Clear();
        t_spare = scratch;
    }

    public static SceneObject Clone(SceneObject template)
    {
        var scratch = Rent();
        try
        {
            var map = scratch.Map;
            var copy = CopyTree(template, map, scratch.Pairs);
            foreach (var (source, componentCopy) in scratch.Pairs)
            {
                Remap(componentCopy, map);
                if (componentCopy is ICloneAware aware)
                {
                    aware.OnCloned(source, scratch.MapEntity);
                }
            }

            return copy;
        }
        finally
        {
            Return(scratch);
        }
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<SceneEntity, SceneEntity> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map[source] = copy;
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = (Component)s_memberwiseClone.Invoke(component, null)!;
            componentCopy.ResetEngineState();
            componentCopy.InstanceId = Engine.Current?.NextInstanceId() ?? componentCopy.InstanceId;
            copy.AddComponent(componentCopy);
            map[component] = componentCopy;
            pairs.Add((component, componentCopy));
        }

        for (int i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            if (!child.IsDestroyed)
            {
                copy.AttachChildRaw(CopyTree(child, map, pairs));
            }
        }

        return copy;
    }

    private static void Remap(object target, Dictionary<SceneEntity, SceneEntity> map)
    {
        foreach (var field in PlanFor(target.GetType()))
        {
            var value = field.GetValue(target);
            var copied = CopyValue(value, map);
            if (!ReferenceEquals(value, copied) || field.FieldType.IsValueType)
            {
                field.SetValue(target, copied);
            }
        }
    }

    internal static object? CopyValue(object? value, Dictionary<SceneEntity, SceneEntity> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneEntity entity:
                return map.TryGetValue(entity, out var mapped) ? mapped : entity;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return copy;
            }

            case IList list when IsGenericList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }
        }

        var type = value.GetType();
        if (IsSceneData(type))
        {
            // A struct arrives here already boxed as a fresh copy; a class is copied member by member.
            var copy = type.IsValueType ? value : s_memberwiseClone.Invoke(value, null)!;
            Remap(copy, map);
            return copy;
        }

        return value;
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    internal static bool IsSceneData(Type type) => type.IsDefined(typeof(SceneDataAttribute), inherit: true);

    /// <summary>The fields that may need copying or remapping: references to entities, collections and data records.</summary>
    private static FieldInfo[] PlanFor(Type type) => s_plans.GetOrAdd(type, static t =>
        [.. AllFields(t).Where(f => NeedsWork(f.FieldType))]);

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }

    internal static bool NeedsWork(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type))
        {
            return false;
        }

        return typeof(SceneEntity).IsAssignableFrom(type)
            || type.IsArray
            || IsGenericList(type)
            || IsSceneData(type)
            || type == typeof(object)
            || type.IsInterface
            || (type.IsAbstract && !type.IsSealed);
    }
}

/// <summary>
/// A component that holds references the cloner cannot see (inside dictionaries, delegates bound
/// to scene objects) fixes them up here, with a function that maps an original entity to its copy.
/// The function serves that call only: the next copy reuses what is behind it.
/// </summary>
public interface ICloneAware
{
    /// <summary>Called on the copy after the whole tree is copied, with the original and the map from originals to copies.</summary>
    void OnCloned(Component source, Func<SceneEntity, SceneEntity> remap);
}

/// <summary>What one copy needs while it runs: the map from originals to copies, the copied components, and the map as a function for clone hooks.</summary>
internal sealed class CloneScratch
{
    public CloneScratch()
    {
        MapEntity = entity => Map.TryGetValue(entity, out var mapped) ? mapped : entity;
    }

    public Dictionary<SceneEntity, SceneEntity> Map { get; } = new(ReferenceEqualityComparer.Instance);

    public List<(Component Source, Component Copy)> Pairs { get; } = [];

    public Func<SceneEntity, SceneEntity> MapEntity { get; }

    public void Clear()
    {
        Map.Clear();
        Pairs.Clear();
    }
}
