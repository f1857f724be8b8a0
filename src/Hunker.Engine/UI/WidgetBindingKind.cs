namespace Hunker.Engine.UI;

/// <summary>What an action bound to a widget does to it (<see cref="WidgetBindings"/>).</summary>
public enum WidgetBindingKind
{
    /// <summary>While the action is down the widget is held pressed, as by a finger; letting go releases it.</summary>
    Hold,

    /// <summary>Pressing the action clicks the widget once.</summary>
    Tap,
}
