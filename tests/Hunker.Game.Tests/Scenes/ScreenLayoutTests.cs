using Hunker.Engine.Objects;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

/// <summary>
/// Every screen of the game, reached as a player reaches it, laid out for a table of windows and interface scales:
/// each shown button and text lies inside the window and below the banner's band, no two buttons overlap, and no
/// text overlaps a button other than its own. The widgets are whatever the screen draws, so a widget added to a
/// screen is checked without touching this table.
/// </summary>
public sealed class ScreenLayoutTests
{
    // Window pixels of overlap or overhang forgiven (rounding of the scaled layout).
    private const float Slack = 1f;

    private static readonly (int W, int H)[] Windows =
        [(800, 600), (960, 720), (1024, 768), (1280, 720), (1560, 720), (1920, 1080), (3440, 1440), (600, 900)];

    private static readonly float[] Scales = [0.75f, 1f, 1.5f];

    // The weapon choice at a level's start: one gun taken, then Continue.
    private static readonly string[] Choose = [LoadoutBuilder.ChoiceCardName(0), LoadoutBuilder.ContinueButtonName];

    private static readonly Dictionary<string, Action<GameHarness>> Screens = new()
    {
        ["menu"] = g => g.Load(1),
        ["chapter list"] = g => Open(g, 1, MenuBuilder.PlayButtonName),
        ["chapter levels"] = g => Open(g, 1, MenuBuilder.PlayButtonName, "Chapter Button 1"),
        ["shop guns"] = g => Open(g, 1, MenuBuilder.ShopButtonName, "Gun Item 2"),
        ["shop skins"] = g => Open(g, 1, MenuBuilder.ShopButtonName, ShopBuilder.SkinsTabButtonName),
        ["privacy"] = g => Open(g, 1, MenuBuilder.PrivacyButtonName),
        ["quit dialog"] = g => Open(g, 1, MenuBuilder.QuitButtonName),
        ["settings"] = g => Open(g, 1, MenuBuilder.SettingsButtonName),
        ["statistics"] = g => Open(g, 1, MenuBuilder.StatsButtonName),
        ["settings from pause"] = g => Open(g, 2, [.. Choose, HudBuilder.PauseButtonName, HudBuilder.PauseSettingsButtonName]),
        ["weapon choice"] = g => Open(g, 2, LoadoutBuilder.ChoiceCardName(0)),
        ["level"] = g => Open(g, 2, Choose),
        ["pause"] = g => Open(g, 2, [.. Choose, HudBuilder.PauseButtonName]),
        ["victory"] = g => End(g, e => e.OnMissionComplete),
        ["defeat"] = g => End(g, e => e.OnMissionFail),
        ["campaign complete"] = g =>
        {
            var last = g.Content.Levels.Count - 1;
            g.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, last);
            g.Runtime.Prefs.SetInt(PrefKeys.Level, last);
            Open(g, 2, Choose);
            EventManager.Instance!.OnMissionComplete.Invoke();
            Press(g, HudBuilder.NextLevelButtonName);
            Settle(g);
        },
    };

    public static TheoryData<string> ScreenNames => [.. Screens.Keys];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Each_button_and_text_fits_the_window_below_the_banner_and_clear_of_other_buttons(string screen)
    {
        using var game = new GameHarness();
        var faults = Faults(game, Screens[screen]);

        Assert.True(faults.Count == 0, $"{screen}: {faults.Count} faults\n{string.Join('\n', faults.Distinct().Take(40))}");
    }

    // The chapter list takes its chapters from content: the shipped levels dealt out into as many chapters as the
    // content check lets through still fit, and each chapter card keeps its lines apart and inside it.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(GameContent.MaxChapters)]
    public void The_chapter_list_fits_every_window_with_more_chapters(int chapters)
    {
        using var folder = TempFolder.CopyOf(GameHarness.ShippedContentRoot);
        var levels = new GameHarness().Content.Levels.Select(l => l.Id).ToList();
        var size = (levels.Count + chapters - 1) / chapters;
        var entries = Enumerable.Range(0, chapters).Select(c =>
            $"{{ \"name\": \"Chapter {c + 1}\", \"theme\": \"outpost\", \"levels\": [{string.Join(", ", levels.Skip(c * size).Take(size).Select(id => $"\"{id}\""))}] }}");
        File.WriteAllText(Path.Combine(folder.Path, "levels", "chapters.json"), $"{{ \"chapters\": [{string.Join(", ", entries)}] }}");

        using var game = new GameHarness(contentRoot: folder.Path);
        Assert.Equal(chapters, game.Content.Chapters.Count);
        var faults = Faults(game, g => Open(g, 1, MenuBuilder.PlayButtonName, MenuBuilder.ChapterButtonName(chapters - 1)));
        var ui = game.Runtime.UI;
        ui.SetScreenSize(1280, 720);
        ui.UserScale = 1f;
        game.Frames(1);
        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        for (var c = 0; c < chapters; c++)
        {
            var card = ui.Find(MenuBuilder.ChapterButtonName(c))!;
            var box = card.GetComponent<RectTransform>()!.ScreenRect;
            var lines = items.Where(i => i.Widget is Label { Text.Length: > 0 } && IsWithin(i.Widget.Owner, card)).ToList();
            Assert.True(lines.Count >= 3, $"card {c + 1} shows {lines.Count} lines");
            for (var i = 0; i < lines.Count; i++)
            {
                if (!Inside(lines[i].Rect, box))
                {
                    faults.Add($"card {c + 1}: {Name(lines[i])} {Show(lines[i].Rect)} reaches out of its card {Show(box)}");
                }

                for (var j = i + 1; j < lines.Count; j++)
                {
                    if (Overlap(lines[i], lines[j]) && lines[i].Widget != lines[j].Widget)
                    {
                        faults.Add($"card {c + 1}: {Name(lines[i])} {Show(lines[i].Rect)} and {Name(lines[j])} {Show(lines[j].Rect)} overlap");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, $"{chapters} chapters: {faults.Count} faults\n{string.Join('\n', faults.Distinct().Take(40))}");
    }

    [Fact]
    public void The_interface_scale_grows_the_screens_as_far_as_the_window_leaves_room_and_is_clamped()
    {
        using var game = new GameHarness();
        game.Load(1);
        var ui = game.Runtime.UI;
        var menu = ui.Find("Menu Canvas")!.GetComponent<Canvas>()!;
        ui.SetScreenSize(1920, 1080);
        Assert.Equal(1.5f, menu.ScaleFactor, 3);
        ui.UserScale = 1.5f;
        Assert.Equal(1080f / UiKit.MinimumLayoutSize.Y, menu.ScaleFactor, 3);
        ui.ReservedTop = AdPresenter.BannerBand;
        Assert.Equal(1080f / (UiKit.MinimumLayoutSize.Y + AdPresenter.BannerBand), menu.ScaleFactor, 3);
        ui.UserScale = 0.75f;
        Assert.Equal(1.125f, menu.ScaleFactor, 3);

        ui.UserScale = 9f;
        Assert.Equal(UiSystem.MaxUserScale, ui.UserScale);
        ui.UserScale = float.NaN;
        Assert.Equal(1f, ui.UserScale);
    }

    // Opens the screen on a player's progress, then lays it out for every window and scale of the table.
    private static List<string> Faults(GameHarness game, Action<GameHarness> screen)
    {
        var prefs = game.Runtime.Prefs;
        prefs.SetInt(PrefKeys.HasConsent, 1);
        prefs.SetInt(PrefKeys.StartPolicyShown, 1);
        prefs.SetInt("IsGameStartedForFirstTime0", 0);
        prefs.SetInt("Pistol", 1);
        prefs.SetInt("SMG", 1);
        prefs.SetInt("Shotgun", 1);
        prefs.SetInt(PrefKeys.Coins, 40);
        prefs.SetInt(PrefKeys.Level, 12);
        var ui = game.Runtime.UI;
        ui.ReservedTop = AdPresenter.BannerBand;
        screen(game);

        var faults = new List<string>();
        var items = new List<UiDrawItem>();
        foreach (var (w, h) in Windows)
        {
            foreach (var scale in Scales)
            {
                ui.SetScreenSize(w, h);
                ui.UserScale = scale;
                game.Frames(1);
                ui.CollectDrawList(items);
                Check(items, ui.ReservedTop, $"{w}×{h} at {scale:0.##}", faults);
            }
        }

        return faults;
    }

    private static void Check(List<UiDrawItem> items, float band, string where, List<string> faults)
    {
        var buttons = new List<UiDrawItem>();
        var texts = new List<UiDrawItem>();
        foreach (var item in items)
        {
            if (item.Color.A <= 0f)
            {
                continue;
            }

            if (item.Widget is Label label && !string.IsNullOrWhiteSpace(label.Text))
            {
                texts.Add(item);
            }
            else if (item.Widget.Owner.GetComponent<Button>() is not null && !IsBackdrop(item))
            {
                buttons.Add(item);
            }
        }

        var ui = items.Count > 0 ? items[0].Widget.Runtime.UI : null;
        foreach (var item in buttons.Concat(texts))
        {
            var r = item.Rect;
            var bandBottom = band * item.Canvas.ScaleFactor;
            if (r.X < -Slack || r.Y < -Slack || r.Right > ui!.ScreenWidth + Slack || r.Bottom > ui.ScreenHeight + Slack)
            {
                faults.Add($"{where}: {Name(item)} {Show(r)} lies outside the window");
            }
            else if (r.Y < bandBottom - Slack)
            {
                faults.Add($"{where}: {Name(item)} {Show(r)} reaches into the banner's band (to {bandBottom:0})");
            }
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                if (Overlap(buttons[i], buttons[j]) && !Nested(buttons[i].Widget.Owner, buttons[j].Widget.Owner))
                {
                    faults.Add($"{where}: buttons {Name(buttons[i])} {Show(buttons[i].Rect)} and {Name(buttons[j])} {Show(buttons[j].Rect)} overlap");
                }
            }
        }

        foreach (var text in texts)
        {
            foreach (var button in buttons)
            {
                if (Overlap(text, button) && !Nested(text.Widget.Owner, button.Widget.Owner) && !OnItsButton(text, button))
                {
                    faults.Add($"{where}: text {Name(text)} {Show(text.Rect)} overlaps button {Name(button)} {Show(button.Rect)}");
                }
            }
        }
    }

    // Only what shares a canvas can cover one another as a fault: a higher canvas is a layer over the lower ones.
    private static bool Overlap(in UiDrawItem a, in UiDrawItem b) =>
        a.Canvas == b.Canvas
        && MathF.Min(a.Rect.Right, b.Rect.Right) - MathF.Max(a.Rect.X, b.Rect.X) > Slack
        && MathF.Min(a.Rect.Bottom, b.Rect.Bottom) - MathF.Max(a.Rect.Y, b.Rect.Y) > Slack;

    // A caption drawn on a button (its number, its count) lies wholly inside it, or inside the control the button
    // fills most of (a card whose face is the button).
    private static bool OnItsButton(in UiDrawItem text, in UiDrawItem button)
    {
        if (Inside(text.Rect, button.Rect))
        {
            return true;
        }

        var control = button.Widget.Owner.Transform.Parent?.Owner;
        if (control?.GetComponent<RectTransform>() is not { } rect || !IsWithin(text.Widget.Owner, control))
        {
            return false;
        }

        var r = rect.ScreenRect;
        return Inside(text.Rect, r) && button.Rect.Width * button.Rect.Height >= 0.5f * r.Width * r.Height;
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Nested(SceneObject a, SceneObject b) => IsWithin(a, b) || IsWithin(b, a);

    private static bool IsWithin(SceneObject child, SceneObject ancestor)
    {
        for (var t = child.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // A backdrop that takes every press around a panel covers its whole canvas; it is no button a player sees.
    private static bool IsBackdrop(in UiDrawItem item) =>
        item.Rect.Width >= item.Widget.Runtime.UI.ScreenWidth - Slack && item.Rect.Height >= item.Widget.Runtime.UI.ScreenHeight * 0.8f;

    private static string Name(in UiDrawItem item) => $"'{item.Widget.Owner.Name}'";

    private static string Show(ScreenRect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}]";

    private static void Open(GameHarness game, int scene, params string[] presses)
    {
        game.Load(scene);
        foreach (var name in presses)
        {
            Press(game, name);
        }

        Settle(game);
    }

    private static void End(GameHarness game, Func<EventManager, Engine.Events.GameEvent> end)
    {
        Open(game, 2, Choose);
        end(EventManager.Instance!).Invoke();
        Settle(game);
    }

    private static void Press(GameHarness game, string name)
    {
        Assert.True(game.Runtime.UI.Click(name), $"{name} could not be pressed");
        game.Frames(2);
    }

    // Panels pop in over a moment of game time; what is checked is where they come to rest.
    private static void Settle(GameHarness game) => game.Frames(120);
}
