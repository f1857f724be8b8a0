using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Runtime;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Visuals;

namespace Hunker.Game.Scenes;

/// <summary>
/// Builds the settings panel on a canvas of its own, above the menu, the shop, the chapter list and the level's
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

    private static readonly Vector2 WindowSize = new(1100f, 680f);
    private const float Left = 36f;
    private const float ColumnWidth = 500f;
    private const float Right = 564f;
    private const float LabelWidth = 220f;
    private const float ControlLeft = 230f;
    private const float ControlWidth = 270f;
    private const float RowHeight = 46f;
    private const float RowStep = 52f;
    private const float HeadingHeight = 34f;
    private const float TextSize = 24f;
    private const float OpenFolderWidth = 200f;
    private const float TransferWidth = 140f;
    private const float FootGap = 12f;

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
        var panel = UiKit.Stretch(canvas.Transform, PanelName);
        UiKit.Panel(panel, UiPalette.EndBackdrop, cornerRadius: 0f);
        var window = UiKit.Rect(panel.Owner.Transform, "Settings Window", new Vector2(0.5f), Vector2.Zero, WindowSize);
        var frame = UiKit.Panel(window, UiPalette.Card, cornerRadius: 28f);
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.OutlineWidth = 2f;
        window.Owner.AddComponent(new FitToScreen { size = WindowSize });

        var settings = runtime.CreateObject("Settings").AddComponent(new SettingsPanel { panel = panel.Owner, saveScope = scope });

        UiKit.Readable(UiKit.Text(FromTop(window, "Settings Title", Left, 18f, 300f, 60f), "Settings", 48f, UiPalette.Title, TextAlignment.MiddleLeft, bold: true));
        var status = UiKit.Text(FromTop(window, StatusTextName, 290f, 24f, 700f, 50f), string.Empty, 22f, UiPalette.Gold, TextAlignment.MiddleLeft);
        settings.statusText = status;
        var close = UiKit.IconButton(UiKit.Rect(window.Owner.Transform, CloseButtonName, new Vector2(1f, 1f), new Vector2(-22f, -18f), new Vector2(64f, 64f)), string.Empty, GameIcons.Close, UiPalette.Secondary, 0f);
        close.TargetGraphic!.CornerRadius = 32f;
        close.onClick.AddListener(settings, settings.Close);

        // The left column: sound, then display.
        var y = 96f;
        Heading(window, "Settings Sound Heading", "Sound", Left, y);
        y += HeadingHeight + 6f;
        var master = SliderRow(window, settings, "Master volume", GameSettings.MasterVolume, Left, y, 1);
        y += RowStep;
        SliderRow(window, settings, "Music", GameSettings.MusicVolume, Left, y, 1);
        y += RowStep;
        SliderRow(window, settings, "Effects", GameSettings.EffectsVolume, Left, y, 1);
        y += RowStep + 6f;
        Heading(window, "Settings Display Heading", "Display", Left, y);
        y += HeadingHeight + 6f;
        ToggleRow(window, settings, "Fullscreen", GameSettings.Fullscreen, Left, y, "Off", "On");
        y += RowStep;
        ToggleRow(window, settings, "Vertical sync", GameSettings.VSync, Left, y, "Off", "On");
        y += RowStep;

        // The scale moves in steps of 5 %, so the slider counts fives.
        SliderRow(window, settings, "Interface scale", GameSettings.UiScale, Left, y, 5);
        y += RowStep;
        ToggleRow(window, settings, "Multisampling", GameSettings.Multisampling, Left, y, "Off", "On", NextStartNote);
        y += RowStep;
        ToggleRow(window, settings, "Shadows", GameSettings.Shadows, Left, y, "Off", "On");

        // The right column: fire and captions, then the keys.
        y = 96f;
        Heading(window, "Settings Controls Heading", "Controls", Right, y);
        y += HeadingHeight + 6f;
        ToggleRow(window, settings, "Fire key", GameSettings.ToggleFire, Right, y, "Hold", "Toggle");
        y += RowStep;
        ToggleRow(window, settings, "Captions", GameSettings.Captions, Right, y, "Off", "On");
        y += RowStep + 6f;
        Heading(window, "Settings Keys Heading", "Keys", Right, y);
        var reset = UiKit.Button(FromTop(window, ResetKeysButtonName, Right + ControlLeft + 90f, y - 4f, ControlWidth - 90f, 40f), "Reset keys", UiPalette.Neutral, 22f);
        reset.onClick.AddListener(settings, settings.ResetKeys);
        y += HeadingHeight + 6f;
        foreach (var action in GameSettings.RebindableActions)
        {
            KeyRow(window, settings, action, Right, y);
            y += RowStep;
        }

        // The foot: where the data is kept, the export and import of the progress, and the way to the folder.
        var foot = 612f;
        var openLeft = WindowSize.X - Left - OpenFolderWidth;
        var importLeft = openLeft - FootGap - TransferWidth;
        var exportLeft = importLeft - FootGap - TransferWidth;
        UiKit.Readable(UiKit.Text(FromTop(window, "Settings Data Folder Label", Left, foot - 8f, 300f, 24f), "Data folder", 17f, UiPalette.Body, TextAlignment.MiddleLeft));
        var path = UiKit.Text(FromTop(window, DataFolderTextName, Left, foot + 16f, exportLeft - Left - 16f, 30f), runtime.DataDirectory ?? "(none: nothing is kept)", 20f, UiPalette.Title, TextAlignment.MiddleLeft);
        path.Wrap = false;
        var export = UiKit.Button(FromTop(window, ExportButtonName, exportLeft, foot, TransferWidth, RowHeight), "Export", UiPalette.Neutral, 22f);
        export.onClick.AddListener(settings, settings.ExportProgress);
        var import = UiKit.Button(FromTop(window, ImportButtonName, importLeft, foot, TransferWidth, RowHeight), "Import", UiPalette.Neutral, 22f);
        import.onClick.AddListener(settings, settings.ImportProgress);
        var open = UiKit.Button(FromTop(window, OpenFolderButtonName, openLeft, foot, OpenFolderWidth, RowHeight), "Open folder", UiPalette.Secondary, 22f);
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
        var card = UiKit.Rect(prompt.Owner.Transform, "Settings Key Card", new Vector2(0.5f), Vector2.Zero, new Vector2(560f, 250f));
        var image = UiKit.Panel(card, UiPalette.Card, cornerRadius: 24f);
        image.OutlineColor = UiPalette.Gold;
        image.OutlineWidth = 3f;
        settings.captureText = UiKit.Text(FromTop(card, "Settings Key Prompt Text", 20f, 28f, 520f, 60f), "Press a key", 34f, UiPalette.Title, bold: true);
        UiKit.Text(FromTop(card, "Settings Key Prompt Hint", 20f, 88f, 520f, 40f), "Esc cancels", TextSize, UiPalette.Body);
        var cancel = UiKit.Button(FromTop(card, CaptureCancelButtonName, 160f, 160f, 240f, 60f), "Cancel", UiPalette.Decline, 26f);
        cancel.onClick.AddListener(settings, settings.CancelRebind);
        UiKit.Screen(prompt.Owner, cancel, cancel);
        settings.capturePanel = prompt.Owner;
        prompt.Owner.SetActive(false);
    }

    private static void Heading(RectTransform window, string name, string text, float x, float y)
    {
        UiKit.Readable(UiKit.Text(FromTop(window, name, x, y, 200f, HeadingHeight), text, 28f, UiPalette.Gold, TextAlignment.MiddleLeft, bold: true));
        UiKit.Panel(FromTop(window, name + " Rule", x, y + HeadingHeight, ColumnWidth, 2f), UiPalette.PanelEdge, cornerRadius: 1f, takesPointer: false);
    }

    private static void RowLabel(RectTransform window, string text, float x, float y, string? note = null)
    {
        var label = UiKit.Text(FromTop(window, "Settings " + text + " Label", x, note is null ? y : y - 6f, LabelWidth, RowHeight), text, TextSize, UiPalette.Title, TextAlignment.MiddleLeft);
        UiKit.Readable(label);
        if (note is not null)
        {
            UiKit.Text(FromTop(window, "Settings " + text + " Note", x, y + 22f, LabelWidth, 24f), note, 17f, UiPalette.Body, TextAlignment.MiddleLeft);
        }
    }

    // A label, a slider (its track takes the pointer; a focused slider steps with left and right) and its value.
    private static Slider SliderRow(RectTransform window, SettingsPanel settings, string text, SettingDefinition setting, float x, float y, int factor)
    {
        RowLabel(window, text, x, y);
        var trackWidth = ControlWidth - 106f;
        var rect = FromTop(window, SliderName(setting.Key), x + ControlLeft, y + 10f, trackWidth, RowHeight - 20f);
        var track = UiKit.Panel(rect, UiPalette.Inset, cornerRadius: (RowHeight - 20f) * 0.5f);
        track.OutlineColor = UiPalette.HudEdge;
        track.OutlineWidth = 2f;
        var fillRect = UiKit.Stretch(rect.Owner.Transform, SliderName(setting.Key) + " Fill");
        UiKit.Panel(fillRect, UiPalette.Gold, cornerRadius: (RowHeight - 20f) * 0.5f, takesPointer: false);
        var handle = UiKit.Rect(rect.Owner.Transform, SliderName(setting.Key) + " Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        handle.Pivot = new Vector2(0.5f);
        UiKit.Panel(handle, UiPalette.Title, cornerRadius: 15f, takesPointer: false);

        var slider = rect.Owner.AddComponent<Slider>();
        slider.MinValue = setting.Min / (float)factor;
        slider.MaxValue = setting.Max / (float)factor;
        slider.WholeNumbers = true;
        slider.FillRect = fillRect;
        slider.HandleRect = handle;
        var value = UiKit.Text(FromTop(window, SliderName(setting.Key) + " Value", x + ControlLeft + trackWidth + 20f, y, 86f, RowHeight), string.Empty, TextSize, UiPalette.Title, TextAlignment.MiddleRight, bold: true);
        UiKit.Readable(value);
        slider.onValueChanged.AddListener(settings, v => settings.SetValue(setting, (int)MathF.Round(v) * factor));
        settings.sliders.Add((setting, slider, value, factor));
        return slider;
    }

    private static void ToggleRow(RectTransform window, SettingsPanel settings, string text, SettingDefinition setting, float x, float y, string off, string on, string? note = null)
    {
        RowLabel(window, text, x, y, note);
        var button = UiKit.Button(FromTop(window, ToggleName(setting.Key), x + ControlLeft, y, ControlWidth, RowHeight), off, UiPalette.Neutral, TextSize);
        button.onClick.AddListener(settings, () => settings.Toggle(setting));
        var caption = button.Owner.FindChild(ToggleName(setting.Key) + " Text")!.GetComponent<Label>()!;
        settings.toggles.Add((setting, caption, off, on));
    }

    private static void KeyRow(RectTransform window, SettingsPanel settings, InputAction action, float x, float y)
    {
        RowLabel(window, InputActions.DisplayName(action), x, y);
        var name = KeyButtonName(action);
        var button = UiKit.Button(FromTop(window, name, x + ControlLeft, y, ControlWidth, RowHeight), string.Empty, UiPalette.Secondary, TextSize);
        button.onClick.AddListener(settings, () => settings.BeginRebind(action));
        settings.keys.Add((action, button.Owner.FindChild(name + " Text")!.GetComponent<Label>()!));
    }

    private static RectTransform FromTop(RectTransform parent, string name, float x, float y, float width, float height) =>
        UiKit.Rect(parent.Owner.Transform, name, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}
