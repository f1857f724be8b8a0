using System.Globalization;
using Hunker.Engine.Input;
using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Meta;

/// <summary>
/// The settings panel of a scene: volumes, the window, the interface's scale, the render quality, hold-or-toggle
/// fire, captions, the key bindings, the data folder and the export and import of the progress. Every change is stored and applied at once. A key is
/// changed by pressing its row and then the new key; a key another changeable action has is swapped with it, a
/// key of the menus' own is refused, and Reset puts every key back.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The interface sound the panel's buttons make.</summary>
    public const string ClickSound = "Click";

    /// <summary>The live settings panel.</summary>
    public static SettingsPanel? Instance;

    /// <summary>The panel shown and hidden (a full-screen backdrop with the window).</summary>
    public SceneObject? panel;

    /// <summary>The prompt shown while waiting for the key to give an action.</summary>
    public SceneObject? capturePanel;

    /// <summary>The prompt's text ("Press a key for Fire").</summary>
    public Label? captureText;

    /// <summary>The line that says what the last change did (a swap, a refusal).</summary>
    public Label? statusText;

    /// <summary>The sliders: each setting with its slider and the label showing its value.</summary>
    public List<(SettingDefinition Setting, Slider Slider, Label Value, int Factor)> sliders = [];

    /// <summary>The on/off rows: each setting with its button's caption and the captions for off and on.</summary>
    public List<(SettingDefinition Setting, Label Caption, string Off, string On)> toggles = [];

    /// <summary>The key rows: each action with its button's caption.</summary>
    public List<(InputAction Action, Label Caption)> keys = [];

    /// <summary>What the panel's export and import carry.</summary>
    public SaveScope? saveScope;

    // What an import said, for the panel of the menu it reloads to show.
    private static string? s_noticeAfterReload;

    private InputAction? _capturing;

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => panel is { IsAlive: true, ActiveSelf: true };

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Capturing => _capturing;

    /// <summary>Plays the click sound and shows the panel with the values as stored.</summary>
    public void Show()
    {
        PlayClick();
        Refresh();
        SetStatus(string.Empty);
        panel?.SetActive(true);
    }

    /// <summary>Plays the click sound and hides the panel (and a key prompt with it).</summary>
    public void Close()
    {
        PlayClick();
        EndCapture();
        panel?.SetActive(false);
    }

    /// <summary>Stores <paramref name="value"/> (in the setting's units) for <paramref name="setting"/> and applies it.</summary>
    public void SetValue(SettingDefinition setting, int value)
    {
        ArgumentNullException.ThrowIfNull(setting);
        Runtime.Prefs.SetInt(setting.Key, Math.Clamp(value, setting.Min, setting.Max));
        GameSettings.ApplyOne(Runtime, setting);
        Refresh();
    }

    /// <summary>Plays the click sound and turns an on/off setting over.</summary>
    public void Toggle(SettingDefinition setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        PlayClick();
        SetValue(setting, GameSettings.IsOnNow(Runtime, setting) ? 0 : 1);
    }

    /// <summary>Plays the click sound and waits for the key to give <paramref name="action"/>.</summary>
    public void BeginRebind(InputAction action)
    {
        PlayClick();
        _capturing = action;
        if (captureText is { IsAlive: true } text)
        {
            text.Text = "Press a key for " + InputActions.DisplayName(action);
        }

        capturePanel?.SetActive(true);
    }

    /// <summary>Stops waiting for a key; nothing changes.</summary>
    public void CancelRebind()
    {
        PlayClick();
        EndCapture();
    }

    /// <summary>Plays the click sound and puts every key back on its default.</summary>
    public void ResetKeys()
    {
        PlayClick();
        GameSettings.ResetKeys(Runtime);
        Refresh();
        SetStatus("Every key is back on its default.");
    }

    /// <summary>Plays the click sound and opens the data folder in the file manager.</summary>
    public void OpenDataFolder()
    {
        PlayClick();
        if (Runtime.DataDirectory is not { } folder || !Runtime.App.OpenFolder(folder))
        {
            SetStatus("The data folder could not be opened.");
        }
    }

    /// <summary>Plays the click sound and writes the progress into a new time-stamped save file in the data folder; the
    /// status line names it.</summary>
    public void ExportProgress()
    {
        PlayClick();
        if (Runtime.DataDirectory is not { } folder || saveScope is null)
        {
            SetStatus("Nothing is kept, so there is nothing to export.");
            return;
        }

        var result = SaveTransfer.ExportInto(Runtime.Prefs, saveScope, folder, Runtime.Files, SaveTransfer.GameVersion, Runtime.Clock.Now.ToUniversalTime());
        if (result.Outcome != SaveTransferOutcome.Done)
        {
            Runtime.Log.Warning(result.Line);
        }

        SetStatus(result.Line);
    }

    /// <summary>
    /// Plays the click sound and imports the newest "hunker-save*.json" in the data folder, keeping the progress it
    /// replaces as a backup there; the menu then opens afresh on the imported progress, with this panel saying what
    /// happened. Only from the menu: a level in play is not pulled from under the player.
    /// </summary>
    public void ImportProgress()
    {
        PlayClick();
        if (Runtime.DataDirectory is not { } folder || saveScope is null)
        {
            SetStatus("Nothing is kept, so there is nothing to import into.");
            return;
        }

        if (!string.Equals(Runtime.Scenes.ActiveSceneName, GameScenes.Menu, StringComparison.Ordinal))
        {
            SetStatus("Import from the menu's settings, between levels.");
            return;
        }

        var result = SaveTransfer.ImportNewest(Runtime.Prefs, saveScope, folder, Runtime.Files, SaveTransfer.GameVersion, Runtime.Clock.Now.ToUniversalTime());
        if (result.Outcome != SaveTransferOutcome.Done)
        {
            Runtime.Log.Warning(result.Line);
            SetStatus(result.Line);
            return;
        }

        Runtime.Log.Info(result.Line);

        // Everything that was read from the old progress is read again: the settings now, the purchases, the coins,
        // the levels and the stars as the menu is built anew.
        ShopCatalog.Load(Runtime.Resources).SetFromStore(Runtime.Prefs);
        GameSettings.Apply(Runtime);
        SoundSetup.ApplyStoredMute(Runtime);
        s_noticeAfterReload = result.Line;
        Runtime.Scenes.LoadScene(GameScenes.Menu);
    }

    /// <summary>Shows every value as stored and every key as bound.</summary>
    public void Refresh()
    {
        var prefs = Runtime.Prefs;
        foreach (var (setting, slider, value, factor) in sliders)
        {
            var stored = GameSettings.Get(prefs, setting);
            slider.SetValueWithoutNotify(stored / (float)factor);
            value.Text = stored.ToString(CultureInfo.InvariantCulture) + " %";
        }

        foreach (var (setting, caption, off, on) in toggles)
        {
            caption.Text = GameSettings.IsOnNow(Runtime, setting) ? on : off;
        }

        foreach (var (action, caption) in keys)
        {
            caption.Text = GameSettings.KeysText(Runtime.Input.Map, action);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    /// <summary>First frame: the panel of a menu opened by an import shows again, saying what the import did.</summary>
    protected override void Start()
    {
        if (s_noticeAfterReload is { } notice)
        {
            s_noticeAfterReload = null;
            Refresh();
            panel?.SetActive(true);
            SetStatus(notice);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Instances.Release(ref Instance, this);

    /// <summary>While a key is awaited, the first key pressed (and not taken by the prompt itself) is the answer.</summary>
    protected override void Update()
    {
        if (_capturing is not { } action || !Runtime.Input.TryGetPressedSource(out var source) || source.Kind != InputSourceKind.Key)
        {
            return;
        }

        Runtime.Input.Consume(source);
        EndCapture();
        var result = GameSettings.Rebind(Runtime, action, source, out var other);
        var key = source.DisplayName;
        var name = InputActions.DisplayName(action);
        SetStatus(result switch
        {
            RebindResult.Swapped => $"{name} is on {key} now; {InputActions.DisplayName(other)} took {name}'s old key.",
            RebindResult.Refused when other != action => $"{key} belongs to {InputActions.DisplayName(other)}; {name} keeps its key.",
            RebindResult.Refused => $"{key} cannot be used for {name}.",
            RebindResult.Unchanged => $"{name} is on {key} already.",
            _ => $"{name} is on {key} now.",
        });
        Refresh();
    }

    private void EndCapture()
    {
        _capturing = null;
        capturePanel?.SetActive(false);
    }

    private void SetStatus(string text)
    {
        if (statusText is { IsAlive: true } label)
        {
            label.Text = text;
        }
    }

    private static void PlayClick()
    {
        if (SoundManager.Instance is { IsAlive: true } sound)
        {
            sound.PlayUISound(ClickSound);
        }
    }
}
