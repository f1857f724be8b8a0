using System.Numerics;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Where everything of the settings panel sits (<see cref="SettingsBuilder"/>), in reference units measured from the
/// window's top-left corner: the header (the title, the status line, the close button), two columns of rows (sound
/// and display on the left; controls and keys on the right), each row a label and a control, and the foot with the
/// data folder and its buttons. The prompt that waits for a key is a card of its own, measured from its top-left
/// corner.
/// </summary>
public static class SettingsLayout
{
    // ---- The window ----

    /// <summary>Size of the settings window (centred on the screen, and shrunk to fit it when it is larger).</summary>
    public static readonly Vector2 Window = new(1100f, 680f);

    /// <summary>The window's corners.</summary>
    public const float WindowCorner = UiMetrics.WindowCorner;

    /// <summary>The room between the window's left edge and the left column, the title and the foot.</summary>
    public const float Left = 36f;

    // ---- The header ----

    /// <summary>The title "Settings" (left-aligned; its box ends where the status line's begins).</summary>
    public static readonly LayoutBox Title = new(Left, 18f, 254f, 60f);

    /// <summary>The title's font size: a little under a screen's title, as the name of a window over the menu.</summary>
    public const float TitleFont = 48f;

    /// <summary>The line saying what the last change did, beside the title.</summary>
    public static readonly LayoutBox Status = new(Title.Right, 24f, 700f, 50f);

    /// <summary>The status line's font size.</summary>
    public const float StatusFont = UiMetrics.Caption;

    /// <summary>The close button's diameter.</summary>
    public const float CloseSize = UiMetrics.CloseButton;

    /// <summary>The room between the window's right edge and the close button.</summary>
    public const float CloseRight = 22f;

    /// <summary>The room between the window's top edge and the close button.</summary>
    public const float CloseTop = 18f;

    /// <summary>The close button, in the window's top-right corner (it is placed from that corner).</summary>
    public static LayoutBox Close => new(Window.X - CloseRight - CloseSize, CloseTop, CloseSize, CloseSize);

    // ---- The columns ----

    /// <summary>The top of both columns (their first heading's).</summary>
    public const float ColumnTop = 96f;

    /// <summary>A column's width (its headings' rules run across it).</summary>
    public const float ColumnWidth = 500f;

    /// <summary>The right column's left edge.</summary>
    public const float Right = 564f;

    /// <summary>A heading's height (its rule lies along its foot).</summary>
    public const float HeadingHeight = 34f;

    /// <summary>A heading's width.</summary>
    public const float HeadingWidth = 200f;

    /// <summary>A heading's font size.</summary>
    public const float HeadingFont = UiMetrics.Emphasis;

    /// <summary>The rule under a heading: as thin as a panel's rim.</summary>
    public const float RuleThickness = UiMetrics.Rim;

    /// <summary>The room between a heading and the first row under it.</summary>
    public const float HeadingGap = 6f;

    /// <summary>How far down a column a heading moves the next row.</summary>
    public const float HeadingStep = HeadingHeight + HeadingGap;

    /// <summary>A row's height (a label, a button, a slider with its value).</summary>
    public const float RowHeight = 46f;

    /// <summary>How far down a column a row moves the next one.</summary>
    public const float RowStep = 52f;

    /// <summary>The extra room between a section's last row and the next heading.</summary>
    public const float SectionGap = 6f;

    /// <summary>How far down a column a section's last row moves the next heading.</summary>
    public const float SectionStep = RowStep + SectionGap;

    /// <summary>A row's label's width, from the column's left edge.</summary>
    public const float LabelWidth = 220f;

    /// <summary>A row's label's and control's font size.</summary>
    public const float RowFont = UiMetrics.Small;

    /// <summary>The left edge of a row's control, from the column's left edge.</summary>
    public const float ControlLeft = 230f;

    /// <summary>A control's width (a button; a slider's track with its value).</summary>
    public const float ControlWidth = 270f;

    /// <summary>How much higher a label with a note under it sits than its row.</summary>
    public const float NotedLabelRise = 6f;

    /// <summary>The top of a label's note, from its row's top.</summary>
    public const float NoteTop = 22f;

    /// <summary>A note's height.</summary>
    public const float NoteHeight = 24f;

    /// <summary>A note's font size, smaller than any caption: a remark under its label.</summary>
    public const float NoteFont = 17f;

    /// <summary>How far the track lies inside its row, above and below.</summary>
    public const float TrackInset = 10f;

    /// <summary>The track's height.</summary>
    public const float TrackHeight = RowHeight - (2f * TrackInset);

    /// <summary>The room between the track and the slider's value.</summary>
    public const float ValueGap = 20f;

    /// <summary>The slider's value's width (right-aligned at the control's right end).</summary>
    public const float ValueWidth = 86f;

    /// <summary>The track's width: the control's, less the value and the room before it.</summary>
    public const float TrackWidth = ControlWidth - ValueGap - ValueWidth;

    /// <summary>The slider's handle (round).</summary>
    public const float HandleSize = 30f;

    /// <summary>How far the Reset keys button's left edge lies right of the controls' left edge (beside the Keys heading).</summary>
    public const float ResetIndent = 90f;

    /// <summary>How much higher the Reset keys button's top sits than its heading's.</summary>
    public const float ResetRise = 4f;

    /// <summary>The Reset keys button's height.</summary>
    public const float ResetHeight = 40f;

    /// <summary>The Reset keys button's font size.</summary>
    public const float ResetFont = UiMetrics.Caption;

    /// <summary>The Reset keys button beside the heading whose top is <paramref name="headingTop"/>, in the right column.</summary>
    public static LayoutBox Reset(float headingTop) =>
        new(Right + ControlLeft + ResetIndent, headingTop - ResetRise, ControlWidth - ResetIndent, ResetHeight);

    /// <summary>The left column: two sections (two headings) and eight rows.</summary>
    public static LayoutBox LeftColumn => Column(Left, sections: 2, rows: 8);

    /// <summary>The right column: two sections, the first of two rows, the second of a row for each rebindable key.</summary>
    public static LayoutBox RightColumn => Column(Right, sections: 2, rows: 2 + GameSettings.RebindableActions.Count);

    // ---- The foot ----

    /// <summary>The top of the foot's buttons.</summary>
    public const float FootTop = 612f;

    /// <summary>The caption "Data folder", over the path: it starts a little higher than the buttons.</summary>
    public static readonly LayoutBox FolderLabel = new(Left, FootTop - 8f, 300f, 24f);

    /// <summary>The caption's font size.</summary>
    public const float FolderLabelFont = NoteFont;

    /// <summary>The top of the path, from the foot's top.</summary>
    public const float PathDrop = 16f;

    /// <summary>The path's height.</summary>
    public const float PathHeight = 30f;

    /// <summary>The path's font size: smaller than a caption, so more of a long path shows on its line.</summary>
    public const float PathFont = 20f;

    /// <summary>The room between the path and the Export button.</summary>
    public const float PathGap = 16f;

    /// <summary>The Open folder button's width.</summary>
    public const float OpenFolderWidth = 200f;

    /// <summary>The Export and Import buttons' width.</summary>
    public const float TransferWidth = 140f;

    /// <summary>The room between two of the foot's buttons.</summary>
    public const float FootGap = 12f;

    /// <summary>The foot's buttons' font size.</summary>
    public const float FootFont = UiMetrics.Caption;

    /// <summary>The Open folder button, at the right end of the foot (as far from the window's right edge as the column from its left).</summary>
    public static LayoutBox OpenFolder => new(Window.X - Left - OpenFolderWidth, FootTop, OpenFolderWidth, RowHeight);

    /// <summary>The Import button, left of Open folder.</summary>
    public static LayoutBox Import => new(OpenFolder.X - FootGap - TransferWidth, FootTop, TransferWidth, RowHeight);

    /// <summary>The Export button, left of Import.</summary>
    public static LayoutBox Export => new(Import.X - FootGap - TransferWidth, FootTop, TransferWidth, RowHeight);

    /// <summary>The data folder's path, under its caption, up to a little short of Export.</summary>
    public static LayoutBox Path => new(Left, FootTop + PathDrop, Export.X - Left - PathGap, PathHeight);

    /// <summary>Every fixed region of the window by name: the header, the two columns and the foot.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> Regions =>
    [
        ("title", Title), ("status", Status), ("close", Close),
        ("left column", LeftColumn), ("right column", RightColumn),
        ("data folder label", FolderLabel), ("data folder", Path), ("export", Export), ("import", Import), ("open folder", OpenFolder),
    ];

    // ---- The key prompt ----

    /// <summary>The prompt's card (centred on the screen).</summary>
    public static readonly Vector2 PromptCard = new(560f, 250f);

    /// <summary>The card's corners.</summary>
    public const float PromptCorner = 24f;

    /// <summary>The card's gold rim: heavier than the house's, as the panel waits on the player.</summary>
    public const float PromptRim = 3f;

    /// <summary>The room between the card's sides and its lines.</summary>
    public const float PromptSide = 20f;

    /// <summary>"Press a key".</summary>
    public static readonly LayoutBox PromptText = new(PromptSide, 28f, PromptCard.X - (2f * PromptSide), 60f);

    /// <summary>The prompt's font size.</summary>
    public const float PromptFont = UiMetrics.Heading;

    /// <summary>"Esc cancels", under the prompt.</summary>
    public static readonly LayoutBox PromptHint = new(PromptSide, 88f, PromptCard.X - (2f * PromptSide), 40f);

    /// <summary>The hint's font size.</summary>
    public const float PromptHintFont = UiMetrics.Small;

    /// <summary>The Cancel button's size.</summary>
    public static readonly Vector2 CancelSize = new(240f, 60f);

    /// <summary>The Cancel button, centred across the card's lower part.</summary>
    public static readonly LayoutBox Cancel = new((PromptCard.X - CancelSize.X) * 0.5f, 160f, CancelSize.X, CancelSize.Y);

    /// <summary>The Cancel button's font size.</summary>
    public const float CancelFont = UiMetrics.ButtonCaption;

    /// <summary>Every region of the prompt's card by name.</summary>
    public static IReadOnlyList<(string Name, LayoutBox Box)> PromptRegions =>
    [
        ("prompt", PromptText), ("hint", PromptHint), ("cancel", Cancel),
    ];

    // A column at <paramref name="left"/> of so many sections and rows, from its first heading's top to its last row's foot.
    private static LayoutBox Column(float left, int sections, int rows) =>
        new(left, ColumnTop, ColumnWidth, (sections * HeadingStep) + ((sections - 1) * SectionGap) + ((rows - 1) * RowStep) + RowHeight);
}
