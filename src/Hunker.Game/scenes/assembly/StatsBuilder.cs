using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the statistics screen, laid out by <see cref="StatsLayout"/>, on a canvas of its own, above the menu and the chapter list, below the settings and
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
        var (panel, window) = UiKit.ModalWindow(canvas, PanelName, "Stats Window", StatsLayout.Window, StatsLayout.WindowCorner);

        var screen = runtime.CreateObject("Stats").AddComponent(new StatsScreen
        {
            panel = panel.Owner,
            levelCount = scope.LevelCount,
            guns = scope.Guns,
        });

        UiKit.Readable(UiKit.Text(UiKit.FromTopLeft(window, "Stats Title", StatsLayout.Title), "Your record", StatsLayout.TitleFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true));
        for (var i = 0; i < StatsScreen.Figures.Count; i++)
        {
            var number = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var tile = UiKit.FromTopLeft(window, "Stats Tile " + number, StatsLayout.TileBox(i));
            var image = UiKit.Panel(tile, UiPalette.Inset, cornerRadius: StatsLayout.TileCorner, takesPointer: false);
            image.OutlineColor = UiPalette.HudEdge;
            image.OutlineWidth = UiMetrics.Rim;
            var value = UiKit.Text(UiKit.FromTopLeft(tile, ValueName(i), StatsLayout.Value), StatsScreen.None, StatsLayout.ValueFont, UiPalette.Gold, bold: true);
            UiKit.Readable(value);
            UiKit.Readable(UiKit.Text(UiKit.FromTopLeft(tile, "Stats Name " + number, StatsLayout.Name), StatsScreen.Figures[i], StatsLayout.NameFont, UiPalette.Title, bold: true));
            var detail = UiKit.Text(UiKit.FromTopLeft(tile, DetailName(i), StatsLayout.Detail), string.Empty, StatsLayout.DetailFont, UiPalette.Body);
            screen.tiles.Add((value, detail));
        }

        var back = UiKit.Button(UiKit.FromTopLeft(window, BackButtonName, StatsLayout.Back), "Back", UiPalette.Secondary, StatsLayout.BackFont);
        back.onClick.AddListener(screen, screen.Close);
        UiKit.Screen(panel.Owner, back, back);
        panel.Owner.SetActive(false);
        return screen;
    }
}
