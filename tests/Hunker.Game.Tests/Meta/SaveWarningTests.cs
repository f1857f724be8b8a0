using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Meta;

/// <summary>While progress cannot be saved the player is told on every screen, and the menu's Quit warns before it is lost.</summary>
public sealed class SaveWarningTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly FaultInjectingFileSystem _disk = new();
    private readonly GameHarness _game;

    public SaveWarningTests()
    {
        _game = new GameHarness(_data.Path, files: _disk);
        Prefs.SetInt(PrefKeys.HasConsent, 1);
        Prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        Prefs.SetInt(CoinsManager.FirstRunKey, 0);
        Prefs.SetInt(PrefKeys.Coins, 30);
        Assert.True(Prefs.Save());
    }

    private PreferenceStore Prefs => _game.Runtime.Prefs;

    private UiSystem UI => _game.Runtime.UI;

    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

    // Each row: the scene's build index, the window's size, and whether a gun is owned (so that a level opens with
    // the weapon choice panel over it).
    [Theory]
    [InlineData(0, 1280, 720, false)]
    [InlineData(1, 1280, 720, false)]
    [InlineData(1, 1024, 768, false)]
    [InlineData(1, 640, 480, false)]
    [InlineData(2, 1280, 720, false)]
    [InlineData(2, 1024, 768, false)]
    [InlineData(2, 640, 480, false)]
    [InlineData(2, 1280, 720, true)]
    [InlineData(2, 1024, 768, true)]
    public void A_full_disk_shows_the_line_with_its_reason_over_nothing_a_player_reads_or_presses(int scene, int width, int height, bool gunOwned)
    {
        UI.SetScreenSize(width, height);
        if (gunOwned)
        {
            Prefs.SetInt("SMG", 1);
        }

        _game.Load(scene);
        _game.Frames(30);
        Assert.False(UI.IsShown(SaveWarning.WidgetName));
        Assert.Equal(gunOwned, UI.IsShown("Choose Weapon Title"));

        _disk.Fault = StorageProblem.DiskFull;
        Prefs.SetInt(PrefKeys.Coins, 40);
        _game.Until(() => UI.IsShown(SaveWarning.WidgetName), 3, "the line shows");
        _game.Frames(1);

        Assert.Equal(("Progress not saved", "Disk full"), (TextOf(SaveWarning.TextName), TextOf(SaveWarning.ReasonName)));
        var line = RectOf(SaveWarning.WidgetName);
        Assert.True(line.X >= 0 && line.Y >= 0 && line.Right <= width && line.Bottom <= height, $"the line {line} leaves the {width}×{height} screen");
        Assert.InRange(line.Height, 24f, 80f);
        foreach (var (name, rect) in WidgetsInView())
        {
            Assert.False(Overlap(line, rect), $"the line {line} covers '{name}' {rect}");
        }
    }

    [Fact]
    public void The_line_goes_once_a_retry_succeeds_and_the_progress_kept_in_memory_reaches_the_file()
    {
        _game.Load(1);
        _disk.Fault = StorageProblem.PermissionDenied;
        Prefs.SetInt(PrefKeys.Coins, 80);
        _game.Until(() => UI.IsShown(SaveWarning.WidgetName), 3, "the line shows");
        Assert.Equal("Permission denied", TextOf(SaveWarning.ReasonName));

        // A minute of failing retries, then the disk is writable again.
        _game.Frames(3600);
        Assert.True(UI.IsShown(SaveWarning.WidgetName));
        Assert.Equal(30, new PreferenceStore(_data.File(GameRuntime.PreferencesFileName), new Engine.Diagnostics.DebugLog(() => DateTime.Now)).GetInt(PrefKeys.Coins));
        _disk.Fault = null;
        _game.Until(() => !UI.IsShown(SaveWarning.WidgetName), (int)(PreferenceStore.MaxRetrySeconds * 60) + 2, "the line goes");

        Assert.False(Prefs.IsDirty);
        Assert.Equal(80, new PreferenceStore(_data.File(GameRuntime.PreferencesFileName), new Engine.Diagnostics.DebugLog(() => DateTime.Now)).GetInt(PrefKeys.Coins));
    }

    // Each row: whether room was made on the disk before Quit was pressed, and the dialog's title.
    [Theory]
    [InlineData(false, Menu.UnsavedExitTitle)]
    [InlineData(true, Menu.ExitTitle)]
    public void Quit_warns_that_unsaved_progress_will_be_lost_unless_a_last_try_saves_it(bool roomMade, string title)
    {
        _game.Load(1);
        _disk.Fault = StorageProblem.DiskFull;
        Prefs.SetInt(PrefKeys.Coins, 80);
        _game.Until(() => UI.IsShown(SaveWarning.WidgetName), 3, "the line shows");
        if (roomMade)
        {
            _disk.Fault = null;
        }

        Assert.True(UI.Click(MenuBuilder.QuitButtonName));
        _game.Frames(1);

        var dialog = Dialog.Instance!;
        Assert.True(dialog.dialogParent.ActiveSelf);
        Assert.Equal(title, dialog.titleLabel.Text);
        Assert.Equal(roomMade ? Menu.ExitMessage : "Your progress could not be saved (disk full). If you exit now, what you did since the last save is lost. Exit anyway?", dialog.messageLabel.Text);
        Assert.Equal(roomMade, !Prefs.IsDirty);

        Assert.True(UI.Click("Dialog Yes Button"));
        _game.Frames(1);
        Assert.True(_game.Runtime.App.QuitRequested);
    }

    private string TextOf(string name) => UI.Find(name)!.GetComponent<Label>()!.Text;

    private ScreenRect RectOf(string name) => UI.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;

    // What a player reads or presses on the screen-space canvases below the line: shown buttons, and the text of
    // shown labels (the part of the label's rectangle its text covers, by its alignment).
    private List<(string Name, ScreenRect Rect)> WidgetsInView()
    {
        var found = new List<(string, ScreenRect)>();
        var buttons = new List<Button>();
        var labels = new List<Label>();
        _game.Runtime.FindAllActive(buttons);
        _game.Runtime.FindAllActive(labels);
        foreach (var button in buttons)
        {
            if (button.Enabled && OnScreenCanvas(button.Owner) is { } rect)
            {
                found.Add((button.Owner.Name, rect.ScreenRect));
            }
        }

        foreach (var label in labels)
        {
            if (label.Enabled && label.Text.Length > 0 && label.Color.A > 0.1f && OnScreenCanvas(label.Owner) is { } rect)
            {
                found.Add((label.Owner.Name, TextExtent(label, rect)));
            }
        }

        found.RemoveAll(f => f.Item2.Width < 2 || f.Item2.Height < 2);
        Assert.NotEmpty(found);
        return found;
    }

    private static RectTransform? OnScreenCanvas(Engine.Objects.SceneObject owner)
    {
        var canvas = owner.GetComponentInParent<Canvas>();
        return canvas is null || canvas.RootCanvas.RenderMode != CanvasRenderMode.ScreenSpace
            || canvas.RootCanvas.Owner.Name == SaveWarning.CanvasName
            ? null
            : owner.GetComponent<RectTransform>();
    }

    // A line of text is a little narrower than the kit's estimate (nine tenths of it, measured on screenshots of the
    // game's bold captions, is on the generous side); placed by its alignment.
    private static ScreenRect TextExtent(Label label, RectTransform rect)
    {
        var r = rect.ScreenRect;
        var scale = label.Owner.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor;
        var width = MathF.Min(r.Width, UiKit.EstimateWidth(label.Text, label.FontSize) * 0.9f * scale);
        var x = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.Right - width,
            _ => r.X + ((r.Width - width) / 2f),
        };
        return r with { X = x, Width = width };
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
