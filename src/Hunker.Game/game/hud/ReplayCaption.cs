using System.Numerics;
using Hunker.Engine.Objects;
using Hunker.Engine.Rendering;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Hud;

/// <summary>
/// While a recorded level is being watched: a small "REPLAY" caption at the top left, over every screen, with the
/// way out under it ("Esc  Leave replay"). It takes no pointer, so it hides nothing the recording presses.
/// </summary>
public sealed class ReplayCaption : Component
{
    /// <summary>The caption's widget name.</summary>
    public const string WidgetName = "Replay Caption";

    /// <summary>The big word.</summary>
    public const string Title = "REPLAY";

    /// <summary>How to leave.</summary>
    public const string LeaveText = "Esc  Leave replay";

    // Over everything the replay shows, full-screen ads included.
    private const int CanvasSortOrder = 110;

    private static readonly Color Fill = new(0.04f, 0.06f, 0.10f, 0.82f);

    /// <summary>Puts the caption on <paramref name="runtime"/>, kept across its scenes.</summary>
    public static ReplayCaption Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject("Replay Caption Root");
        runtime.KeepAlive(obj);
        return obj.AddComponent<ReplayCaption>();
    }

    /// <summary>Builds the caption.</summary>
    protected override void Awake()
    {
        var canvas = Runtime.CreateObject("Replay Caption Canvas", Owner.Transform);
        canvas.Layer = Layers.UI;
        UiKit.ScreenSpace(canvas.AddComponent<Canvas>(), CanvasSortOrder, clearOfBanner: true);
        canvas.AddComponent<RectTransform>();

        // Top left, under the level's badge and health bar, where no screen of the game puts anything it needs.
        var pill = UiKit.Rect(canvas.Transform, WidgetName, new Vector2(0f, 1f), new Vector2(24f, -112f), new Vector2(184f, 62f));
        var image = UiKit.Panel(pill, Fill, cornerRadius: 16f, takesPointer: false);
        image.OutlineColor = UiPalette.Danger;
        image.OutlineWidth = 2f;
        var title = UiKit.Rect(pill.Owner.Transform, WidgetName + " Title", new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(170f, 30f));
        UiKit.Readable(UiKit.Text(title, Title, 24f, UiPalette.Danger, TextAlignment.MiddleCenter, bold: true));
        var leave = UiKit.Rect(pill.Owner.Transform, WidgetName + " Leave", new Vector2(0.5f, 0f), new Vector2(0f, 5f), new Vector2(170f, 24f));
        UiKit.Readable(UiKit.Text(leave, LeaveText, 17f, UiPalette.Title, TextAlignment.MiddleCenter, bold: true));
    }
}
