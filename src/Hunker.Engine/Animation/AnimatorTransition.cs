namespace Hunker.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and, if
/// <see cref="HasExitTime"/> is set, once the source state's normalised time reaches <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorCondition[] _conditions = [];

    /// <summary>Creates a transition from <paramref name="from"/> (null: from any state) to <paramref name="to"/>.</summary>
    public AnimatorTransition(string? from, string to)
    {
        ArgumentNullException.ThrowIfNull(to);
        From = from;
        To = to;
    }

    /// <summary>The source state's name, or null for a transition that applies from any state.</summary>
    public string? From { get; }

    /// <summary>The destination state's name.</summary>
    public string To { get; }

    /// <summary>Conditions that must all hold (none: only the exit time, if any, gates the transition).</summary>
    public IReadOnlyList<AnimatorCondition> Conditions
    {
        get => _conditions;
        init => _conditions = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    /// <summary>True when the transition waits for the source state to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }

    /// <summary>
    /// Normalised time of the source state at which the transition may fire. On a looping state a value
    /// up to 1 is reached once in every loop; a value above 1 counts whole loops (2.5 = half way through the third).
    /// </summary>
    public float ExitTime { get; init; } = 1f;

    /// <summary>Crossfade length in seconds; 0 switches at once.</summary>
    public float Duration { get; init; }

    /// <summary>For a from-any-state transition: whether it may fire while its destination is already the current state.</summary>
    public bool CanTransitionToSelf { get; init; }

    /// <inheritdoc/>
    public override string ToString() => $"'{From ?? "(any state)"}' -> '{To}'";
}
