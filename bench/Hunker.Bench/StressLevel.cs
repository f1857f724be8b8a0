using System.Globalization;
using System.Numerics;
using Hunker.Game.Scenes.Content;

namespace Hunker.Bench;

/// <summary>
/// A level built in code for the stress cases: a field of cover points in rows, one more than the enemies
/// wanted (the roster spawns one enemy fewer than there are points), laid out like a shipped level along +z
/// with the player's cover at the origin, and a floor that grows with the field.
/// </summary>
public static class StressLevel
{
    // Sandbags are 2 wide and 0.8 deep: columns 3.5 apart leave lanes between them, rows 3 apart leave aisles.
    private const float ColumnSpacing = 3.5f;
    private const float RowSpacing = 3f;
    private const float FirstRow = 10f;
    private const float Margin = 6f;

    /// <summary>A level of <paramref name="enemies"/> enemies in the looks of <paramref name="theme"/>.</summary>
    public static LevelDefinition Create(int enemies, ThemeDefinition theme)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(enemies, 1);
        var points = enemies + 1;
        var columns = Math.Max(4, (int)MathF.Ceiling(MathF.Sqrt(points * 2f)));
        var rows = (points + columns - 1) / columns;
        var covers = new List<CoverDefinition>(points);
        for (var i = 0; i < points; i++)
        {
            var column = i % columns;
            var row = i / columns;

            // Columns sit either side of x = 0, so the enemies' spawn point (on x = 0) stays in a lane.
            var x = (column - ((columns - 1) / 2f)) * ColumnSpacing;
            covers.Add(new CoverDefinition(new Vector3(x, 0f, FirstRow + (row * RowSpacing)), "sandbags", 0f));
        }

        var halfWidth = (columns * ColumnSpacing / 2f) + Margin;
        var depth = MathF.Max(FirstRow + (rows * RowSpacing) + Margin, LevelLayout.EnemySpawn.Z + Margin);
        return new LevelDefinition
        {
            Id = string.Create(CultureInfo.InvariantCulture, $"stress-{enemies}"),
            Number = 1,
            Chapter = 0,
            Time = 600,
            PlayerCover = Vector3.Zero,
            Covers = covers,
            Walls = [],
            Props = [],
            FloorMin = new Vector2(-halfWidth, LevelLayout.PlayerStart.Z - 4f),
            FloorMax = new Vector2(halfWidth, depth),
            Theme = theme,
        };
    }
}
