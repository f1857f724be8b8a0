using System.Runtime.CompilerServices;

namespace Hunker.Engine.Runtime;

/// <summary>
/// Grows the .NET runtime's cast cache to its largest size once per process, before any game runs.
/// </summary>
/// <remarks>
/// The runtime remembers the outcome of type checks (an <c>is</c> test in shared generic code, a store into an
/// array of a base type such as <c>List&lt;Component&gt;</c>'s) in a table that it allocates on the managed
/// heap and doubles, on the thread that asks, when a new pair of types finds its bucket full, up to 4,096
/// entries (about 98 KB). Which bucket a pair lands in depends on where the types sit in memory, so that
/// growth came at a different moment of each run: now and then, a first hit or a first spawn in the middle
/// of a level allocated 24 or 48 KB. Filled here with a few thousand throw-away pairs (every enumeration of
/// the core library against a dozen types), the table reaches its limit at start; from then on new pairs
/// replace old ones in place and the table is never allocated again.
/// </remarks>
internal static class CastCacheWarmUp
{
    private static int s_done;

    /// <summary>Fills the cast cache the first time it is called in the process; later calls return at once.</summary>
    public static void EnsureWarm()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0)
        {
            return;
        }

        foreach (var type in typeof(object).Assembly.GetTypes())
        {
            if (!type.IsEnum || type.ContainsGenericParameters)
            {
                continue;
            }

            // A boxed enumeration value is an object of its own type; each check below is a pair the cache keeps.
            var value = Enum.ToObject(type, 0);
            _ = Is<IDisposable>(value) | Is<ICloneable>(value) | Is<string>(value) | Is<Exception>(value)
                | Is<System.Collections.IEnumerable>(value) | Is<IComparable>(value) | Is<IFormattable>(value)
                | Is<IConvertible>(value) | Is<Delegate>(value) | Is<Array>(value) | Is<Type>(value) | Is<Attribute>(value);
        }
    }

    // Shared generic code, kept out of line so the check stays the runtime's general one, asks the cache for
    // every reference type argument.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object value)
        where T : class => value is T;
}
