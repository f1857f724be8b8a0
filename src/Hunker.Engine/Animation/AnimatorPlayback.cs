namespace Hunker.Engine.Animation;

/// <summary>
/// One running instance of an <see cref="AnimatorController"/>: its parameter values, current state
/// and normalised time, and the crossfade from the previous state. The owner calls
/// <see cref="Evaluate"/> once per frame; renderers read <see cref="CurrentState"/>,
/// <see cref="CurrentNormalizedTime"/>, <see cref="PreviousState"/>, <see cref="PreviousNormalizedTime"/>
/// and <see cref="BlendWeight"/>.
/// </summary>
/// <remarks>
/// Calls that name a parameter or state the controller lacks (or a parameter of another type) are
/// ignored and reported through <see cref="Warning"/>; designer data mistakes never throw during a
/// frame. Nothing here allocates after construction. Transitions are checked during a crossfade too:
/// a new transition drops the state being faded out and fades out of the one that was fading in.
/// </remarks>
public sealed class AnimatorPlayback
{
    private const string InvalidIndexName = "(invalid index)";

    private readonly AnimatorController _controller;
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorState[] _states;
    private readonly float[] _floats;
    private readonly int[] _ints;

    // Bool and trigger values share this array.
    private readonly bool[] _flags;

    private int _current = -1;

    // Normalised time of the current state, not wrapped: its whole part counts completed loops, which
    // exit times above 1 and the "crossed this loop's exit point" test need.
    private double _time;

    // _time before the most recent advance, so an exit point stepped over by a wrap is still seen.
    private double _timeBefore;
    private int _previous = -1;
    private double _previousTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    /// <summary>Creates playback in the controller's default state with every parameter at its default.</summary>
    public AnimatorPlayback(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _parameters = [.. controller.Parameters];
        _states = [.. controller.States];
        _floats = new float[_parameters.Length];
        _ints = new int[_parameters.Length];
        _flags = new bool[_parameters.Length];
        Reset();
    }

    /// <summary>The definition being played.</summary>
    public AnimatorController Controller => _controller;

    /// <summary>Overall speed multiplier applied on top of every state's speed (default 1).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Called with the kind of mistake and the name involved when a call names an unknown state or
    /// parameter, or a parameter of another type; the call itself is ignored.
    /// </summary>
    public Action<AnimatorWarningKind, string>? Warning { get; set; }

    /// <summary>How many calls have been ignored as described under <see cref="Warning"/>.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Index of the current state, or -1 when the controller has no states.</summary>
    public int CurrentStateIndex => _current;

    /// <summary>The current state (the one being faded in during a crossfade), or null when the controller has no states.</summary>
    public AnimatorState? CurrentState => _current >= 0 ? _states[_current] : null;

    /// <summary>Current state's normalised time: in [0, 1) for a looping state, clamped to [0, 1] otherwise.</summary>
    public float CurrentNormalizedTime => _current >= 0 ? Display(_time, _states[_current].Loop) : 0f;

    /// <summary>Index of the state being faded out, or -1 when no crossfade is running.</summary>
    public int PreviousStateIndex => _previous;

    /// <summary>The state being faded out, or null when no crossfade is running.</summary>
    public AnimatorState? PreviousState => _previous >= 0 ? _states[_previous] : null;

    /// <summary>Normalised time of <see cref="PreviousState"/> (it keeps playing while it fades out); 0 when there is none.</summary>
    public float PreviousNormalizedTime => _previous >= 0 ? Display(_previousTime, _states[_previous].Loop) : 0f;

    /// <summary>Weight of <see cref="CurrentState"/> in the blend, rising from 0 to 1 over the transition's duration; 1 when no crossfade is running.</summary>
    public float BlendWeight => _previous >= 0 && _fadeDuration > 0f ? _fadeElapsed / _fadeDuration : 1f;

    /// <summary>True while a crossfade is running.</summary>
    public bool IsInTransition => _previous >= 0;

    /// <summary>True when the current state is called <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => _current >= 0 && string.Equals(_states[_current].Name, stateName, StringComparison.Ordinal);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(Find(name), value, name);

    /// <summary>Sets a bool parameter by index (see <see cref="AnimatorController.GetParameterIndex"/>).</summary>
    public void SetBool(int index, bool value) => SetBool(index, value, null);

    /// <summary>Reads a bool parameter; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        var index = Find(name);
        return Check(index, AnimatorParameterType.Bool, name) && _flags[index];
    }

    /// <summary>Reads a bool parameter by index; false for a bad index.</summary>
    public bool GetBool(int index) => Check(index, AnimatorParameterType.Bool, null) && _flags[index];

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(Find(name), value, name);

    /// <summary>Sets a float parameter by index.</summary>
    public void SetFloat(int index, float value) => SetFloat(index, value, null);

    /// <summary>Reads a float parameter; 0 for an unknown name.</summary>
    public float GetFloat(string name)
    {
        var index = Find(name);
        return Check(index, AnimatorParameterType.Float, name) ? _floats[index] : 0f;
    }

    /// <summary>Reads a float parameter by index; 0 for a bad index.</summary>
    public float GetFloat(int index) => Check(index, AnimatorParameterType.Float, null) ? _floats[index] : 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => SetInteger(Find(name), value, name);

    /// <summary>Sets an int parameter by index.</summary>
    public void SetInteger(int index, int value) => SetInteger(index, value, null);

    /// <summary>Reads an int parameter; 0 for an unknown name.</summary>
    public int GetInteger(string name)
    {
        var index = Find(name);
        return Check(index, AnimatorParameterType.Int, name) ? _ints[index] : 0;
    }

    /// <summary>Reads an int parameter by index; 0 for a bad index.</summary>
    public int GetInteger(int index) => Check(index, AnimatorParameterType.Int, null) ? _ints[index] : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or <see cref="ResetTrigger(string)"/> clears it.</summary>
    public void SetTrigger(string name) => SetTrigger(Find(name), true, name);

    /// <summary>Sets a trigger by index.</summary>
    public void SetTrigger(int index) => SetTrigger(index, true, null);

    /// <summary>Clears a trigger without taking any transition.</summary>
    public void ResetTrigger(string name) => SetTrigger(Find(name), false, name);

    /// <summary>Clears a trigger by index.</summary>
    public void ResetTrigger(int index) => SetTrigger(index, false, null);

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        var index = Find(name);
        return Check(index, AnimatorParameterType.Trigger, name) && _flags[index];
    }

    /// <summary>True while the trigger (by index) is set.</summary>
    public bool IsTriggerSet(int index) => Check(index, AnimatorParameterType.Trigger, null) && _flags[index];

    /// <summary>
    /// Jumps to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>, ending any
    /// crossfade. Returns false (and warns) when there is no such state.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var index = _controller.GetStateIndex(stateName);
        if (index < 0)
        {
            Warn(AnimatorWarningKind.UnknownState, stateName ?? string.Empty);
            return false;
        }

        Play(index, normalizedTime);
        return true;
    }

    /// <summary>Jumps to the state at <paramref name="stateIndex"/>; returns false (and warns) for a bad index.</summary>
    public bool Play(int stateIndex, float normalizedTime = 0f)
    {
        if ((uint)stateIndex >= (uint)_states.Length)
        {
            Warn(AnimatorWarningKind.UnknownState, InvalidIndexName);
            return false;
        }

        _current = stateIndex;
        _time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        if (!_states[stateIndex].Loop && _time < 0)
        {
            _time = 0;
        }

        _timeBefore = _time;
        EndFade();
        return true;
    }

    /// <summary>
    /// Returns to the default state at normalised time 0 with no crossfade, every parameter at its
    /// default and every trigger cleared. Follow with <c>Evaluate(0)</c> to apply the transitions the
    /// defaults call for.
    /// </summary>
    public void Reset()
    {
        for (var i = 0; i < _parameters.Length; i++)
        {
            var parameter = _parameters[i];
            _floats[i] = parameter.DefaultFloat;
            _ints[i] = parameter.DefaultInt;
            _flags[i] = parameter.DefaultBool;
        }

        _current = _controller.DefaultStateIndex;
        _time = 0;
        _timeBefore = 0;
        EndFade();
    }

    /// <summary>
    /// Advances playback by <paramref name="deltaTime"/> seconds. First takes at most one transition:
    /// from-any-state transitions, then the current state's, each in definition order; the first
    /// whose conditions all hold and whose exit time (if any) has been reached wins, and only then are
    /// the triggers its conditions test cleared. Then moves the normalised times of the current and
    /// previous states by <c>deltaTime × speed ÷ length</c> and the crossfade by <paramref name="deltaTime"/>.
    /// A zero (or negative, or non-finite) step applies transitions without moving time.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (_current < 0)
        {
            return;
        }

        var dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        TakeTransition();
        if (dt == 0f)
        {
            return;
        }

        var step = StateStep(_current, dt);
        if (step != 0)
        {
            _timeBefore = _time;
            _time = Advance(_time, step, _states[_current].Loop);
        }

        if (_previous >= 0)
        {
            _previousTime = Advance(_previousTime, StateStep(_previous, dt), _states[_previous].Loop);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                EndFade();
            }
        }
    }

    private static float Display(double time, bool loop)
    {
        if (loop)
        {
            return (float)(time - Math.Floor(time));
        }

        return (float)Math.Clamp(time, 0.0, 1.0);
    }

    // Non-looping states keep counting past 1 (shown clamped) so exit times above 1 still arrive;
    // they never go below 0 when played backwards.
    private static double Advance(double time, double step, bool loop)
    {
        var next = time + step;
        return loop || next >= 0 ? next : 0;
    }

    private double StateStep(int state, float dt)
    {
        var definition = _states[state];
        var speed = definition.Speed * Speed;
        var parameter = _controller.StateSpeedParameter[state];
        if (parameter >= 0)
        {
            speed *= _floats[parameter];
        }

        var step = (double)dt * speed / definition.Length;
        return double.IsFinite(step) ? step : 0;
    }

    private void TakeTransition()
    {
        var compiled = _controller.CompiledTransitions;
        var any = _controller.AnyStateTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            if (TryTake(compiled[any[i]]))
            {
                return;
            }
        }

        var own = _controller.TransitionsByState[_current];
        for (var i = 0; i < own.Length; i++)
        {
            if (TryTake(compiled[own[i]]))
            {
                return;
            }
        }
    }

    private bool TryTake(CompiledTransition transition)
    {
        if (!transition.Valid || (transition.From < 0 && transition.To == _current && !transition.CanTransitionToSelf))
        {
            return false;
        }

        if (transition.HasExitTime && !ExitTimeReached(transition.ExitTime))
        {
            return false;
        }

        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!Holds(in conditions[i]))
            {
                return false;
            }
        }

        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].ConsumesTrigger)
            {
                _flags[conditions[i].Parameter] = false;
            }
        }

        if (transition.Duration > 0f)
        {
            _previous = _current;
            _previousTime = _time;
            _fadeDuration = transition.Duration;
            _fadeElapsed = 0f;
        }
        else
        {
            EndFade();
        }

        _current = transition.To;
        _time = 0;
        _timeBefore = 0;
        return true;
    }

    private bool ExitTimeReached(float exitTime)
    {
        if (!float.IsFinite(exitTime))
        {
            return false;
        }

        if (_time < exitTime)
        {
            return false;
        }

        if (!_states[_current].Loop || exitTime > 1f)
        {
            return true;
        }

        // A looping state reaches an exit point of at most 1 once per loop: it counts while the
        // time within this loop is past it, or when the last advance stepped over it (for example
        // from 0.95 straight to 1.05 with an exit time of 1).
        if (_time - Math.Floor(_time) >= exitTime)
        {
            return true;
        }

        return Math.Floor(_timeBefore - exitTime) < Math.Floor(_time - exitTime);
    }

    private bool Holds(in CompiledCondition condition)
    {
        if (!condition.Valid)
        {
            return false;
        }

        var index = condition.Parameter;
        var isInt = _parameters[index].Type == AnimatorParameterType.Int;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => _flags[index],
            AnimatorConditionMode.IfNot => !_flags[index],
            AnimatorConditionMode.Greater => (isInt ? _ints[index] : _floats[index]) > condition.Threshold,
            AnimatorConditionMode.Less => (isInt ? _ints[index] : _floats[index]) < condition.Threshold,
            AnimatorConditionMode.Equals => _ints[index] == condition.IntThreshold,
            AnimatorConditionMode.NotEquals => _ints[index] != condition.IntThreshold,
            _ => false,
        };
    }

    private void EndFade()
    {
        _previous = -1;
        _previousTime = 0;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
    }

    private int Find(string name) => _controller.GetParameterIndex(name);

    private void SetBool(int index, bool value, string? name)
    {
        if (Check(index, AnimatorParameterType.Bool, name))
        {
            _flags[index] = value;
        }
    }

    private void SetFloat(int index, float value, string? name)
    {
        if (Check(index, AnimatorParameterType.Float, name))
        {
            _floats[index] = value;
        }
    }

    private void SetInteger(int index, int value, string? name)
    {
        if (Check(index, AnimatorParameterType.Int, name))
        {
            _ints[index] = value;
        }
    }

    private void SetTrigger(int index, bool value, string? name)
    {
        if (Check(index, AnimatorParameterType.Trigger, name))
        {
            _flags[index] = value;
        }
    }

    // True when index names a parameter of the wanted type; otherwise warns and returns false.
    private bool Check(int index, AnimatorParameterType type, string? name)
    {
        if ((uint)index >= (uint)_parameters.Length)
        {
            Warn(AnimatorWarningKind.UnknownParameter, name ?? InvalidIndexName);
            return false;
        }

        if (_parameters[index].Type != type)
        {
            Warn(AnimatorWarningKind.ParameterTypeMismatch, _parameters[index].Name);
            return false;
        }

        return true;
    }

    private void Warn(AnimatorWarningKind kind, string name)
    {
        WarningCount++;
        Warning?.Invoke(kind, name);
    }
}
