using Hunker.Engine.Objects;

namespace Hunker.Game.Core;

/// <summary>
/// How managers set their class-wide <c>Instance</c> reference. A reference to a destroyed component counts
/// as empty (for example after the scene that held it was unloaded).
/// </summary>
public static class Instances
{
    /// <summary>True when <paramref name="instance"/> holds a component that is still alive.</summary>
    public static bool IsLive<T>(T? instance)
        where T : Component => instance is { IsAlive: true };

    /// <summary>
    /// The common rule: <paramref name="candidate"/> becomes the instance when the instance holds no live
    /// component. A second component created while the first is alive neither replaces nor removes it.
    /// Returns true when the candidate is the instance afterwards.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate)
        where T : Component
    {
        if (!IsLive(instance))
        {
            instance = candidate;
        }

        return ReferenceEquals(instance, candidate);
    }

    /// <summary>
    /// Empties <paramref name="instance"/> when it holds <paramref name="component"/>, which is being destroyed: a
    /// destroyed component counts as empty anyway, and a class-wide reference to it would keep its whole scene in
    /// memory after the scene is unloaded. Managers call it from their destroy call.
    /// </summary>
    public static void Release<T>(ref T? instance, T component)
        where T : Component
    {
        if (ReferenceEquals(instance, component))
        {
            instance = null;
        }
    }

    /// <summary>The rule of the last one created: <paramref name="candidate"/> replaces whatever the instance held.</summary>
    public static void Replace<T>(ref T? instance, T candidate)
        where T : Component => instance = candidate;

    /// <summary>
    /// The rule of a manager that lives for the whole run: when a live instance exists, the candidate destroys
    /// its own scene object at once (so none of that object's components reaches its first frame) and false is
    /// returned; otherwise the candidate becomes the instance and its object is kept alive across scene loads.
    /// </summary>
    public static bool ClaimPersistent<T>(ref T? instance, T candidate)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (IsLive(instance) && !ReferenceEquals(instance, candidate))
        {
            candidate.Runtime.DestroyNow(candidate.Owner);
            return false;
        }

        instance = candidate;
        candidate.Runtime.KeepAlive(candidate.Owner);
        return true;
    }
}
