namespace Hunker.Sdk.Analytics;

/// <summary>The step of a progression (a level) that a progression event reports.</summary>
public enum ProgressionStatus
{
    /// <summary>The progression started.</summary>
    Start,

    /// <summary>The progression was completed.</summary>
    Complete,

    /// <summary>The progression was failed.</summary>
    Fail,
}
