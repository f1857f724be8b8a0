namespace Hunker.Engine.Input;

/// <summary>
/// One thing a host, a script or a player's stand-in did to the input of a runtime, as an
/// <see cref="IInputObserver"/> hears it. Which fields count depends on <see cref="Kind"/>.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Slot = 0, int Code = 0, bool Down = false, float X = 0f, float Y = 0f, string? Name = null);
