namespace Hunker.Engine.Animation;

/// <summary>A transition resolved to state and parameter indices.</summary>
internal sealed class CompiledTransition(int from, int to, CompiledCondition[] conditions, AnimatorTransition source, bool valid)
{
    /// <summary>Source state index, or -1 for any state.</summary>
    public readonly int From = from;

    /// <summary>Destination state index.</summary>
    public readonly int To = to;
    public readonly CompiledCondition[] Conditions = conditions;
    public readonly bool HasExitTime = source.HasExitTime;
    public readonly float ExitTime = source.ExitTime;
    public readonly float Duration = float.IsFinite(source.Duration) && source.Duration > 0f ? source.Duration : 0f;
    public readonly bool CanTransitionToSelf = source.CanTransitionToSelf;

    /// <summary>False when a state reference is broken: such a transition is never taken.</summary>
    public readonly bool Valid = valid;
}
