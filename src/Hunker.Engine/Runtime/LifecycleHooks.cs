/*
 * Works out by reflection which update and pause methods a component type overrides;
 * Lifecycle.Register uses the flags to choose the lists a component joins. The reflection runs on
 * a cache miss, and later components of that type reuse the stored result.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hunker.Engine.Objects;

namespace Hunker.Engine.Runtime;

/// <summary>Which per-frame members a component type overrides, so the runtime calls only those.</summary>
[Flags]
internal enum LifecycleHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    ApplicationPause = 8,
}

/// <summary>Finds and caches the hooks of each component type (type metadata only, shared by all runtimes).</summary>
internal static class LifecycleHookCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private static LifecycleHooks Find(Type type)
    {
        // Flags add up: a type overriding Update and LateUpdate gets 1 | 4 = 5.
        var hooks = LifecycleHooks.None;
        if (Overrides(type, "Update"))
        {
            hooks |= LifecycleHooks.Update;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            hooks |= LifecycleHooks.FixedUpdate;
        }

        if (Overrides(type, "LateUpdate"))
        {
            hooks |= LifecycleHooks.LateUpdate;
        }

        if (Overrides(type, "OnApplicationPause"))
        {
            hooks |= LifecycleHooks.ApplicationPause;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate class counts, as that class declares it. A
        // method hiding the base one with new does not, being its own base definition.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
               && method.DeclaringType != typeof(Component);
    }
}
