namespace Hunker.Engine.Animation;

/// <summary>
/// One state of an animator controller: a clip of <see cref="Length"/> seconds that plays at
/// <see cref="Speed"/> (times the float parameter named by <see cref="SpeedParameter"/>, when set),
/// looping or holding its last frame.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state. A length that is not a positive finite number is reported by <see cref="AnimatorController.Validate"/>.</summary>
    public AnimatorState(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The state's name, unique within its controller.</summary>
    public string Name { get; }

    /// <summary>The clip's duration in seconds at speed 1; must be greater than zero.</summary>
    public float Length { get; }

    /// <summary>True when normalised time wraps back to 0 at the end; false when it holds at 1.</summary>
    public bool Loop { get; }

    /// <summary>Playback speed multiplier (1 = the clip's own pace; negative plays backwards).</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null for none.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>Free-form key renderers use to pick the pose for this state (for example "run" or "crouch"); null for none.</summary>
    public string? Pose { get; init; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
