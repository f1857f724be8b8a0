using System.Numerics;

namespace Hunker.Engine.UI;

/// <summary>One press in progress: the pointer's, a held key's, or a scripted click's, and what it reached.</summary>
internal sealed class PointerPress
{
    /// <summary>The name a held key pressed, or null for the pointer and scripted clicks.</summary>
    public string? Key { get; set; }

    public bool Down { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>The handler that got the down and is owed the up.</summary>
    public PointerHandler? Handler { get; set; }

    /// <summary>The button made pressed (interactable when pressed).</summary>
    public Button? Button { get; set; }

    /// <summary>The slider being dragged.</summary>
    public Slider? Slider { get; set; }

    public void Begin(Vector2 position)
    {
        Down = true;
        Position = position;
        Handler = null;
        Button = null;
        Slider = null;
    }

    /// <summary>Lets go of widgets that have been destroyed (their scene was unloaded); a held key stays held.</summary>
    public void ForgetDestroyed()
    {
        if (Handler is { IsAlive: false })
        {
            Handler = null;
        }

        if (Button is { IsAlive: false })
        {
            Button = null;
        }

        if (Slider is { IsAlive: false })
        {
            Slider = null;
        }
    }
}
