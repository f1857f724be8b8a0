using Hunker.Engine.Input;

namespace Hunker.Engine.Replay;

/// <summary>
/// One line of a recording's body: in frame <see cref="Frame"/> (1 is the first frame run), the input
/// <see cref="Event"/>; or, for an action pressed by name in a script, <see cref="Action"/> with the event's
/// <see cref="InputEvent.Down"/> (held), <see cref="InputEvent.Code"/> 1 (let go) or neither (a tap).
/// </summary>
public readonly record struct TimedInput(long Frame, InputEvent Event, InputAction? Action = null)
{
    /// <summary>True for a press of a widget by name, which is made inside the frame rather than before it.</summary>
    public bool IsWidgetPress => Action is null && Event.Kind is InputEventKind.Click or InputEventKind.Hold or InputEventKind.Release;
}
