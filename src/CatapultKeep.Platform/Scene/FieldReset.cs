using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace CatapultKeep.Platform;

/// <summary>
/// Puts a used component (or data record) back to what a fresh copy of its template would hold,
/// in place: every field the type declares below <see cref="Component"/> takes the template's
/// value, references into the copied tree point at the instance's own objects, and lists and
/// arrays keep the instance's own storage with the template's contents. A fresh copy gets the
/// same from <see cref="SceneCloner"/>, but through reflection that boxes every value field; the
/// copy here is compiled once per type, so resetting allocates nothing.
/// </summary>
internal static class FieldReset
{
    private delegate void Reset(object template, object target, Dictionary<SceneEntity, SceneEntity> map);

    private static readonly ConcurrentDictionary<Type, Reset> s_resets = new();

    /// <summary>Copies <paramref name="template"/>'s fields onto <paramref name="target"/> (same type).</summary>
    public static void Apply(object template, object target, Dictionary<SceneEntity, SceneEntity> map)
    {
        if (template.GetType() != target.GetType())
        {
            throw new ArgumentException($"A {target.GetType().Name} cannot be reset to a {template.GetType().Name}.", nameof(target));
        }

        s_resets.GetOrAdd(template.GetType(), Build)(template, target, map);
    }

    /// <summary>Fields the copy leaves alone (state kept for the next use, such as a parked physics body).</summary>
    public static bool IsKept(FieldInfo field) => field.IsDefined(typeof(KeptOnReuseAttribute), inherit: false);

    private static Reset Build(Type type)
    {
        var method = new DynamicMethod("Reset" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<SceneEntity, SceneEntity>)], typeof(FieldReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var field in OwnFields(type))
        {
            if (IsKept(field))
            {
                continue;
            }

            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, field);
            var helper = HelperFor(field.FieldType);
            if (helper is not null)
            {
                if (helper.GetParameters().Length == 3)
                {
                    // (template value, the instance's current value, map)
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldfld, field);
                }

                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, helper);
                if (!field.FieldType.IsValueType && helper.ReturnType != field.FieldType)
                {
                    il.Emit(OpCodes.Castclass, field.FieldType);
                }
            }

            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Reset>();
    }

    private static IEnumerable<FieldInfo> OwnFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }

    /// <summary>The helper that turns the template's value into the instance's, or null when the value is taken as it is.</summary>
    private static MethodInfo? HelperFor(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
        {
            return null;
        }

        if (typeof(SceneEntity).IsAssignableFrom(type))
        {
            return Method(nameof(MapEntity));
        }

        if (type.IsSZArray)
        {
            return Method(nameof(ResetArray)).MakeGenericMethod(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Method(nameof(ResetList)).MakeGenericMethod(type.GetGenericArguments()[0]);
        }

        if (type.IsValueType)
        {
            // Plain structs are taken as they are, as the cloner does; data records go its way (they box).
            return SceneCloner.IsSceneData(type) ? Method(nameof(CopyStruct)).MakeGenericMethod(type) : null;
        }

        if (SceneCloner.NeedsWork(type))
        {
            return Method(nameof(ResetObject));
        }

        return null;
    }

    private static MethodInfo Method(string name) => typeof(FieldReset).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    private static SceneEntity? MapEntity(SceneEntity? value, Dictionary<SceneEntity, SceneEntity> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static List<T>? ResetList<T>(List<T>? template, List<T>? current, Dictionary<SceneEntity, SceneEntity> map)
    {
        if (template is null)
        {
            return null;
        }

        if (current is null || ReferenceEquals(current, template))
        {
            current = new List<T>(template.Count);
        }

        current.Clear();
        for (int i = 0; i < template.Count; i++)
        {
            current.Add(Element(template[i], map));
        }

        return current;
    }

    private static T[]? ResetArray<T>(T[]? template, T[]? current, Dictionary<SceneEntity, SceneEntity> map)
    {
        if (template is null)
        {
            return null;
        }

        if (current is null || ReferenceEquals(current, template) || current.Length != template.Length || current.GetType() != template.GetType())
        {
            current = template.Length == 0 && template.GetType() == typeof(T[])
                ? []
                : (T[])Array.CreateInstance(template.GetType().GetElementType()!, template.Length);
        }

        for (int i = 0; i < template.Length; i++)
        {
            current[i] = Element(template[i], map);
        }

        return current;
    }

    private static T Element<T>(T item, Dictionary<SceneEntity, SceneEntity> map)
    {
        if (typeof(T).IsValueType && !SceneCloner.IsSceneData(typeof(T)))
        {
            return item;
        }

        if (item is SceneEntity entity)
        {
            return (T)(object)MapEntity(entity, map)!;
        }

        return item is null ? item : (T)SceneCloner.CopyValue(item, map)!;
    }

    private static T CopyStruct<T>(T template, Dictionary<SceneEntity, SceneEntity> map) => (T)SceneCloner.CopyValue(template, map)!;

    private static object? ResetObject(object? template, object? current, Dictionary<SceneEntity, SceneEntity> map)
    {
        switch (template)
        {
            case null:
                return null;
            case SceneEntity entity:
                return MapEntity(entity, map);
        }

        var type = template.GetType();
        if (current is not null && !ReferenceEquals(current, template) && current.GetType() == type && !type.IsArray && SceneCloner.IsSceneData(type))
        {
            // A data record the instance already owns: filled in again rather than made anew.
            Apply(template, current, map);
            return current;
        }

        return SceneCloner.CopyValue(template, map);
    }
}

/// <summary>
/// Marks a field that a recycled instance keeps when it is reset to its template: state made for
/// the instance itself and good for its next life as it is (a parked physics body, a condition
/// delegate bound to the instance), never what a life leaves behind for the next to read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
