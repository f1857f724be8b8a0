using System.Reflection;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// Finds how an object that should be gone is still reached: a breadth-first walk over fields from given roots and
/// from every static field of the project's assemblies, giving the shortest chain of field names to the object, so
/// that a failed collection check names what keeps the object alive.
/// </summary>
internal static class RetentionPath
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The chain from a root to <paramref name="target"/>, or a note that none was found through fields.</summary>
    public static string To(object target, params object[] roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Value, string Path)>();
        foreach (var root in roots)
        {
            if (seen.Add(root))
            {
                queue.Enqueue((root, root.GetType().Name));
            }
        }

        foreach (var type in ProjectTypes())
        {
            foreach (var field in type.GetFields(StaticFields))
            {
                if (!field.IsLiteral && Follow(field.FieldType) && field.GetValue(null) is { } value && seen.Add(value))
                {
                    queue.Enqueue((value, $"{type.Name}.{field.Name}"));
                }
            }
        }

        while (queue.TryDequeue(out var item))
        {
            if (ReferenceEquals(item.Value, target))
            {
                return item.Path;
            }

            foreach (var (value, step) in Children(item.Value))
            {
                if (seen.Add(value))
                {
                    queue.Enqueue((value, item.Path + step));
                }
            }
        }

        return "no path through fields (a native handle, a thread or the finalizer queue keeps it)";
    }

    private static IEnumerable<Type> ProjectTypes() =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Hunker", StringComparison.Ordinal) == true)
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters);

    private static IEnumerable<(object Value, string Step)> Children(object value)
    {
        if (value is Array array)
        {
            if (!Follow(array.GetType().GetElementType()!))
            {
                yield break;
            }

            var index = 0;
            foreach (var element in array)
            {
                if (element is not null && Follow(element.GetType()))
                {
                    yield return (element, $"[{index}]");
                }

                index++;
            }

            yield break;
        }

        for (var type = value.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (Follow(field.FieldType) && field.GetValue(value) is { } child && Follow(child.GetType()))
                {
                    yield return (child, $".{field.Name}<{child.GetType().Name}>");
                }
            }
        }
    }

    // Values that cannot lead to another object are not followed.
    private static bool Follow(Type type) => !type.IsPrimitive && !type.IsPointer && !type.IsEnum && type != typeof(string);
}
