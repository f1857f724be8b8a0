using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Scenes.Art;

namespace Hunker.Game.Scenes.Assembly;

/// <summary>
/// Builds the settings panel, laid out by <see cref="SettingsLayout"/>, on a canvas of its own, above the menu, the shop, the chapter list and the level's
/// pause panel, below the dialogs: a window of two columns (sound and display on the left; fire, captions and the
/// keys on the right), the data folder with the export and import of the progress along its foot, and the prompt that waits for a key. It fits 800×600 up to
/// 1920×1080, and shrinks to fit the screen when the interface scale would make it larger.
/// </summary>
/// <remarks>
/// Names for tests and the bot: <see cref="PanelName"/>, <see cref="CloseButtonName"/>, the sliders
/// <c>SliderName(key)</c>, the on/off buttons <c>ToggleName(key)</c>, the key buttons <c>KeyButtonName(action)</c>,
/// <see cref="ResetKeysButtonName"/>, <see cref="ExportButtonName"/>, <see cref="ImportButtonName"/>, <see cref="OpenFolderButtonName"/>, <see cref="DataFolderTextName"/>,
/// <see cref="StatusTextName"/>, <see cref="CapturePanelName"/> and <see cref="CaptureCancelButtonName"/>.
/// </remarks>
public static class SettingsBuilder
{
    /// <summary>Sort order of the settings canvas: above the menu's panels (10–14) and the level's panels (20–21), below the dialogs (30).</summary>
    public const int CanvasSortOrder = 25;

    /// <summary>Name of the panel (backdrop and window).</summary>
    public const string PanelName = "Settings Panel";

    /// <summary>Name of the button that closes the panel (Esc too).</summary>
    public const string CloseButtonName = "Settings Close Button";

    /// <summary>Name of the button that puts every key back.</summary>
    public const string ResetKeysButtonName = "Settings Reset Keys Button";

    /// <summary>Name of the button that opens the data folder.</summary>
    public const string OpenFolderButtonName = "Settings Open Folder Button";

    /// <summary>Name of the button that exports the progress into a new file in the data folder.</summary>
    public const string ExportButtonName = "Settings Export Button";

    /// <summary>Name of the button that imports the newest save file in the data folder.</summary>
    public const string ImportButtonName = "Settings Import Button";

    /// <summary>Name of the label showing the data folder's path.</summary>
    public const string DataFolderTextName = "Settings Data Folder Text";

    /// <summary>Name of the line saying what the last change did.</summary>
    public const string StatusTextName = "Settings Status Text";

    /// <summary>Name of the prompt shown while a key is awaited.</summary>
    public const string CapturePanelName = "Settings Key Prompt";

    /// <summary>Name of the prompt's cancel button.</summary>
    public const string CaptureCancelButtonName = "Settings Key Cancel Button";

    /// <summary>What the multisampling row says, since the window takes it only when it is made.</summary>
    public const string NextStartNote = "applies at next start";

    /// <summary>Name of the slider of the setting stored under <paramref name="key"/>.</summary>
    public static string SliderName(string key) => "Settings " + key + " Slider";

    /// <summary>Name of the on/off button of the setting stored under <paramref name="key"/>.</summary>
    public static string ToggleName(string key) => "Settings " + key + " Button";

    /// <summary>Name of the button that changes <paramref name="action"/>'s key.</summary>
    public static string KeyButtonName(InputAction action) => "Settings Key " + action.ToString() + " Button";

    /// <summary>Builds the panel, hidden, on a canvas of its own, and returns its controller; <paramref name="scope"/> is what
    /// its export and import carry.</summary>
    public static SettingsPanel Build(GameRuntime runtime, SaveScope scope)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scope);
        var canvas = UiKit.Canvas(runtime, "Settings Canvas", CanvasSortOrder);
        var (panel, window) = UiKit.ModalWindow(canvas, PanelName, "Settings Window", SettingsLayout.Window, SettingsLayout.WindowCorner);

        var settings = runtime.CreateObject("Settings").AddComponent(new SettingsPanel { panel = panel.Owner, saveScope = scope });

        UiKit.Readable(UiKit.Text(UiKit.FromTopLeft(window, "Settings Title", SettingsLayout.Title), "Settings", SettingsLayout.TitleFont, UiPalette.Title, TextAlignment.MiddleLeft, bold: true));
        var status = UiKit.Text(UiKit.FromTopLeft(window, StatusTextName, SettingsLayout.Status), string.Empty, SettingsLayout.StatusFont, UiPalette.Gold, TextAlignment.MiddleLeft);
        settings.statusText = status;
        var closeRect = UiKit.Rect(window.Owner.Transform, CloseButtonName, UiAnchors.TopRight, new Vector2(-SettingsLayout.CloseRight, -SettingsLayout.CloseTop), new Vector2(SettingsLayout.CloseSize));
        var close = UiKit.IconButton(closeRect, string.Empty, GameIcons.Close, UiPalette.Secondary, 0f);
        close.TargetGraphic!.CornerRadius = SettingsLayout.CloseSize * 0.5f;
        close.onClick.AddListener(settings, settings.Close);

        // The left column: sound, then display.
        const float left = SettingsLayout.Left;
        var y = SettingsLayout.ColumnTop;
        Heading(window, "Settings Sound Heading", "Sound", left, y);
        y += SettingsLayout.HeadingStep;
        var master = SliderRow(window, settings, "Master volume", GameSettings.MasterVolume, left, y, 1);
        y += SettingsLayout.RowStep;
        SliderRow(window, settings, "Music", GameSettings.MusicVolume, left, y, 1);
        y += SettingsLayout.RowStep;
        SliderRow(window, settings, "Effects", GameSettings.EffectsVolume, left, y, 1);
        y += SettingsLayout.SectionStep;
        Heading(window, "Settings Display Heading", "Display", left, y);
        y += SettingsLayout.HeadingStep;
        ToggleRow(window, settings, "Fullscreen", GameSettings.Fullscreen, left, y, "Off", "On");
        y += SettingsLayout.RowStep;
        ToggleRow(window, settings, "Vertical sync", GameSettings.VSync, left, y, "Off", "On");
        y += SettingsLayout.RowStep;

        // The scale moves in steps of 5 %, so the slider counts fives.
        SliderRow(window, settings, "Interface scale", GameSettings.UiScale, left, y, 5);
        y += SettingsLayout.RowStep;
        ToggleRow(window, settings, "Multisampling", GameSettings.Multisampling, left, y, "Off", "On", NextStartNote);
        y += SettingsLayout.RowStep;
        ToggleRow(window, settings, "Shadows", GameSettings.Shadows, left, y, "Off", "On");

        // The right column: fire and captions, then the keys.
        const float right = SettingsLayout.Right;
        y = SettingsLayout.ColumnTop;
        Heading(window, "Settings Controls Heading", "Controls", right, y);
        y += SettingsLayout.HeadingStep;
        ToggleRow(window, settings, "Fire key", GameSettings.ToggleFire, right, y, "Hold", "Toggle");
        y += SettingsLayout.RowStep;
        ToggleRow(window, settings, "Captions", GameSettings.Captions, right, y, "Off", "On");
        y += SettingsLayout.SectionStep;
        Heading(window, "Settings Keys Heading", "Keys", right, y);
        var reset = UiKit.Button(UiKit.FromTopLeft(window, ResetKeysButtonName, SettingsLayout.Reset(y)), "Reset keys", UiPalette.Neutral, SettingsLayout.ResetFont);
        reset.onClick.AddListener(settings, settings.ResetKeys);
        y += SettingsLayout.HeadingStep;
        foreach (var action in GameSettings.RebindableActions)
        {
            KeyRow(window, settings, action, right, y);
            y += SettingsLayout.RowStep;
        }

        // The foot: where the data is kept, the export and import of the progress, and the way to the folder.
        UiKit.Readable(UiKit.Text(UiKit.FromTopLeft(window, "Settings Data Folder Label", SettingsLayout.FolderLabel), "Data folder", SettingsLayout.FolderLabelFont, UiPalette.Body, TextAlignment.MiddleLeft));
        var path = UiKit.Text(UiKit.FromTopLeft(window, DataFolderTextName, SettingsLayout.Path), runtime.DataDirectory ?? "(none: nothing is kept)", SettingsLayout.PathFont, UiPalette.Title, TextAlignment.MiddleLeft);
        path.Wrap = false;
        var export = UiKit.Button(UiKit.FromTopLeft(window, ExportButtonName, SettingsLayout.Export), "Export", UiPalette.Neutral, SettingsLayout.FootFont);
        export.onClick.AddListener(settings, settings.ExportProgress);
        var import = UiKit.Button(UiKit.FromTopLeft(window, ImportButtonName, SettingsLayout.Import), "Import", UiPalette.Neutral, SettingsLayout.FootFont);
        import.onClick.AddListener(settings, settings.ImportProgress);
        var open = UiKit.Button(UiKit.FromTopLeft(window, OpenFolderButtonName, SettingsLayout.OpenFolder), "Open folder", UiPalette.Secondary, SettingsLayout.FootFont);
        open.onClick.AddListener(settings, settings.OpenDataFolder);
        open.Interactable = runtime.DataDirectory is not null;
        export.Interactable = runtime.DataDirectory is not null;
        import.Interactable = runtime.DataDirectory is not null;

        BuildPrompt(panel, settings);
        UiKit.Screen(panel.Owner, master, close);
        panel.Owner.SetActive(false);
        return settings;
    }

    private static void BuildPrompt(RectTransform panel, SettingsPanel settings)
    {
        var prompt = UiKit.Stretch(panel.Owner.Transform, CapturePanelName);
        UiKit.Panel(prompt, UiPalette.Backdrop, cornerRadius: 0f);
        var card = UiKit.Rect(prompt.Owner.Transform, "Settings Key Card", UiAnchors.Centre, Vector2.Zero, SettingsLayout.PromptCard);
        var image = UiKit.Panel(card, UiPalette.Card, cornerRadius: SettingsLayout.PromptCorner);
        image.OutlineColor = UiPalette.Gold;
        image.OutlineWidth = SettingsLayout.PromptRim;
        settings.captureText = UiKit.Text(UiKit.FromTopLeft(card, "Settings Key Prompt Text", SettingsLayout.PromptText), "Press a key", SettingsLayout.PromptFont, UiPalette.Title, bold: true);
        UiKit.Text(UiKit.FromTopLeft(card, "Settings Key Prompt Hint", SettingsLayout.PromptHint), "Esc cancels", SettingsLayout.PromptHintFont, UiPalette.Body);
        var cancel = UiKit.Button(UiKit.FromTopLeft(card, CaptureCancelButtonName, SettingsLayout.Cancel), "Cancel", UiPalette.Decline, SettingsLayout.CancelFont);
        cancel.onClick.AddListener(settings, settings.CancelRebind);
        UiKit.Screen(prompt.Owner, cancel, cancel);
        settings.capturePanel = prompt.Owner;
        prompt.Owner.SetActive(false);
    }

    private static void Heading(RectTransform window, string name, string text, float x, float y)
    {
        var heading = new LayoutBox(x, y, SettingsLayout.HeadingWidth, SettingsLayout.HeadingHeight);
        UiKit.Readable(UiKit.Text(UiKit.FromTopLeft(window, name, heading), text, SettingsLayout.HeadingFont, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true));
        var rule = new LayoutBox(x, heading.Bottom, SettingsLayout.ColumnWidth, SettingsLayout.RuleThickness);
        UiKit.Panel(UiKit.FromTopLeft(window, name + " Rule", rule), UiPalette.PanelEdge, cornerRadius: SettingsLayout.RuleThickness * 0.5f, takesPointer: false);
    }

    private static void RowLabel(RectTransform window, string text, float x, float y, string? note = null)
    {
        var top = note is null ? y : y - SettingsLayout.NotedLabelRise;
        var box = new LayoutBox(x, top, SettingsLayout.LabelWidth, SettingsLayout.RowHeight);
        var label = UiKit.Text(UiKit.FromTopLeft(window, "Settings " + text + " Label", box), text, SettingsLayout.RowFont, UiPalette.Title, TextAlignment.MiddleLeft);
        UiKit.Readable(label);
        if (note is not null)
        {
            var noteBox = new LayoutBox(x, y + SettingsLayout.NoteTop, SettingsLayout.LabelWidth, SettingsLayout.NoteHeight);
            UiKit.Text(UiKit.FromTopLeft(window, "Settings " + text + " Note", noteBox), note, SettingsLayout.NoteFont, UiPalette.Body, TextAlignment.MiddleLeft);
        }
    }

    // A label, a slider (its track takes the pointer; a focused slider steps with left and right) and its value.
    private static Slider SliderRow(RectTransform window, SettingsPanel settings, string text, SettingDefinition setting, float x, float y, int factor)
    {
        RowLabel(window, text, x, y);
        var trackBox = new LayoutBox(x + SettingsLayout.ControlLeft, y + SettingsLayout.TrackInset, SettingsLayout.TrackWidth, SettingsLayout.TrackHeight);
        var rect = UiKit.FromTopLeft(window, SliderName(setting.Key), trackBox);
        var track = UiKit.Panel(rect, UiPalette.Inset, cornerRadius: SettingsLayout.TrackHeight * 0.5f);
        track.OutlineColor = UiPalette.HudEdge;
        track.OutlineWidth = UiMetrics.Rim;
        var fillRect = UiKit.Stretch(rect.Owner.Transform, SliderName(setting.Key) + " Fill");
        UiKit.Panel(fillRect, UiPalette.Gold, cornerRadius: SettingsLayout.TrackHeight * 0.5f, takesPointer: false);
        var handle = UiKit.Rect(rect.Owner.Transform, SliderName(setting.Key) + " Handle", UiAnchors.Left, Vector2.Zero, new Vector2(SettingsLayout.HandleSize));
        handle.Pivot = UiAnchors.Centre;
        UiKit.Panel(handle, UiPalette.Title, cornerRadius: SettingsLayout.HandleSize * 0.5f, takesPointer: false);

        var slider = rect.Owner.AddComponent<Slider>();
        slider.MinValue = setting.Min / (float)factor;
        slider.MaxValue = setting.Max / (float)factor;
        slider.WholeNumbers = true;
        slider.FillRect = fillRect;
        slider.HandleRect = handle;
        var valueBox = new LayoutBox(trackBox.Right + SettingsLayout.ValueGap, y, SettingsLayout.ValueWidth, SettingsLayout.RowHeight);
        var value = UiKit.Text(UiKit.FromTopLeft(window, SliderName(setting.Key) + " Value", valueBox), string.Empty, SettingsLayout.RowFont, UiPalette.Title, TextAlignment.MiddleRight, bold: true);
        UiKit.Readable(value);
        slider.onValueChanged.AddListener(settings, v => settings.SetValue(setting, (int)MathF.Round(v) * factor));
        settings.sliders.Add((setting, slider, value, factor));
        return slider;
    }

    private static void ToggleRow(RectTransform window, SettingsPanel settings, string text, SettingDefinition setting, float x, float y, string off, string on, string? note = null)
    {
        RowLabel(window, text, x, y, note);
        var button = UiKit.Button(UiKit.FromTopLeft(window, ToggleName(setting.Key), Control(x, y)), off, UiPalette.Neutral, SettingsLayout.RowFont);
        button.onClick.AddListener(settings, () => settings.Toggle(setting));
        var caption = button.Owner.FindChild(ToggleName(setting.Key) + " Text")!.GetComponent<Label>()!;
        settings.toggles.Add((setting, caption, off, on));
    }

    private static void KeyRow(RectTransform window, SettingsPanel settings, InputAction action, float x, float y)
    {
        RowLabel(window, InputActions.DisplayName(action), x, y);
        var name = KeyButtonName(action);
        var button = UiKit.Button(UiKit.FromTopLeft(window, name, Control(x, y)), string.Empty, UiPalette.Secondary, SettingsLayout.RowFont);
        button.onClick.AddListener(settings, () => settings.BeginRebind(action));
        settings.keys.Add((action, button.Owner.FindChild(name + " Text")!.GetComponent<Label>()!));
    }

    // A row's button, in the column whose left edge is x, on the row whose top is y.
    private static LayoutBox Control(float x, float y) => new(x + SettingsLayout.ControlLeft, y, SettingsLayout.ControlWidth, SettingsLayout.RowHeight);
}
