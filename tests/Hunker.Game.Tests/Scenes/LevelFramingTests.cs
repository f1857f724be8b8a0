using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Engine.UI;
using Hunker.Game.Core;
using Hunker.Game.Flow;
using Hunker.Game.Services;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Scenes;

/// <summary>
/// How the camera frames every shipped level in windows of several shapes: the enemies big enough to read, every
/// one of them and the player's soldier clear of the heads-up display, and the soldier never in front of an enemy.
/// </summary>
public sealed class LevelFramingTests : IDisposable
{
    // A standing soldier's height, and the top of an enemy's health bar above its feet.
    private const float SoldierHeight = 1.8f;
    private const float BarTop = 2.4f;
    private const float HalfWidth = 0.4f;

    // The widgets that stay on screen through a fight.
    private static readonly string[] HudWidgets =
        ["Level Badge", "Timer Badge", "Coins Badge", "Enemies Badge", "Player Health", HudBuilder.PauseButtonName, "Loadout Bar", GameScenes.FireButtonName];

    private readonly GameHarness _game = new();

    public LevelFramingTests() => _game.Load(GameScenes.GameplayIndex);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The smallest share of the window's height a standing enemy takes at the farthest cover point (null: not held
    /// to one), with or without the banner's band kept along the top.
    /// </summary>
    public static TheoryData<int, int, float?, bool> Windows => new()
    {
        { 1280, 720, 0.09f, false },
        { 1024, 768, 0.09f, false },
        { 800, 600, 0.09f, false },
        { 600, 900, null, false },
        { 1280, 720, 0.09f, true },
        { 800, 600, 0.09f, true },
        { 600, 900, null, true },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_level_frames_its_enemies_large_and_clear_of_the_display_with_the_soldier_in_sight_below_them(int width, int height, float? smallestShare, bool banner)
    {
        _game.Runtime.UI.ReservedTop = banner ? AdPresenter.BannerBand : 0f;
        var levels = LevelsManager.Instance!;
        var camera = _game.Runtime.MainCamera!;
        _game.Runtime.UI.SetScreenSize(width, height);
        var problems = new List<string>();
        for (var i = 0; i < levels.Levels.Count; i++)
        {
            if (i > 0)
            {
                _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, i);
                levels.PlayNextLevel();
            }

            _game.Frames(1);
            var hud = HudRects();
            var level = _game.Content.Levels[i];
            var where = $"level {i + 1}, {width}x{height}";
            var lowestFeet = 0f;
            foreach (var cover in level.Covers)
            {
                var box = Project(camera, cover.Position, width, height);
                lowestFeet = MathF.Max(lowestFeet, box.Bottom);
                if (box.X < 0f || box.Right > width || box.Y < 0f || box.Bottom > height)
                {
                    problems.Add($"{where}: the enemy at {cover.Position} is cut by the screen's edge ({box})");
                }

                foreach (var (name, rect) in hud)
                {
                    if (Overlap(box, rect))
                    {
                        problems.Add($"{where}: the enemy at {cover.Position} is under the {name}");
                    }
                }

                camera.WorldToScreen(cover.Position, width, height, out var feet);
                camera.WorldToScreen(cover.Position + new Vector3(0f, SoldierHeight, 0f), width, height, out var head);
                if (smallestShare is { } share && feet.Y - head.Y < share * height)
                {
                    problems.Add($"{where}: the enemy at {cover.Position} is {feet.Y - head.Y:0} px tall");
                }
            }

            // The soldier's head, crouched and standing, is in sight, and standing he is below every enemy.
            foreach (var top in (ReadOnlySpan<float>)[LevelCamera.CrouchedHeadTop, LevelCamera.StandingHeadTop])
            {
                if (!camera.WorldToScreen(level.PlayerCover + new Vector3(0f, top, 0f), width, height, out var p) || p.X < 0f || p.X > width || p.Y < 0f || p.Y > height - 20f)
                {
                    problems.Add($"{where}: the soldier's head ({top} m) is off the screen at {p}");
                    continue;
                }

                foreach (var (name, rect) in hud)
                {
                    if (rect.Contains(p))
                    {
                        problems.Add($"{where}: the soldier's head ({top} m) is under the {name}");
                    }
                }

                if (top == LevelCamera.StandingHeadTop && p.Y < lowestFeet)
                {
                    problems.Add($"{where}: the standing soldier's head at {p.Y:0} is in front of the enemies (down to {lowestFeet:0})");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void A_change_of_the_window_frames_the_level_again_before_the_frame_is_drawn()
    {
        // The widest level: in a portrait window its flanks only fit a much wider view.
        var levels = LevelsManager.Instance!;
        _game.Runtime.Prefs.SetInt(PrefKeys.CurrentLevel, levels.Levels.Count - 1);
        levels.PlayNextLevel();
        var camera = _game.Runtime.MainCamera!;
        _game.Runtime.UI.SetScreenSize(1280, 720);
        _game.Frames(1);
        var wide = camera.FieldOfView;

        _game.Runtime.UI.SetScreenSize(600, 900);
        _game.Frames(1);

        Assert.True(camera.FieldOfView > wide + 10f, $"portrait {camera.FieldOfView:0.0}° after 16:9 {wide:0.0}°");
        foreach (var cover in _game.Content.Levels[^1].Covers)
        {
            Assert.True(camera.WorldToScreen(cover.Position, 600, 900, out var p) && p.X is > 0f and < 600f, $"the cover point {cover.Position} at {p} in the portrait window");
        }
    }

    private List<(string Name, ScreenRect Rect)> HudRects()
    {
        var rects = new List<(string, ScreenRect)>();
        foreach (var name in HudWidgets)
        {
            var widget = _game.Runtime.UI.Find(name) ?? throw new InvalidOperationException($"no widget {name}");
            rects.Add((name, widget.GetComponent<RectTransform>()!.ScreenRect));
        }

        return rects;
    }

    // The window rectangle of a soldier standing at `feet`, up to the top of his health bar.
    private static ScreenRect Project(Camera camera, Vector3 feet, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(-HalfWidth, 0f, 0f), new(HalfWidth, 0f, 0f), new(-HalfWidth, BarTop, 0f), new(HalfWidth, BarTop, 0f)])
        {
            Assert.True(camera.WorldToScreen(feet + corner, width, height, out var p), $"{feet} is behind the camera");
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }

        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
