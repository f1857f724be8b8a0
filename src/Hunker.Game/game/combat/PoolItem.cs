using Hunker.Engine.Objects;

namespace Hunker.Game.Combat;

/// <summary>One entry of the <see cref="Pool"/>'s list: a template and how many copies to make in advance.</summary>
public sealed class PoolItem
{
    /// <summary>The template; the root of each copy carries the tag by which copies are found.</summary>
    public ObjectTemplate template = null!;

    /// <summary>How many copies the pool makes on its first frame.</summary>
    public int amount;
}
