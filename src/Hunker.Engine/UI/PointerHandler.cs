using Hunker.Engine.Events;
using Hunker.Engine.Objects;

namespace Hunker.Engine.UI;

/// <summary>
/// Hears presses and releases of the widgets of its object and its children (a fire control, a hold-to-aim
/// area). The UI raises <see cref="PointerDown"/> when such a widget is pressed and <see cref="PointerUp"/> when
/// that press ends, wherever the pointer is then, so a hold never gets stuck.
/// </summary>
public sealed class PointerHandler : Component
{
    private int _holdCount;

    /// <summary>Raised when a press lands on the object's widgets (this handler being the nearest enabled one).</summary>
    public GameEvent PointerDown { get; } = new();

    /// <summary>Raised when a press that raised <see cref="PointerDown"/> is released, even outside the widget.</summary>
    public GameEvent PointerUp { get; } = new();

    /// <summary>True between a press and its release.</summary>
    public bool IsHeld => _holdCount > 0;

    internal void AddHold() => _holdCount++;

    internal void RemoveHold() => _holdCount = Math.Max(0, _holdCount - 1);
}
