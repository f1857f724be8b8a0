using System.Numerics;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Meta;
using Hunker.Game.Visuals;

namespace Hunker.Game.Scenes;

/// <summary>
/// Builds the statistics screen on a canvas of its own, above the menu and the chapter list, below the settings and
/// the dialogs: a window with the title, two rows of four tiles (one for each of <see cref="StatsScreen.Figures"/>)
/// and a Back button, which Esc presses too. It shrinks to fit a small window or a large interface scale.
/// </summary>
/// <remarks>
/// Names for tests and the bot: <see cref="PanelName"/>, <see cref="BackButtonName"/>, and for tile i (from 0)
/// <c>ValueName(i)</c> and <c>DetailName(i)</c>.
/// </remarks>
public static class StatsBuilder
{
    /// <summary>Sort order of the canvas: above the chapter list (14), below the settings (25) and the dialogs (30).</summary>
    public const int CanvasSortOrder = 16;

    /// <summary>Name of the panel (backdrop and window).</summary>
    public const string PanelName = "Stats Panel";

    /// <summary>Name of the button that closes the screen.</summary>
    public const string BackButtonName = "Stats Back Button";

    private const int Columns = 4;
    private const float TileWidth = 230f;
    private const float TileHeight = 160f;
    private const float Gap = 20f;
    private const float Left = 30f;
    private const float TilesTop = 100f;

    private static readonly Vector2 WindowSize = new(1040f, 540f);

    /// <summary>Name of the value label of tile <paramref name="index"/>.</summary>
    public static string ValueName(int index) => "Stats Value " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Name of the detail label of tile <paramref name="index"/>.</summary>
    public static string DetailName(int index) => "Stats Detail " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the screen, hidden, for the game of <paramref name="scope"/>, and returns its controller.</summary>
    public static StatsScreen Build(GameRuntime runtime, SaveScope scope)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scope);
        var canvas = UiKit.Canvas(runtime, "Stats Canvas", CanvasSortOrder);
        var panel = UiKit.Stretch(canvas.Transform, PanelName);
        UiKit.Panel(panel, UiPalette.EndBackdrop, cornerRadius: 0f);
        var window = UiKit.Rect(panel.Owner.Transform, "Stats Window", new Vector2(0.5f), Vector2.Zero, WindowSize);
        var frame = UiKit.Panel(window, UiPalette.Card, cornerRadius: 28f);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = 2f;
        window.Owner.AddComponent(new FitToScreen { size = WindowSize });

        var screen = runtime.CreateObject("Stats").AddComponent(new StatsScreen
        {
            panel = panel.Owner,
            levelCount = scope.LevelCount,
            guns = scope.Guns,
        });

        UiKit.Readable(UiKit.Text(FromTop(window, "Stats Title", Left, 18f, 600f, 60f), "Your record", 48f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true));
        for (var i = 0; i < StatsScreen.Figures.Count; i++)
        {
            var x = Left + (i % Columns * (TileWidth + Gap));
            var y = TilesTop + (i / Columns * (TileHeight + Gap));
            var tile = FromTop(window, "Stats Tile " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x, y, TileWidth, TileHeight);
            var image = UiKit.Panel(tile, UiPalette.Inset, cornerRadius: 18f, takesPointer: false);
            image.OutlineColor = UiPalette.HudEdge;
            image.OutlineWidth = 2f;
            var value = UiKit.Text(FromTop(tile, ValueName(i), 10f, 14f, TileWidth - 20f, 56f), StatsScreen.None, 40f, UiPalette.Gold, bold: true);
            UiKit.Readable(value);
            UiKit.Readable(UiKit.Text(FromTop(tile, "Stats Name " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 10f, 74f, TileWidth - 20f, 34f), StatsScreen.Figures[i], 24f, UiPalette.Title, bold: true));
            var detail = UiKit.Text(FromTop(tile, DetailName(i), 10f, 110f, TileWidth - 20f, 30f), string.Empty, 18f, UiPalette.Body);
            screen.tiles.Add((value, detail));
        }

        var back = UiKit.Button(FromTop(window, BackButtonName, (WindowSize.X - 260f) / 2f, WindowSize.Y - 84f, 260f, 60f), "Back", UiPalette.Secondary, 28f);
        back.onClick.AddListener(screen, screen.Close);
        UiKit.Screen(panel.Owner, back, back);
        panel.Owner.SetActive(false);
        return screen;
    }

    private static RectTransform FromTop(RectTransform parent, string name, float x, float y, float width, float height) =>
        UiKit.Rect(parent.Owner.Transform, name, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}
