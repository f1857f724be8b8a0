using System.Reflection;
using Hunker.Game.Core;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// Every class-wide <c>Instance</c> reference of the game (and of the tests' own stand-in managers), found by
/// reflection so that a new manager is covered the day it is written. Fixtures empty them all before building their scene (and after, where they did so
/// before), so no test sees a manager left over by another.
/// </summary>
internal static class GameInstances
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The game's static members named <c>Instance</c>, as (owner type, read, write).</summary>
    public static IReadOnlyList<(Type Owner, Func<object?> Get, Action<object?> Set)> All { get; } = Find();

    /// <summary>Empties every instance, so a test starts from none.</summary>
    public static void ResetAll()
    {
        foreach (var (_, _, set) in All)
        {
            set(null);
        }
    }

    private static List<(Type, Func<object?>, Action<object?>)> Find()
    {
        var found = new List<(Type, Func<object?>, Action<object?>)>();
        foreach (var type in typeof(Instances).Assembly.GetTypes().Concat(typeof(GameInstances).Assembly.GetTypes()))
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            if (type.GetField("Instance", Statics) is { } field)
            {
                if (field.IsInitOnly || field.IsLiteral)
                {
                    throw new InvalidOperationException($"{type.FullName}.Instance cannot be emptied between tests: it is read-only.");
                }

                found.Add((type, () => field.GetValue(null), value => field.SetValue(null, value)));
            }
            else if (type.GetProperty("Instance", Statics) is { } property)
            {
                var setter = property.GetSetMethod(nonPublic: true)
                    ?? throw new InvalidOperationException($"{type.FullName}.Instance cannot be emptied between tests: it has no setter.");
                found.Add((type, () => property.GetValue(null), value => setter.Invoke(null, [value])));
            }
        }

        return found;
    }
}
