using Hunker.Engine.Objects;

namespace Hunker.Game.Combat;

/// <summary>
/// Put on every copy the pool makes: tells the pool when the copy is put away (its object deactivated, whoever
/// does it), so the pool's search for a free copy of its kind can start past the copies it knows are in use.
/// </summary>
public sealed class PoolCopy : Component
{
    /// <summary>The pool that made the copy.</summary>
    internal Pool? Pool { get; set; }

    /// <summary>The copy's place among the pool's copies of its tag.</summary>
    internal int Index { get; set; }

    /// <summary>The copy's tag when it was made.</summary>
    internal string Kind { get; set; } = string.Empty;

    /// <inheritdoc />
    protected override void OnDisable() => Pool?.CopyFreed(this);
}
