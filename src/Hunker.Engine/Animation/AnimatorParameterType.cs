namespace Hunker.Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>A true/false flag that stays as set.</summary>
    Bool,

    /// <summary>A floating-point value, compared with Greater/Less or used as a state's speed.</summary>
    Float,

    /// <summary>A whole number, compared with Greater/Less/Equals/NotEquals.</summary>
    Int,

    /// <summary>A flag that stays set until a transition that tests it is taken, which clears it.</summary>
    Trigger,
}
