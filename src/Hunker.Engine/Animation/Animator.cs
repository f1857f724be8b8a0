using Hunker.Engine.Objects;

namespace Hunker.Engine.Animation;

/// <summary>
/// Plays an animation controller on its object: parameters, states and transitions, advanced every frame by
/// scaled game time times <see cref="Speed"/>. Renderers pose the object's model from
/// <see cref="Playback"/>'s current state and normalised time.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;

    /// <summary>The controller played; setting it starts a fresh playback in the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Playback = value is null ? null : new AnimatorPlayback(value) { Speed = Speed, Warning = OnWarning };
        }
    }

    /// <summary>The running state machine, or null without a controller.</summary>
    public AnimatorPlayback? Playback { get; private set; }

    /// <summary>Overall playback speed (1 normal).</summary>
    public float Speed
    {
        get => Playback?.Speed ?? _speed;
        set
        {
            _speed = value;
            if (Playback is not null)
            {
                Playback.Speed = value;
            }
        }
    }

    private float _speed = 1f;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Playback?.SetBool(name, value);

    /// <summary>Reads a bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Playback?.GetBool(name) ?? false;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Playback?.SetFloat(name, value);

    /// <summary>Reads a float parameter.</summary>
    public float GetFloat(string name) => Playback?.GetFloat(name) ?? 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Playback?.SetInteger(name, value);

    /// <summary>Reads an int parameter.</summary>
    public int GetInteger(string name) => Playback?.GetInteger(name) ?? 0;

    /// <summary>Sets a trigger; the first transition that uses it consumes it.</summary>
    public void SetTrigger(string name) => Playback?.SetTrigger(name);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Playback?.ResetTrigger(name);

    /// <summary>Jumps to a state at once.</summary>
    public bool Play(string state, float normalizedTime = 0f) => Playback?.Play(state, normalizedTime) ?? false;

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void ResetToInitialState() => Playback?.Reset();

    /// <summary>Applies transitions and advances by <paramref name="deltaTime"/>; 0 only puts the pose in place.</summary>
    public void Evaluate(float deltaTime) => Playback?.Evaluate(deltaTime);

    /// <summary>The current state's name, or null.</summary>
    public string? CurrentStateName => Playback?.CurrentState?.Name;

    /// <inheritdoc />
    protected internal override void Update() => Playback?.Evaluate(Time.DeltaTime);

    private void OnWarning(AnimatorWarningKind kind, string name) =>
        Runtime.Log.Warning($"Animator on '{Name}' ({_controller?.Name}): {kind} '{name}'.");
}
