using System.Numerics;

namespace Hunker.Engine.Navigation;

/// <summary>
/// The grid's moves packed as bits along its rows (or its columns), for the pathfinder's straight runs: 64 cells are
/// looked at in one step instead of one. For each line and each way along it there is a bit per cell for "can step
/// on" and one for "a run arriving here must stop", that is, a side turn the cell behind could not have taken
/// diagonally (see <see cref="NavPathfinder"/>).
/// </summary>
internal sealed class NavScanLines
{
    private readonly ulong[] _canForward;
    private readonly ulong[] _stopForward;
    private readonly ulong[] _canBackward;
    private readonly ulong[] _stopBackward;
    private readonly int _wordsPerLine;

    private NavScanLines(int lines, int length)
    {
        _wordsPerLine = (length + 63) >> 6;
        var words = lines * _wordsPerLine;
        _canForward = new ulong[words];
        _stopForward = new ulong[words];
        _canBackward = new ulong[words];
        _stopBackward = new ulong[words];
    }

    /// <summary>The rows, forwards being east: a run stops where a cell can turn north (south) but the cell behind could not step north-east (south-east).</summary>
    public static NavScanLines Rows(NavGrid grid) =>
        Build(grid, grid.Rows, grid.Columns, (line, position) => (line * grid.Columns) + position, 1,
            NavGrid.East, NavGrid.West, NavGrid.North, NavGrid.South,
            NavGrid.NorthEast, NavGrid.SouthEast, NavGrid.NorthWest, NavGrid.SouthWest);

    /// <summary>The columns, forwards being north: a run stops where a cell can turn east (west) but the cell behind could not step north-east (north-west).</summary>
    public static NavScanLines Columns(NavGrid grid) =>
        Build(grid, grid.Columns, grid.Rows, (line, position) => (position * grid.Columns) + line, grid.Columns,
            NavGrid.North, NavGrid.South, NavGrid.East, NavGrid.West,
            NavGrid.NorthEast, NavGrid.NorthWest, NavGrid.SouthEast, NavGrid.SouthWest);

    /// <summary>
    /// Where a run from <paramref name="from"/> along line <paramref name="line"/> stops: the first cell past it that
    /// must stop a run, or <paramref name="goal"/> (a position on this line, or -1) if that comes first; -1 when the
    /// run is blocked before either.
    /// </summary>
    public int RunForward(int line, int from, int goal)
    {
        var blocked = FirstClear(_canForward, line, from);
        var stop = from + 1 < _wordsPerLine << 6 ? FirstSet(_stopForward, line, from + 1) : int.MaxValue;
        if (goal > from && goal < stop)
        {
            stop = goal;
        }

        return stop <= blocked ? stop : -1;
    }

    /// <summary>As <see cref="RunForward"/>, the other way along the line.</summary>
    public int RunBackward(int line, int from, int goal)
    {
        var blocked = LastClear(_canBackward, line, from);
        var stop = from > 0 ? LastSet(_stopBackward, line, from - 1) : -1;
        if (goal >= 0 && goal < from && goal > stop)
        {
            stop = goal;
        }

        return stop >= 0 && stop >= blocked ? stop : -1;
    }

    private static NavScanLines Build(
        NavGrid grid, int lines, int length, Func<int, int, int> cellAt, int stride,
        byte forward, byte backward, byte left, byte right,
        byte leftForward, byte rightForward, byte leftBackward, byte rightBackward)
    {
        var result = new NavScanLines(lines, length);
        for (var line = 0; line < lines; line++)
        {
            var first = line * result._wordsPerLine;
            for (var position = 0; position < length; position++)
            {
                var cell = cellAt(line, position);
                var moves = grid.MovesOf(cell);
                var word = first + (position >> 6);
                var bit = 1UL << (position & 63);
                if ((moves & forward) != 0)
                {
                    result._canForward[word] |= bit;
                }

                if ((moves & backward) != 0)
                {
                    result._canBackward[word] |= bit;
                }

                if (position > 0)
                {
                    var behind = grid.MovesOf(cell - stride);
                    if (((moves & left) != 0 && (behind & leftForward) == 0) || ((moves & right) != 0 && (behind & rightForward) == 0))
                    {
                        result._stopForward[word] |= bit;
                    }
                }

                if (position < length - 1)
                {
                    var behind = grid.MovesOf(cell + stride);
                    if (((moves & left) != 0 && (behind & leftBackward) == 0) || ((moves & right) != 0 && (behind & rightBackward) == 0))
                    {
                        result._stopBackward[word] |= bit;
                    }
                }
            }
        }

        return result;
    }

    private int FirstSet(ulong[] bits, int line, int from)
    {
        var start = line * _wordsPerLine;
        var w = start + (from >> 6);
        var end = start + _wordsPerLine;
        var word = bits[w] & (ulong.MaxValue << (from & 63));
        while (word == 0)
        {
            if (++w == end)
            {
                return int.MaxValue;
            }

            word = bits[w];
        }

        return ((w - start) << 6) + BitOperations.TrailingZeroCount(word);
    }

    // The padding past a line's end is clear, so a run always finds where it is blocked.
    private int FirstClear(ulong[] bits, int line, int from)
    {
        var start = line * _wordsPerLine;
        var w = start + (from >> 6);
        var word = ~bits[w] & (ulong.MaxValue << (from & 63));
        while (word == 0)
        {
            word = ~bits[++w];
        }

        return ((w - start) << 6) + BitOperations.TrailingZeroCount(word);
    }

    private int LastSet(ulong[] bits, int line, int from)
    {
        var start = line * _wordsPerLine;
        var w = start + (from >> 6);
        var word = bits[w] & (ulong.MaxValue >> (63 - (from & 63)));
        while (word == 0)
        {
            if (w == start)
            {
                return -1;
            }

            word = bits[--w];
        }

        return ((w - start) << 6) + 63 - BitOperations.LeadingZeroCount(word);
    }

    // A line's first cell can never step backwards, so a run always finds where it is blocked.
    private int LastClear(ulong[] bits, int line, int from)
    {
        var start = line * _wordsPerLine;
        var w = start + (from >> 6);
        var word = ~bits[w] & (ulong.MaxValue >> (63 - (from & 63)));
        while (word == 0)
        {
            word = ~bits[--w];
        }

        return ((w - start) << 6) + 63 - BitOperations.LeadingZeroCount(word);
    }
}
