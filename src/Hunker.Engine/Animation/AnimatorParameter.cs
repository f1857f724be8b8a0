namespace Hunker.Engine.Animation;

/// <summary>
/// A named value of an animator controller that conditions test. Each parameter keeps the default
/// of its own type; the defaults of the other types are unused. Triggers always start cleared.
/// </summary>
public sealed class AnimatorParameter
{
    /// <summary>Creates a parameter; prefer the <see cref="Bool"/>, <see cref="Float"/>, <see cref="Int"/> and <see cref="Trigger"/> factories.</summary>
    public AnimatorParameter(string name, AnimatorParameterType type, bool defaultBool = false, float defaultFloat = 0f, int defaultInt = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Type = type;
        DefaultBool = type == AnimatorParameterType.Bool && defaultBool;
        DefaultFloat = type == AnimatorParameterType.Float ? defaultFloat : 0f;
        DefaultInt = type == AnimatorParameterType.Int ? defaultInt : 0;
    }

    /// <summary>The name conditions, speed parameters and the Set/Get calls use.</summary>
    public string Name { get; }

    /// <summary>The kind of value.</summary>
    public AnimatorParameterType Type { get; }

    /// <summary>The starting value of a <see cref="AnimatorParameterType.Bool"/> parameter.</summary>
    public bool DefaultBool { get; }

    /// <summary>The starting value of a <see cref="AnimatorParameterType.Float"/> parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>The starting value of an <see cref="AnimatorParameterType.Int"/> parameter.</summary>
    public int DefaultInt { get; }

    /// <summary>A bool parameter.</summary>
    public static AnimatorParameter Bool(string name, bool defaultValue = false) =>
        new(name, AnimatorParameterType.Bool, defaultBool: defaultValue);

    /// <summary>A float parameter.</summary>
    public static AnimatorParameter Float(string name, float defaultValue = 0f) =>
        new(name, AnimatorParameterType.Float, defaultFloat: defaultValue);

    /// <summary>An int parameter.</summary>
    public static AnimatorParameter Int(string name, int defaultValue = 0) =>
        new(name, AnimatorParameterType.Int, defaultInt: defaultValue);

    /// <summary>A trigger parameter (starts cleared).</summary>
    public static AnimatorParameter Trigger(string name) => new(name, AnimatorParameterType.Trigger);

    /// <inheritdoc/>
    public override string ToString() => $"{Type} {Name}";
}
