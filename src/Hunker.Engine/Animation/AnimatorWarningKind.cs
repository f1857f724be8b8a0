namespace Hunker.Engine.Animation;

/// <summary>What an <see cref="AnimatorPlayback"/> call named that the controller does not have; the call was ignored.</summary>
public enum AnimatorWarningKind
{
    /// <summary>No parameter of that name (or index).</summary>
    UnknownParameter,

    /// <summary>The parameter exists but is of another type than the call (for example SetFloat on a bool).</summary>
    ParameterTypeMismatch,

    /// <summary>No state of that name (or index).</summary>
    UnknownState,
}
