using System.Numerics;
using Hunker.Engine.Rendering;
using Hunker.Game.Flow;
using Hunker.Game.Tests.Support;
using Hunker.Game.Scenes.Assembly;
using Hunker.Game.Scenes.Content;

namespace Hunker.Game.Tests.Scenes;

/// <summary>The shipped level set as a whole: its chapters, its difficulty ramp and what the player sees of each level.</summary>
public sealed class LevelSetTests
{
    // A crouched soldier is about this tall and half as wide; a standing one shows his shoulders at this height.
    private const float CrouchedHeight = 0.9f;
    private const float HalfWidth = 0.3f;
    private const float ChestHeight = 1.5f;
    private const float PlayerEyeHeight = 1.6f;

    // Room left at the sides and, for the heads-up display, at the top of every window the field is framed for.
    private const float SideMargin = 0.01f;
    private const float TopMargin = 0.12f;

    // The window shapes the camera frames the field for: 16:9, 4:3 at two sizes, and a portrait one.
    private static readonly (int Width, int Height)[] Windows = [(1280, 720), (1024, 768), (800, 600), (600, 900)];

    [Fact]
    public void Thirty_levels_come_in_three_chapters_of_ten_each_on_a_theme_and_backdrop_of_its_own()
    {
        var content = LoadShipped();

        Assert.All(content.Chapters, c => Assert.Equal(GameContent.LevelsPerChapter, c.LevelCount));
        Assert.Equal(["outskirts", "docks", "outpost"], content.Chapters.Select(c => c.Theme.Name));
        Assert.Equal(
            [(false, false), (true, false), (false, true)],
            content.Chapters.Select(c => (c.Theme.Harbour is not null, c.Theme.Mountains is not null)));
        Assert.Equal(30, content.Levels.Count);
    }

    [Fact]
    public void Difficulty_rises_steadily_from_two_cover_points_to_seven_farther_off_in_less_time_per_enemy()
    {
        var levels = LoadShipped().Levels;

        Assert.Equal(LevelLayout.MinCovers, levels[0].Covers.Count);
        Assert.Equal(LevelLayout.MaxCovers, levels[^1].Covers.Count);
        for (var i = 1; i < levels.Count; i++)
        {
            var (before, now) = (levels[i - 1], levels[i]);
            var added = Enemies(now) - Enemies(before);
            Assert.True(added is 0 or 1, $"level {now.Number}: {Enemies(now)} enemies after {Enemies(before)}");

            // Each level allows no more time per enemy than the one before, and never much less.
            var (previous, current) = (TimePerEnemy(before), TimePerEnemy(now));
            Assert.True(current <= previous && current >= previous * 0.9f, $"level {now.Number}: {current:0.0} s per enemy after {previous:0.0}");

            // The enemies' covers lie, on average, no nearer than the level before.
            Assert.True(MeanDistance(now) >= MeanDistance(before), $"level {now.Number}: covers {MeanDistance(now):0.0} away on average after {MeanDistance(before):0.0}");
        }
    }

    [Fact]
    public void Every_cover_point_hides_a_crouched_enemy_from_the_player_and_shows_a_standing_one_to_the_camera_in_every_window_shape()
    {
        using var game = new GameHarness();
        game.Load(GameScenes.GameplayIndex);
        var manager = LevelsManager.Instance!;
        var levels = game.Content.Levels;
        var problems = new List<string>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (i > 0)
            {
                game.Runtime.Prefs.SetInt("CurrentLevel", i);
                manager.PlayNextLevel();
            }

            var level = levels[i];
            var camera = game.Runtime.MainCamera!;
            var blockers = Blockers(level);
            foreach (var (width, height) in Windows)
            {
                // The camera frames the field afresh for the window's shape.
                game.Runtime.UI.SetScreenSize(width, height);
                game.Frames(1);
                for (var c = 0; c < level.Covers.Count; c++)
                {
                    var cover = level.Covers[c];
                    var where = $"level {level.Number} ({level.Id}) cover {c + 1} at {cover.Position}, {width}x{height}";
                    var chest = cover.Position + new Vector3(0f, ChestHeight, 0f);
                    if (!OnScreen(camera, chest, width, height))
                    {
                        problems.Add($"{where}: out of the camera's view");
                    }

                    foreach (var blocker in blockers)
                    {
                        if (blocker.Box.Crosses(camera.Transform.Position, chest))
                        {
                            problems.Add($"{where}: hidden from the camera by {blocker.Name}");
                        }
                    }
                }
            }

            for (var c = 0; c < level.Covers.Count; c++)
            {
                var cover = level.Covers[c];
                var where = $"level {level.Number} ({level.Id}) cover {c + 1} at {cover.Position}";
                if (!game.Runtime.Navigation.Surface!.IsWalkable(cover.Position))
                {
                    problems.Add($"{where}: the point itself is not walkable");
                }

                // Both edges and the middle of a crouched body are behind the cover object, seen from the player's eye.
                var eye = level.PlayerCover + new Vector3(0f, PlayerEyeHeight, 0f);
                var toPoint = cover.Position - level.PlayerCover;
                var across = Vector3.Normalize(new Vector3(toPoint.Z, 0f, -toPoint.X));
                var own = CoverBox(cover);
                foreach (var side in (ReadOnlySpan<float>)[-HalfWidth, 0f, HalfWidth])
                {
                    var body = cover.Position + (across * side) + new Vector3(0f, CrouchedHeight, 0f);
                    if (!own.Crosses(eye, body))
                    {
                        problems.Add($"{where}: a crouched enemy shows beside its {cover.Object} ({side:+0.0;-0.0;0})");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static GameContent LoadShipped()
    {
        using var game = new GameHarness();
        return game.Content;
    }

    private static int Enemies(LevelDefinition level) => level.Covers.Count - 1;

    private static float TimePerEnemy(LevelDefinition level) => (float)level.Time / Enemies(level);

    private static float MeanDistance(LevelDefinition level) => level.Covers.Average(c => Vector3.Distance(c.Position, level.PlayerCover));

    private static bool OnScreen(Camera camera, Vector3 world, int width, int height) =>
        camera.WorldToScreen(world, width, height, out var p)
        && p.X >= width * SideMargin && p.X <= width * (1f - SideMargin) && p.Y >= height * TopMargin && p.Y <= height;

    // Everything of the level that stands high enough to hide a soldier from the camera, with its visible bulk.
    private static List<(string Name, Box Box)> Blockers(LevelDefinition level)
    {
        var list = new List<(string, Box)>();
        foreach (var wall in level.Walls)
        {
            list.Add(($"the wall at {wall.Position}", new Box(wall.Position, wall.Size, wall.Yaw)));
        }

        foreach (var prop in level.Props)
        {
            var size = PropKind.Size(prop.Kind) * prop.Scale;

            // A tree's crown, not its thin trunk, is what hides the view.
            var box = prop.Kind == "tree"
                ? new Box(prop.Position + new Vector3(0f, size.Y * 0.3f, 0f), size with { Y = size.Y * 0.7f }, prop.Yaw)
                : new Box(prop.Position, size, prop.Yaw);
            list.Add(($"the {prop.Kind} at {prop.Position}", box));
        }

        foreach (var cover in level.Covers)
        {
            list.Add(($"the {cover.Object} in front of {cover.Position}", CoverBox(cover)));
        }

        // The player's own sandbags stand between the camera and the whole field.
        var own = level.PlayerCover + new Vector3(0f, 0f, CoverKind.Offset("sandbags"));
        list.Add(("the player's sandbags", new Box(own, CoverKind.Size("sandbags"), 0f)));

        return list;
    }

    private static Box CoverBox(CoverDefinition cover) =>
        new(cover.Position - new Vector3(0f, 0f, CoverKind.Offset(cover.Object)), CoverKind.Size(cover.Object), cover.Yaw);

    /// <summary>A box standing on <paramref name="Base"/> (the centre of its bottom face), turned by <paramref name="Yaw"/> degrees about +y.</summary>
    private readonly record struct Box(Vector3 Base, Vector3 Size, float Yaw)
    {
        /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Yaw * (MathF.PI / 180f));
            var centre = Base + new Vector3(0f, Size.Y / 2f, 0f);
            var from = Vector3.Transform(a - centre, turn);
            var delta = Vector3.Transform(b - centre, turn) - from;
            var half = Size / 2f;
            float enter = 0f, leave = 1f;
            for (var axis = 0; axis < 3; axis++)
            {
                var (p, d, h) = (from[axis], delta[axis], half[axis]);
                if (MathF.Abs(d) < 1e-7f)
                {
                    if (MathF.Abs(p) > h)
                    {
                        return false;
                    }

                    continue;
                }

                var t1 = (-h - p) / d;
                var t2 = (h - p) / d;
                enter = MathF.Max(enter, MathF.Min(t1, t2));
                leave = MathF.Min(leave, MathF.Max(t1, t2));
                if (enter > leave)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
