using System.Numerics;
using Hunker.Game.Meta;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the record screen sits (<see cref="StatsBuilder"/>), in reference units measured from the
/// window's top-left corner: the title, the tiles in rows of <see cref="Columns"/> (one for each of
/// <see cref="StatsScreen.Figures"/>), and the Back button centred on the window's foot. A tile's lines are
/// measured from the tile's top-left corner.
/// </summary>
public static class StatsLayout
{
    // ---- The window ----

    /// <summary>Size of the window (centred on the screen, and shrunk to fit it when it is larger).</summary>
    public static readonly Vector2 Window = new(1040f, 540f);

    /// <summary>The window's corners.</summary>
    public const float WindowCorner = UiMetrics.WindowCorner;

    /// <summary>The room between the window's left edge and the title and the first column of tiles.</summary>
    public const float Left = 30f;

    /// <summary>The title "Your record".</summary>
    public static readonly LayoutBox Title = new(Left, 18f, 600f, 60f);

    /// <summary>The title's font size: as the settings panel's, the other window the menu opens.</summary>
    public const float TitleFont = SettingsLayout.TitleFont;

    // ---- The tiles ----

    /// <summary>The tiles in a row.</summary>
    public const int Columns = 4;

    /// <summary>The first row's top.</summary>
    public const float TilesTop = 100f;

    /// <summary>A tile's size.</summary>
    public static readonly Vector2 Tile = new(230f, 160f);

    /// <summary>The room between two tiles, across and down.</summary>
    public const float TileGap = 20f;

    /// <summary>A tile's corners.</summary>
    public const float TileCorner = UiMetrics.PanelCorner;

    /// <summary>The room between a tile's sides and its lines.</summary>
    public const float TileInset = 10f;

    /// <summary>The tile's figure, at its top.</summary>
    public static readonly LayoutBox Value = new(TileInset, 14f, Tile.X - (2f * TileInset), 56f);

    /// <summary>The figure's font size: the largest on the screen, as the tile's point.</summary>
    public const float ValueFont = 40f;

    /// <summary>What the figure counts, under it.</summary>
    public static readonly LayoutBox Name = new(TileInset, 74f, Tile.X - (2f * TileInset), 34f);

    /// <summary>The name's font size.</summary>
    public const float NameFont = UiMetrics.Small;

    /// <summary>The line of detail at the tile's foot.</summary>
    public static readonly LayoutBox Detail = new(TileInset, 110f, Tile.X - (2f * TileInset), 30f);

    /// <summary>The detail's font size: small print under the name.</summary>
    public const float DetailFont = 18f;

    /// <summary>Tile <paramref name="index"/> (from 0), left to right and then down.</summary>
    public static LayoutBox TileBox(int index) => new(
        Left + (index % Columns * (Tile.X + TileGap)),
        TilesTop + (index / Columns * (Tile.Y + TileGap)),
        Tile.X,
        Tile.Y);

    // ---- The foot ----

    /// <summary>The Back button's size.</summary>
    public static readonly Vector2 BackSize = new(260f, 60f);

    /// <summary>The room between the Back button's foot and the window's.</summary>
    public const float BackBottom = 24f;

    /// <summary>The Back button, centred on the window's foot.</summary>
    public static readonly LayoutBox Back = new((Window.X - BackSize.X) * 0.5f, Window.Y - BackBottom - BackSize.Y, BackSize.X, BackSize.Y);

    /// <summary>The Back button's font size.</summary>
    public const float BackFont = UiMetrics.Emphasis;

    /// <summary>Every region of the window by name: the title, each tile and Back.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> Regions =>
    [
        ("title", Title),
        .. Enumerable.Range(0, StatsScreen.Figures.Count).Select(i => ("tile " + StatsScreen.Figures[i], TileBox(i))),
        ("back", Back),
    ];

    /// <summary>Every region of a tile by name.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> TileRegions =>
    [
        ("value", Value), ("name", Name), ("detail", Detail),
    ];
}
