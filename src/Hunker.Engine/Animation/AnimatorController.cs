using System.Collections.ObjectModel;
using System.Globalization;

namespace Hunker.Engine.Animation;

/// <summary>
/// The definition of an animation state machine: parameters, states, transitions and the state it
/// starts in. It is shared, read-only data; each animated object plays it through its own
/// <see cref="AnimatorPlayback"/>. Every name is resolved to an index here, once, so playback compares
/// indices rather than strings. Broken references do not throw: <see cref="Validate"/> lists them, and
/// at run time a transition to an unknown state is never taken and a condition on an unknown or
/// mistyped parameter never holds.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _transitions;
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly ReadOnlyCollection<string> _problems;

    /// <summary>Creates a controller; <see cref="Create"/> offers a fluent builder for the same.</summary>
    /// <param name="name">Name used in messages.</param>
    /// <param name="parameters">Parameters in order; their order fixes their indices.</param>
    /// <param name="states">States in order; their order fixes their indices.</param>
    /// <param name="transitions">Transitions in evaluation order.</param>
    /// <param name="defaultState">The starting state; null for the first state.</param>
    public AnimatorController(
        string name,
        IEnumerable<AnimatorParameter> parameters,
        IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions,
        string? defaultState = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        Name = name;
        _parameters = [.. parameters];
        _states = [.. states];
        _transitions = [.. transitions];

        var problems = new List<string>();
        IndexParameters(problems);
        IndexStates(problems);

        DefaultStateName = defaultState ?? (_states.Length > 0 ? _states[0].Name : string.Empty);
        if (_states.Length == 0)
        {
            DefaultStateIndex = -1;
            problems.Add(Message($"has no states"));
        }
        else if (!_stateIndex.TryGetValue(DefaultStateName, out var defaultIndex))
        {
            // Playing still needs somewhere to start: fall back to the first state.
            DefaultStateIndex = 0;
            problems.Add(Message($"default state '{DefaultStateName}' is not one of its states"));
        }
        else
        {
            DefaultStateIndex = defaultIndex;
        }

        StateSpeedParameter = new int[_states.Length];
        for (var i = 0; i < _states.Length; i++)
        {
            StateSpeedParameter[i] = ResolveSpeedParameter(_states[i], problems);
        }

        CompiledTransitions = new CompiledTransition[_transitions.Length];
        var anyState = new List<int>();
        var byState = new List<int>[_states.Length];
        for (var i = 0; i < byState.Length; i++)
        {
            byState[i] = [];
        }

        for (var i = 0; i < _transitions.Length; i++)
        {
            var compiled = Compile(_transitions[i], problems);
            CompiledTransitions[i] = compiled;
            if (_transitions[i].From is null)
            {
                anyState.Add(i);
            }
            else if (compiled.From >= 0)
            {
                byState[compiled.From].Add(i);
            }
        }

        AnyStateTransitions = [.. anyState];
        TransitionsByState = new int[_states.Length][];
        for (var i = 0; i < byState.Length; i++)
        {
            TransitionsByState[i] = [.. byState[i]];
        }

        _problems = problems.AsReadOnly();
    }

    /// <summary>The controller's name, used in messages.</summary>
    public string Name { get; }

    /// <summary>Parameters in index order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>States in index order.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Name of the state playback starts in and returns to on reset.</summary>
    public string DefaultStateName { get; }

    /// <summary>Index of the starting state (the first state when the default's name is unknown); -1 when there are no states.</summary>
    public int DefaultStateIndex { get; }

    internal int[] StateSpeedParameter { get; }

    internal CompiledTransition[] CompiledTransitions { get; }

    internal int[] AnyStateTransitions { get; }

    internal int[][] TransitionsByState { get; }

    /// <summary>Starts a fluent builder for a controller called <paramref name="name"/>.</summary>
    public static AnimatorControllerBuilder Create(string name) => new(name);

    /// <summary>Index of the parameter called <paramref name="name"/>, or -1. Use it with the index overloads of <see cref="AnimatorPlayback"/> to skip the name look-up.</summary>
    public int GetParameterIndex(string name) =>
        name is not null && _parameterIndex.TryGetValue(name, out var index) ? index : -1;

    /// <summary>Index of the state called <paramref name="name"/>, or -1.</summary>
    public int GetStateIndex(string name) =>
        name is not null && _stateIndex.TryGetValue(name, out var index) ? index : -1;

    /// <summary>Index of the last state whose pose key is <paramref name="pose"/>, or −1 (renderers look states up by pose).</summary>
    public int GetStateIndexByPose(string pose)
    {
        var found = -1;
        for (var i = 0; i < States.Count; i++)
        {
            if (string.Equals(States[i].Pose, pose, StringComparison.Ordinal))
            {
                found = i;
            }
        }

        return found;
    }

    /// <summary>
    /// Every problem in the definition, one clear sentence each: unknown states or parameters,
    /// conditions whose mode does not suit their parameter's type, duplicate names, bad lengths and
    /// durations. Empty when the controller is sound.
    /// </summary>
    public IReadOnlyList<string> Validate() => _problems;

    /// <summary>True when <see cref="Validate"/> finds nothing.</summary>
    public bool IsValid => _problems.Count == 0;

    /// <inheritdoc/>
    public override string ToString() => Name;

    private void IndexParameters(List<string> problems)
    {
        for (var i = 0; i < _parameters.Length; i++)
        {
            var parameter = _parameters[i] ?? throw new ArgumentException("A parameter is null.", "parameters");
            if (parameter.Name.Length == 0)
            {
                problems.Add(Message($"parameter #{i} has an empty name"));
            }
            else if (!_parameterIndex.TryAdd(parameter.Name, i))
            {
                problems.Add(Message($"has two parameters called '{parameter.Name}'"));
            }
        }
    }

    private void IndexStates(List<string> problems)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            var state = _states[i] ?? throw new ArgumentException("A state is null.", "states");
            if (state.Name.Length == 0)
            {
                problems.Add(Message($"state #{i} has an empty name"));
            }
            else if (!_stateIndex.TryAdd(state.Name, i))
            {
                problems.Add(Message($"has two states called '{state.Name}'"));
            }

            if (!float.IsFinite(state.Length) || state.Length <= 0f)
            {
                problems.Add(Message($"state '{state.Name}' has length {state.Length}; it must be a positive number of seconds"));
            }

            if (!float.IsFinite(state.Speed))
            {
                problems.Add(Message($"state '{state.Name}' has speed {state.Speed}; it must be a finite number"));
            }
        }
    }

    private int ResolveSpeedParameter(AnimatorState state, List<string> problems)
    {
        if (state.SpeedParameter is null)
        {
            return -1;
        }

        var index = GetParameterIndex(state.SpeedParameter);
        if (index < 0)
        {
            problems.Add(Message($"state '{state.Name}' takes its speed from unknown parameter '{state.SpeedParameter}'"));
            return -1;
        }

        if (_parameters[index].Type != AnimatorParameterType.Float)
        {
            problems.Add(Message($"state '{state.Name}' takes its speed from '{state.SpeedParameter}', which is {_parameters[index].Type}; a speed parameter must be Float"));
            return -1;
        }

        return index;
    }

    private CompiledTransition Compile(AnimatorTransition transition, List<string> problems)
    {
        if (transition is null)
        {
            throw new ArgumentException("A transition is null.", "transitions");
        }

        var valid = true;
        var from = -1;
        if (transition.From is not null)
        {
            from = GetStateIndex(transition.From);
            if (from < 0)
            {
                problems.Add(Message($"transition {transition}: unknown source state '{transition.From}'"));
                valid = false;
            }
        }

        var to = GetStateIndex(transition.To);
        if (to < 0)
        {
            problems.Add(Message($"transition {transition}: unknown destination state '{transition.To}'"));
            valid = false;
        }

        if (transition.HasExitTime && (!float.IsFinite(transition.ExitTime) || transition.ExitTime < 0f))
        {
            problems.Add(Message($"transition {transition}: exit time {transition.ExitTime} must be a number of at least 0"));
        }

        if (!float.IsFinite(transition.Duration) || transition.Duration < 0f)
        {
            problems.Add(Message($"transition {transition}: duration {transition.Duration} must be a number of seconds of at least 0"));
        }

        if (transition.From is null && transition.CanTransitionToSelf && transition.Conditions.Count == 0 && !transition.HasExitTime)
        {
            problems.Add(Message($"transition {transition}: has no conditions, no exit time and may restart its own state, so it would fire on every evaluation"));
        }

        var conditions = new CompiledCondition[transition.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            conditions[i] = CompileCondition(transition, transition.Conditions[i], problems);
        }

        return new CompiledTransition(from, to, conditions, transition, valid);
    }

    private CompiledCondition CompileCondition(AnimatorTransition transition, AnimatorCondition condition, List<string> problems)
    {
        var index = GetParameterIndex(condition.Parameter);
        if (index < 0)
        {
            problems.Add(Message($"transition {transition}: condition {condition.Mode} names unknown parameter '{condition.Parameter}'"));
            return new CompiledCondition(-1, condition.Mode, condition.Threshold, valid: false, consumesTrigger: false);
        }

        var type = _parameters[index].Type;
        string? needs = condition.Mode switch
        {
            AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? null : "a Bool or Trigger",
            AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool ? null : "a Bool",
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less =>
                type is AnimatorParameterType.Float or AnimatorParameterType.Int ? null : "a Float or Int",
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals => type is AnimatorParameterType.Int ? null : "an Int",
            _ => "a known comparison and",
        };

        if (needs is not null)
        {
            problems.Add(Message($"transition {transition}: condition {condition.Mode} on '{condition.Parameter}' needs {needs} parameter, but '{condition.Parameter}' is {type}"));
            return new CompiledCondition(index, condition.Mode, condition.Threshold, valid: false, consumesTrigger: false);
        }

        var numeric = condition.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals;
        if (numeric && !float.IsFinite(condition.Threshold))
        {
            problems.Add(Message($"transition {transition}: condition {condition.Mode} on '{condition.Parameter}' has threshold {condition.Threshold}; it must be a finite number"));
        }
        else if (condition.Mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals
            && condition.Threshold != MathF.Round(condition.Threshold))
        {
            problems.Add(Message($"transition {transition}: condition {condition.Mode} on int '{condition.Parameter}' has threshold {condition.Threshold}; it must be a whole number"));
        }

        var consumes = condition.Mode == AnimatorConditionMode.If && type == AnimatorParameterType.Trigger;
        return new CompiledCondition(index, condition.Mode, condition.Threshold, valid: true, consumes);
    }

    // Messages name numbers the same way on every machine.
    private string Message(FormattableString detail) =>
        string.Create(CultureInfo.InvariantCulture, $"Animator controller '{Name}': {detail.ToString(CultureInfo.InvariantCulture)}.");
}
