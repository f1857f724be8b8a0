namespace Hunker.Engine.Input;

/// <summary>
/// Hears every change made to a runtime's input — devices, pointer, screen size, the application's pause and
/// presses of widgets by name — in the order they are made (a recorder of runs). Only changes are told: a key
/// reported down again while down is not.
/// </summary>
public interface IInputObserver
{
    /// <summary>Called as the change is made.</summary>
    void Observe(in InputEvent e);
}
