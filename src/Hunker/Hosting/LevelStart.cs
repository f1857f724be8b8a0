using System.Globalization;
using System.Text;
using Hunker.Engine.Timing;

namespace Hunker.Hosting;

/// <summary>
/// Where a level recording's run was when its level began, besides the progress: the clock (frames, times, the
/// physics step's phase, the time scale), the random source's state and the loadout the level inherited (the
/// weapons on the cards, and as bits by weapon index the weapons placed or offered already). A replay sets them
/// again, so the level is numbered, timed, drawn and chosen from as it was. One header line:
/// <c>level-start FRAME TIME UNSCALED ACCUMULATOR PHYSICS-STEPS TIME-SCALE RANDOM PLACED [WEAPON ...]</c>.
/// </summary>
public sealed record LevelStart(ClockState Clock, ulong Random, ulong Placed, IReadOnlyList<int> Loadout)
{
    /// <summary>The header word.</summary>
    public const string Key = "level-start";

    /// <summary>The header value.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.Append(Int(Clock.FrameCount)).Append(' ')
            .Append(Clock.Time.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(Clock.UnscaledTime.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(Clock.FixedAccumulator.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(Int(Clock.FixedStepCount)).Append(' ')
            .Append(Clock.TimeScale.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(Random.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(Placed.ToString(CultureInfo.InvariantCulture));
        foreach (var weapon in Loadout)
        {
            text.Append(' ').Append(weapon.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>Reads a header value; false when any part of it is missing or not a number in range.</summary>
    public static bool TryParse(string value, out LevelStart? start)
    {
        ArgumentNullException.ThrowIfNull(value);
        start = null;
        var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 8
            || !long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
            || !TryDouble(words[1], out var time)
            || !TryDouble(words[2], out var unscaled)
            || !TryDouble(words[3], out var accumulator)
            || !long.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var physicsSteps)
            || !float.TryParse(words[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var timeScale) || !float.IsFinite(timeScale) || timeScale < 0
            || !ulong.TryParse(words[6], NumberStyles.None, CultureInfo.InvariantCulture, out var random)
            || !ulong.TryParse(words[7], NumberStyles.None, CultureInfo.InvariantCulture, out var placed))
        {
            return false;
        }

        var loadout = new int[words.Length - 8];
        for (var i = 0; i < loadout.Length; i++)
        {
            if (!int.TryParse(words[8 + i], NumberStyles.None, CultureInfo.InvariantCulture, out loadout[i]))
            {
                return false;
            }
        }

        start = new LevelStart(new ClockState(frame, time, unscaled, accumulator, physicsSteps, timeScale), random, placed, loadout);
        return true;
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryDouble(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0;
}
