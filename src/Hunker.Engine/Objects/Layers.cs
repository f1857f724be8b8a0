namespace Hunker.Engine.Objects;

/// <summary>
/// The object layers the engine knows. A layer is a number from 0 to 31; physics queries take a mask
/// of layers (bit n set = layer n included).
/// </summary>
public static class Layers
{
    /// <summary>The layer of a new object.</summary>
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by ray or segment casts.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Widgets of the user interface.</summary>
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>The mask that ray and segment casts use when none is given: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    /// <summary>The mask bit of a layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
