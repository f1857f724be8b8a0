namespace Hunker.Engine.Animation;

/// <summary>A condition resolved to a parameter index, ready for the per-frame test.</summary>
internal readonly struct CompiledCondition(int parameter, AnimatorConditionMode mode, float threshold, bool valid, bool consumesTrigger)
{
    /// <summary>Index of the tested parameter (meaningless when <see cref="Valid"/> is false).</summary>
    public readonly int Parameter = parameter;
    public readonly AnimatorConditionMode Mode = mode;
    public readonly float Threshold = threshold;
    public readonly int IntThreshold = float.IsFinite(threshold) ? (int)MathF.Round(threshold) : 0;

    /// <summary>False when the parameter is unknown or of the wrong type: such a condition never holds.</summary>
    public readonly bool Valid = valid;

    /// <summary>True for an If test of a trigger: taking the transition clears the trigger.</summary>
    public readonly bool ConsumesTrigger = consumesTrigger;
}
