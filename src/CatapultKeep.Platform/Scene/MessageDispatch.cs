using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace CatapultKeep.Platform;

/// <summary>
/// Finds a parameterless method of a component type by name and compiles a call to it once, so
/// that delayed calls, animation events and messages by name cost a dictionary look-up per call
/// and allocate nothing.
/// </summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> s_calls = new();

    public static Action<Component>? Find(Type type, string methodName) =>
        s_calls.GetOrAdd((type, methodName), static key => Compile(key.Type, key.Name));

    private static Action<Component>? Compile(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null,
                types: Type.EmptyTypes,
                modifiers: null);
            if (method is null)
            {
                continue;
            }

            var component = Expression.Parameter(typeof(Component), "component");
            var body = Expression.Call(Expression.Convert(component, type), method);
            return Expression.Lambda<Action<Component>>(body, component).Compile();
        }

        return null;
    }
}
