namespace Hunker.Engine.Animation;

/// <summary>
/// Fluent construction of an <see cref="AnimatorController"/> from code:
/// <code>
/// var controller = AnimatorController.Create("Soldier")
///     .AddFloat("Speed").AddTrigger("Hit")
///     .AddState("Idle", 1f, loop: true, pose: "idle")
///     .AddState("Run", 0.8f, loop: true, speedParameter: "Speed", pose: "run")
///     .AddState("Flinch", 0.4f, pose: "flinch")
///     .AddTransition("Idle", "Run", 0.15f, AnimatorCondition.Greater("Speed", 0.1f))
///     .AddExitTimeTransition("Flinch", "Idle", exitTime: 1f, duration: 0.1f)
///     .AddAnyStateTransition("Flinch", 0.05f, AnimatorCondition.If("Hit"))
///     .Build();
/// </code>
/// The first state added is the default unless <see cref="SetDefaultState"/> names another.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _defaultState;

    /// <summary>Starts an empty definition called <paramref name="name"/>.</summary>
    public AnimatorControllerBuilder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
    }

    /// <summary>Adds a parameter.</summary>
    public AnimatorControllerBuilder AddParameter(AnimatorParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _parameters.Add(parameter);
        return this;
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorControllerBuilder AddBool(string name, bool defaultValue = false) => AddParameter(AnimatorParameter.Bool(name, defaultValue));

    /// <summary>Adds a float parameter.</summary>
    public AnimatorControllerBuilder AddFloat(string name, float defaultValue = 0f) => AddParameter(AnimatorParameter.Float(name, defaultValue));

    /// <summary>Adds an int parameter.</summary>
    public AnimatorControllerBuilder AddInt(string name, int defaultValue = 0) => AddParameter(AnimatorParameter.Int(name, defaultValue));

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorControllerBuilder AddTrigger(string name) => AddParameter(AnimatorParameter.Trigger(name));

    /// <summary>Adds a state.</summary>
    public AnimatorControllerBuilder AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states.Add(state);
        return this;
    }

    /// <summary>Adds a state of <paramref name="length"/> seconds.</summary>
    public AnimatorControllerBuilder AddState(
        string name, float length, bool loop = false, float speed = 1f, string? speedParameter = null, string? pose = null) =>
        AddState(new AnimatorState(name, length, loop) { Speed = speed, SpeedParameter = speedParameter, Pose = pose });

    /// <summary>Makes <paramref name="name"/> the starting state.</summary>
    public AnimatorControllerBuilder SetDefaultState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _defaultState = name;
        return this;
    }

    /// <summary>Adds a transition.</summary>
    public AnimatorControllerBuilder AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        _transitions.Add(transition);
        return this;
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>, taken as soon as every condition holds.</summary>
    public AnimatorControllerBuilder AddTransition(string from, string to, float duration, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(from);
        return AddTransition(new AnimatorTransition(from, to) { Duration = duration, Conditions = conditions });
    }

    /// <summary>Adds a transition taken once <paramref name="from"/> reaches <paramref name="exitTime"/> (normalised) and every condition holds.</summary>
    public AnimatorControllerBuilder AddExitTimeTransition(string from, string to, float exitTime, float duration, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(from);
        return AddTransition(new AnimatorTransition(from, to)
        {
            HasExitTime = true,
            ExitTime = exitTime,
            Duration = duration,
            Conditions = conditions,
        });
    }

    /// <summary>Adds a transition from any state to <paramref name="to"/>; it does not restart <paramref name="to"/> while that is already playing.</summary>
    public AnimatorControllerBuilder AddAnyStateTransition(string to, float duration, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(null, to) { Duration = duration, Conditions = conditions });

    /// <summary>
    /// Creates the controller. Building never fails on bad references; check
    /// <see cref="AnimatorController.Validate"/> for them.
    /// </summary>
    public AnimatorController Build() => new(_name, _parameters, _states, _transitions, _defaultState);
}
