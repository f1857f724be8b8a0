namespace Hunker.Engine.UI;

/// <summary>What an action bound to a widget does to it (<see cref="WidgetBindings"/>).</summary>
public enum WidgetBindingKind
{
    /// <summary>While the action is down the widget is held pressed, as by a finger; letting go releases it.</summary>
    Hold,

    /// <summary>Pressing the action clicks the widget once.</summary>
    Tap,

    /// <summary>
    /// Each press of the action holds the widget or lets it go again, as a hold that needs no finger kept down
    /// (a "toggle fire" setting); a widget that stops being shown is let go.
    /// </summary>
    Toggle,
}
