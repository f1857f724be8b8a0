namespace Hunker.Engine.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool parameter is true, or a trigger parameter is set (the trigger is consumed when the transition is taken).</summary>
    If,

    /// <summary>A bool parameter is false.</summary>
    IfNot,

    /// <summary>A float or int parameter is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>A float or int parameter is strictly less than the threshold.</summary>
    Less,

    /// <summary>An int parameter equals the threshold.</summary>
    Equals,

    /// <summary>An int parameter differs from the threshold.</summary>
    NotEquals,
}
