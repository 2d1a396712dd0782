/*
 * Works out by reflection which of the callbacks checked here a component type overrides, and
 * caches the answer as flags per type. A type overriding Update and OnTriggerEnter yields 4 | 16 =
 * 20.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CatapultKeep.Platform;

/// <summary>Which lifecycle callbacks a component type overrides; the engine calls only those.</summary>
[Flags]
internal enum CallbackSet
{
    None = 0,
    Start = 1 << 0,
    FixedStep = 1 << 1,
    Update = 1 << 2,
    ApplicationEvents = 1 << 3,
    Contacts = 1 << 4,
}

internal static class ComponentCallbacks
{
    private static readonly ConcurrentDictionary<Type, CallbackSet> s_sets = new();

    /// <summary>
    /// Threads racing on a new type may both run Inspect, harmlessly, since the result depends on
    /// the type alone.
    /// </summary>
    public static CallbackSet Of(Type type) => s_sets.GetOrAdd(type, Inspect);

    private static CallbackSet Inspect(Type type)
    {
        var set = CallbackSet.None;
        if (Overrides(type, "Start"))
        {
            set |= CallbackSet.Start;
        }

        if (Overrides(type, "FixedStep"))
        {
            set |= CallbackSet.FixedStep;
        }

        if (Overrides(type, "Update"))
        {
            set |= CallbackSet.Update;
        }

        // One flag covers three callbacks, so a set bit doesn't tell which is overridden.
        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit"))
        {
            set |= CallbackSet.ApplicationEvents;
        }

        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnCollisionEnter"))
        {
            set |= CallbackSet.Contacts;
        }

        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The base definition must be Component's, which rejects a same-named overload or
            // `new` method; an override inherited from an intermediate class still counts.
            if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
