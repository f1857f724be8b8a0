/*
 * Reads the chapter, theme and level files and builds one checked, read-only set of data from
 * them. Themes are loaded first, then the chapter list, and each chapter's levels are read as the
 * list names them, which fixes the play order and the level numbers. Parsing goes from the outside
 * in: a helper takes a node, refuses unknown fields, checks ranges and throws on the first
 * problem, so no partly valid content gets out. The wider load adds the other catalogs and makes
 * the one check that needs two of them, that the enemy kinds named by levels exist.
 */
using System.Numerics;
using Hunker.Engine.Content;
using Hunker.Engine.Rendering;
using Hunker.Game.Services;
using Hunker.Game.Flow;

namespace Hunker.Game.Scenes.Content;

/// <summary>
/// The designer data the scenes are assembled from, loaded and validated once at start. Any wrong file
/// stops the program with one line naming the file, the field and the problem (a <see cref="ContentException"/>).
/// </summary>
public sealed class GameContent
{
    /// <summary>Resource path of the chapter list.</summary>
    public const string ChaptersPath = "levels/chapters";

    /// <summary>Resource path of the chapter looks.</summary>
    public const string ThemesPath = "levels/themes";

    /// <summary>Levels per chapter on the menu.</summary>
    public const int LevelsPerChapter = 10;

    /// <summary>The most chapters the chapter list has room for, one card each beside the open chapter's levels.</summary>
    public const int MaxChapters = 5;

    /// <summary>Longest name of a level file.</summary>
    public const int MaxLevelIdLength = 100;

    // A level's star goals by name, in the order of StarGoalKind.
    private static readonly string[] StarGoalNames = ["win", "health", "timeLeft"];

    /// <summary>
    /// Both lists belong together: a chapter finds its levels by a start index and a count into the
    /// level list, so neither may be reordered alone.
    /// </summary>
    private GameContent(IReadOnlyList<ChapterDefinition> chapters, IReadOnlyList<LevelDefinition> levels)
    {
        Chapters = chapters;
        Levels = levels;
    }

    /// <summary>The chapters in order.</summary>
    public IReadOnlyList<ChapterDefinition> Chapters { get; }

    /// <summary>Every level in play order (chapter by chapter).</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>Loads and checks the chapters, themes and levels.</summary>
    /// <exception cref="ContentException">A file is missing or wrong.</exception>
    public static GameContent Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // Themes come before chapters because a chapter names its theme, and the theme object is
        // handed to each of its levels.
        var themes = LoadThemes(resources.ReadFile(ThemesPath));
        var root = resources.ReadFile(ChaptersPath);
        root.RejectUnknown("chapters");
        var chapterNodes = root.Get("chapters").Items();
        if (chapterNodes.Count is 0 or > MaxChapters)
        {
            throw root.Get("chapters").Error($"must list 1 to {MaxChapters} chapters, got {chapterNodes.Count}");
        }

        var chapters = new List<ChapterDefinition>();
        var levels = new List<LevelDefinition>();
        // Kept across all chapters, so a level may appear only once in the whole game and not
        // merely once per chapter.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var c = 0; c < chapterNodes.Count; c++)
        {
            var node = chapterNodes[c];
            node.RejectUnknown("name", "theme", "levels");
            var name = node.Get("name").AsString();
            var themeNode = node.Get("theme");
            var themeName = themeNode.AsString();
            // The message lists the known theme names, which makes a typing error easy to spot.
            // The comparison is ordinal, so case counts.
            if (!themes.TryGetValue(themeName, out var theme))
            {
                throw themeNode.Error($"names no theme of {ThemesPath}.json (known: {string.Join(", ", themes.Keys)})");
            }

            var ids = node.Get("levels").Items();
            if (ids.Count is 0 or > LevelsPerChapter)
            {
                throw node.Get("levels").Error($"must list 1 to {LevelsPerChapter} levels, got {ids.Count}");
            }

            // The number of levels read so far is the index of this chapter's first level. With 10
            // levels in chapter 0, chapter 1 starts at index 10.
            var first = levels.Count;
            foreach (var idNode in ids)
            {
                var id = LevelId(idNode);
                if (!seen.Add(id))
                {
                    throw idNode.Error($"level '{id}' is listed twice");
                }

                // The argument is evaluated before the level is added, so numbers start at 1 and
                // run on across chapters: the first level after 10 others gets number 11. The
                // chapter index passed beside it starts at 0.
                levels.Add(LoadLevel(resources.ReadFile($"levels/{id}"), id, levels.Count + 1, c, theme));
            }

            // The difference is the number of levels this chapter added: starting at 10 and ending
            // with 17 in the list gives 7.
            chapters.Add(new ChapterDefinition(name, theme, first, levels.Count - first));
        }

        return new GameContent(chapters, levels);
    }

    // A level is named by its file in levels/: a plain file name that every platform accepts and every console
    // shows as it is, so that it can neither leave the folder nor name a file other than the one it seems to.
    private static string LevelId(ContentNode node)
    {
        var id = node.AsString();
        // Tests the length and the two ends; the loop below tests the characters. Refusing a
        // leading dot also rules out names such as "..".
        var plain = id.Length <= MaxLevelIdLength && id[0] != '.' && id[0] != ' ' && id[^1] != ' ';
        foreach (var c in id)
        {
            // Once false, the flag stays false. Slashes, backslashes and colons are not in the
            // permitted set, so "a/b" fails here, while "Level 1-2" passes.
            plain &= char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or ' ';
        }

        return plain
            ? id
            : throw node.Error($"must name a file of levels/ without .json: letters, digits, spaces, '-', '_' and '.', at most {MaxLevelIdLength} characters, neither beginning with '.' nor beginning or ending with a space, got '{id}'");
    }

    /// <summary>
    /// Loads and checks every file the game reads, as the program does before its first frame: the chapters, themes
    /// and levels, then the weapons, the characters, the shop, the services' two settings files and last the sound
    /// recipes. Each is loaded once per store, so the scenes get these same objects. What takes time is not done
    /// here: the sounds are synthesised and the pictures the settings name are drawn on the thread pool, and
    /// whatever needs them first waits for them.
    /// </summary>
    /// <exception cref="ContentException">A file is missing or wrong.</exception>
    public static GameContent LoadAll(ResourceStore resources)
    {
        var content = Load(resources);
        var characters = CharacterCatalog.Load(resources);
        // This check waits until here because the level files are parsed without knowledge of the
        // characters. A level that names no kinds has an empty list and passes.
        foreach (var level in content.Levels)
        {
            for (var i = 0; i < level.Enemies.Count; i++)
            {
                if (characters.KindIndex(level.Enemies[i]) < 0)
                {
                    // The level keeps only plain strings, so the exception is built by hand from
                    // the remembered source file and the position in the list, for instance
                    // "enemies[2]" for the third entry. The invariant culture keeps the index the
                    // same on every system.
                    throw new ContentException(level.SourceFile, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"enemies[{i}]"),
                        $"names no kind of enemy of {CharacterCatalog.ResourcePath}.json, got '{level.Enemies[i]}'");
                }
            }
        }

        // These results are not returned. The calls are made so that a wrong file is found now and
        // the loaded objects are ready in the store.
        ShopCatalog.Load(resources);
        ServicesSettingsLoader.Load(resources);
        ServicesUISettingsLoader.Load(resources);
        SoundCatalog.Load(resources);
        return content;
    }

    /// <summary>
    /// Builds the themes by name. Theme names are free, so they are enumerated from the raw JSON
    /// object, whereas the fields inside a theme are a fixed set.
    /// </summary>
    private static Dictionary<string, ThemeDefinition> LoadThemes(ContentNode file)
    {
        file.RejectUnknown("themes");
        var themesNode = file.Get("themes");
        var result = new Dictionary<string, ThemeDefinition>(StringComparer.Ordinal);
        // Must come before the enumeration below, which throws an InvalidOperationException on a
        // value that is not an object.
        if (themesNode.Element.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            throw themesNode.Error("must be an object of named themes");
        }

        foreach (var property in themesNode.Element.EnumerateObject())
        {
            var t = themesNode.Get(property.Name);
            t.RejectUnknown("ground", "groundDetail", "wall", "cover", "props", "sky", "light", "fog", "harbour", "mountains");
            var light = t.Get("light");
            light.RejectUnknown("direction", "color", "ambient");
            var fog = t.Get("fog");
            fog.RejectUnknown("color", "start", "end");
            var fogStart = fog.Get("start").AsFloat(0f, 1000f);
            var fogEnd = fog.Get("end").AsFloat(0f, 5000f);
            // Each value has its own range, but only together do they make a valid fog: start 40
            // with end 40 is refused, start 40 with end 41 passes.
            if (fogEnd <= fogStart)
            {
                throw fog.Get("end").Error("must be beyond start");
            }

            var direction = light.Get("direction").AsVector3();
            // The comparisons are negated so that NaN, for which every comparison is false, is
            // refused as well. The last test catches components so large that the length overflows
            // to infinity. (0, -1, 0) passes; (0, -0.0005, 0) points down but is too short. The
            // vector is stored with the length it has in the file, not normalised.
            if (!(direction.Y < 0f) || !(direction.Length() >= 1e-3f) || !float.IsFinite(direction.Length()))
            {
                throw light.Get("direction").Error("must point downwards (negative y), with a length from 0.001 up");
            }

            // The cover and prop colours are read against the lists of known kinds, so a theme
            // must give a colour for each of them. The two backdrops are optional and stay null
            // when absent.
            result[property.Name] = new ThemeDefinition
            {
                Name = property.Name,
                Ground = ColorOf(t.Get("ground")),
                GroundDetail = ColorOf(t.Get("groundDetail")),
                Wall = ColorOf(t.Get("wall")),
                Cover = Palette(t.Get("cover"), CoverKind.Names),
                Props = Palette(t.Get("props"), PropKind.Names),
                Sky = ColorOf(t.Get("sky")),
                LightDirection = direction,
                LightColor = ColorOf(light.Get("color")),
                Ambient = ColorOf(light.Get("ambient")),
                FogColor = ColorOf(fog.Get("color")),
                FogStart = fogStart,
                FogEnd = fogEnd,
                Harbour = t.Optional("harbour") is { } harbour ? LoadHarbour(harbour) : null,
                Mountains = t.Optional("mountains") is { } mountains ? LoadMountains(mountains) : null,
            };
            // Checked once both are parsed, so an error inside either backdrop is reported first.
            // A theme with neither is valid.
            if (result[property.Name].Harbour is not null && result[property.Name].Mountains is not null)
            {
                throw t.Get("mountains").Error("a theme has one backdrop: harbour or mountains, not both");
            }
        }

        if (result.Count == 0)
        {
            throw themesNode.Error("must name at least one theme");
        }

        return result;
    }

    /// <summary>
    /// Reads the harbour backdrop. The list of paints may have any length but zero, so code that
    /// picks from it finds at least one colour.
    /// </summary>
    private static HarbourDefinition LoadHarbour(ContentNode node)
    {
        node.RejectUnknown("water", "crane", "hull", "paints");
        var paintsNode = node.Get("paints");
        var paints = new List<Color>();
        foreach (var paint in paintsNode.Items())
        {
            paints.Add(ColorOf(paint));
        }

        if (paints.Count == 0)
        {
            throw paintsNode.Error("must list at least one colour");
        }

        return new HarbourDefinition
        {
            Water = ColorOf(node.Get("water")),
            Crane = ColorOf(node.Get("crane")),
            Hull = ColorOf(node.Get("hull")),
            Paints = paints,
        };
    }

    private static MountainDefinition LoadMountains(ContentNode node)
    {
        node.RejectUnknown("rock", "snow", "forest");
        return new MountainDefinition
        {
            Rock = ColorOf(node.Get("rock")),
            Snow = ColorOf(node.Get("snow")),
            Forest = ColorOf(node.Get("forest")),
        };
    }

    /// <summary>
    /// The same list decides which fields are allowed and which are read, so the result has exactly
    /// one colour per kind. Adding a name to CoverKind.Names or PropKind.Names therefore makes that
    /// colour compulsory in every theme.
    /// </summary>
    private static Dictionary<string, Color> Palette(ContentNode node, string[] kinds)
    {
        node.RejectUnknown(kinds);
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            palette[kind] = ColorOf(node.Get(kind));
        }

        return palette;
    }

    /// <summary>
    /// Turns a hex colour text into a colour; the error quotes the text that could not be read.
    /// </summary>
    private static Color ColorOf(ContentNode node)
    {
        var text = node.AsString();
        return Color.TryParseHex(text, out var color) ? color : throw node.Error($"must be a colour written #RRGGBB or #RRGGBBAA, got '{text}'");
    }

    /// <summary>
    /// Reads one level file. The order matters: the floor is settled first because positions are
    /// tested against it, and the player's cover comes before the enemy cover points, which are
    /// measured from it.
    /// </summary>
    private static LevelDefinition LoadLevel(ContentNode file, string id, int number, int chapter, ThemeDefinition theme)
    {
        file.RejectUnknown("time", "floor", "playerCover", "covers", "walls", "props", "stars", "enemies");
        var time = file.Get("time").AsInt(10, 600);

        // A level without a floor field gets the standard one. A level with the field must give
        // both corners. In these vectors X is the world's x and Y is the world's z.
        var floorMin = LevelLayout.DefaultFloorMin;
        var floorMax = LevelLayout.DefaultFloorMax;
        if (file.Optional("floor") is { } floor)
        {
            floor.RejectUnknown("min", "max");
            floorMin = FloorCorner(floor.Get("min"));
            floorMax = FloorCorner(floor.Get("max"));
            // The signed difference catches two mistakes at once: a floor that is too small, such
            // as x from -1 to 2.5 (3.5 wide), and swapped corners, which give a negative size.
            if (floorMax.X - floorMin.X < 4f || floorMax.Y - floorMin.Y < 4f)
            {
                throw floor.Error("must be at least 4 by 4 (max beyond min)");
            }
        }

        // The scene's start and spawn points must stand on every level's floor.
        if (!Inside(LevelLayout.PlayerStart, floorMin, floorMax) || !Inside(LevelLayout.EnemySpawn, floorMin, floorMax))
        {
            // The error is placed on the floor field when the level has one, and otherwise on the
            // file as a whole.
            throw (file.Optional("floor") ?? file).Error($"must contain the player's start {LevelLayout.PlayerStart} and the enemies' spawn point {LevelLayout.EnemySpawn}");
        }

        var playerCoverNode = file.Get("playerCover");
        var playerCover = OnFloor(playerCoverNode, floorMin, floorMax);

        var coversNode = file.Get("covers");
        var coverItems = coversNode.Items();
        if (coverItems.Count < LevelLayout.MinCovers || coverItems.Count > LevelLayout.MaxCovers)
        {
            // One enemy fewer than cover points is spawned: a level with one point could never be won.
            throw coversNode.Error($"must list {LevelLayout.MinCovers} to {LevelLayout.MaxCovers} cover points, got {coverItems.Count}");
        }

        var covers = new List<CoverDefinition>();
        foreach (var item in coverItems)
        {
            item.RejectUnknown("position", "object", "yaw");
            var positionNode = item.Get("position");
            var position = OnFloor(positionNode, floorMin, floorMax);
            // Only the depth along z counts here, not the straight distance, so a cover point far
            // to the side gains nothing by it.
            if (position.Z < playerCover.Z + LevelLayout.MinEnemyDistance)
            {
                throw positionNode.Error($"must lie at least {LevelLayout.MinEnemyDistance} beyond the player's cover (z ≥ {playerCover.Z + LevelLayout.MinEnemyDistance})");
            }

            foreach (var other in covers)
            {
                // Comparing with the points already accepted covers each pair once. Both points
                // have y = 0, so this is the distance on the ground; a distance exactly equal to
                // the minimum is allowed.
                if (Vector3.Distance(other.Position, position) < LevelLayout.MinCoverSpacing)
                {
                    throw positionNode.Error($"is closer than {LevelLayout.MinCoverSpacing} to another cover point");
                }
            }

            var kind = CoverKind.Names[item.Get("object").AsChoice(CoverKind.Names)];
            // The turn is optional: a missing field gives null, which becomes 0 degrees.
            var yaw = item.Optional("yaw")?.AsFloat(-360f, 360f) ?? 0f;
            covers.Add(new CoverDefinition(position, kind, yaw));
        }

        var walls = new List<WallDefinition>();
        if (file.Optional("walls") is { } wallsNode)
        {
            foreach (var item in Bounded(wallsNode, LevelLayout.MaxWalls, "walls"))
            {
                item.RejectUnknown("position", "size", "yaw");
                var sizeNode = item.Get("size");
                var size = sizeNode.AsVector3();
                // Written as a negated "all positive" so that a NaN component is refused together
                // with zero and negative ones.
                if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                {
                    throw sizeNode.Error("must be positive in every direction");
                }

                // Width and depth share one limit and height has its own; a size exactly at the
                // limit passes.
                if (size.X > LevelLayout.MaxWallLength || size.Z > LevelLayout.MaxWallLength || size.Y > LevelLayout.MaxWallHeight)
                {
                    throw sizeNode.Error($"must be at most {LevelLayout.MaxWallLength} wide and deep and {LevelLayout.MaxWallHeight} high");
                }

                // The floor test looks at the position alone; size and turn play no part in it.
                walls.Add(new WallDefinition(OnFloor(item.Get("position"), floorMin, floorMax), size, item.Optional("yaw")?.AsFloat(-360f, 360f) ?? 0f));
            }
        }

        var props = new List<PropDefinition>();
        if (file.Optional("props") is { } propsNode)
        {
            foreach (var item in Bounded(propsNode, LevelLayout.MaxProps, "props"))
            {
                item.RejectUnknown("kind", "position", "yaw", "scale", "color");
                var kind = PropKind.Names[item.Get("kind").AsChoice(PropKind.Names)];
                // Optional fields fall back to no turn and a scale of 1. A missing colour stays
                // null, which keeps "not given" distinct from any real colour.
                props.Add(new PropDefinition(
                    kind,
                    OnFloor(item.Get("position"), floorMin, floorMax),
                    item.Optional("yaw")?.AsFloat(-360f, 360f) ?? 0f,
                    item.Optional("scale")?.AsFloat(0.25f, 4f) ?? 1f,
                    item.Optional("color") is { } paint ? ColorOf(paint) : null));
            }
        }

        var stars = file.Optional("stars") is { } starsNode ? LoadStarGoals(starsNode) : StarGoal.Defaults;
        // The list stays empty when the level names no kinds. The names are only collected here;
        // LoadAll compares them with the character catalog.
        var enemies = new List<string>();
        if (file.Optional("enemies") is { } enemiesNode)
        {
            var items = enemiesNode.Items();
            // An empty list is refused although a missing field is fine: a level that wants the
            // default enemy leaves the field out. Repeated names are accepted.
            if (items.Count is 0 or > LevelLayout.MaxCovers)
            {
                throw enemiesNode.Error($"must name 1 to {LevelLayout.MaxCovers} kinds of enemy");
            }

            foreach (var item in items)
            {
                enemies.Add(item.AsString());
            }
        }

        return new LevelDefinition
        {
            Enemies = enemies,
            SourceFile = file.File,
            Stars = stars,
            Id = id,
            Number = number,
            Chapter = chapter,
            Time = time,
            PlayerCover = playerCover,
            Covers = covers,
            Walls = walls,
            Props = props,
            FloorMin = floorMin,
            FloorMax = floorMax,
            Theme = theme,
        };
    }

    // Exactly three goals, each a win, a share of health left or a share of the time left; no goal twice.
    private static StarGoal[] LoadStarGoals(ContentNode node)
    {
        // The count is checked first, so the loop below can fill an array of fixed size and the
        // comparison with earlier goals stays small.
        var items = node.Items();
        if (items.Count != LevelStars.StarsPerLevel)
        {
            throw node.Error($"must list {LevelStars.StarsPerLevel} star goals, got {items.Count}");
        }

        var goals = new StarGoal[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // The index of the chosen name is cast straight to the enum, so the list of names and
            // StarGoalKind must keep the same order; a value inserted in only one of them would
            // silently change what level files mean.
            var kind = (StarGoalKind)item.Get("goal").AsChoice(StarGoalNames);
            var goal = new StarGoal { kind = kind };
            if (kind == StarGoalKind.Win)
            {
                // A win has no threshold, so an "atLeast" beside it is refused and not ignored.
                item.RejectUnknown("goal");
            }
            else
            {
                item.RejectUnknown("goal", "atLeast");
                var share = item.Get("atLeast");
                // Health may be asked for in full, a share of 1. The share of time stops at 0.99,
                // because keeping all of it would need a win in which no time has passed.
                goal.atLeast = kind == StarGoalKind.Health ? share.AsFloat(0.01f, 1f) : share.AsFloat(0.01f, 0.99f);
            }

            for (var j = 0; j < i; j++)
            {
                // Two goals of one kind are allowed as long as their texts differ, for example two
                // different shares of health. Goals that would read the same to the player count
                // as duplicates. The message numbers goals from 1.
                if (goals[j].kind == goal.kind && goals[j].Text == goal.Text)
                {
                    throw item.Error($"is the same goal as star goal {j + 1} (\"{goal.Text}\")");
                }
            }

            goals[i] = goal;
        }

        return goals;
    }

    // The items of a list that may hold at most `most` of them: counted before any is read, so a huge list is
    // refused at once.
    private static List<ContentNode> Bounded(ContentNode list, int most, string what)
    {
        var items = list.Items();
        // The limit itself is allowed. An empty list passes too, since walls and props are
        // optional.
        if (items.Count > most)
        {
            throw list.Error($"must list at most {most} {what}, got {items.Count}");
        }

        return items;
    }

    // A corner of the floor, [x, z], inside the limits every floor keeps to.
    private static Vector2 FloorCorner(ContentNode node)
    {
        // Null stands for "not a list", so a wrong type and a wrong number of entries end in the
        // same message.
        var items = node.Element.ValueKind == System.Text.Json.JsonValueKind.Array ? node.Items() : null;
        if (items is null || items.Count != 2)
        {
            throw node.Error("must be a list of two numbers [x, z]");
        }

        var min = LevelLayout.FloorLimitMin;
        var max = LevelLayout.FloorLimitMax;
        // The second number is a z coordinate although it is held in Y; the limits follow the same
        // convention.
        return new Vector2(items[0].AsFloat(min.X, max.X), items[1].AsFloat(min.Y, max.Y));
    }

    /// <summary>
    /// Reads a position and returns it only when it lies on the level's floor. The floor passed in
    /// must be the level's final one, after any floor field has replaced the default.
    /// </summary>
    private static Vector3 OnFloor(ContentNode node, Vector2 min, Vector2 max)
    {
        var p = node.AsVector3();
        if (!Inside(p, min, max))
        {
            throw node.Error($"must lie on the floor (x from {min.X} to {max.X}, z from {min.Y} to {max.Y})");
        }

        // An exact comparison is enough because the value comes straight from the file and not
        // from a calculation.
        if (p.Y != 0f)
        {
            throw node.Error("must stand on the floor (y = 0)");
        }

        return p;
    }

    /// <summary>
    /// The edges count as inside, and the height is ignored. The Y of both corners is compared with
    /// the point's Z. A NaN coordinate in x or z makes a comparison false and so counts as outside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;
}
