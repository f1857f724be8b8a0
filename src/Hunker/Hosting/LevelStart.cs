using System.Globalization;
using Hunker.Engine.Timing;

namespace Hunker.Hosting;

/// <summary>
/// Where a level recording's run was when the gameplay scene was loaded for its level, besides the progress: the
/// clock (frames, times, the physics step's phase, the time scale) and the random source's state. A replay sets them
/// again, so the level is numbered, timed and drawn from as it was. One header line:
/// <c>level-start FRAME TIME UNSCALED ACCUMULATOR PHYSICS-STEPS TIME-SCALE RANDOM</c>.
/// </summary>
public sealed record LevelStart(ClockState Clock, ulong Random)
{
    /// <summary>The header word.</summary>
    public const string Key = "level-start";

    /// <summary>The header value.</summary>
    public string Format() => string.Join(
        ' ',
        Clock.FrameCount.ToString(CultureInfo.InvariantCulture),
        Clock.Time.ToString("R", CultureInfo.InvariantCulture),
        Clock.UnscaledTime.ToString("R", CultureInfo.InvariantCulture),
        Clock.FixedAccumulator.ToString("R", CultureInfo.InvariantCulture),
        Clock.FixedStepCount.ToString(CultureInfo.InvariantCulture),
        Clock.TimeScale.ToString("R", CultureInfo.InvariantCulture),
        Random.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads a header value; false when any part of it is missing or not a number in range.</summary>
    public static bool TryParse(string value, out LevelStart? start)
    {
        ArgumentNullException.ThrowIfNull(value);
        start = null;
        var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 7
            || !long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
            || !TryDouble(words[1], out var time)
            || !TryDouble(words[2], out var unscaled)
            || !TryDouble(words[3], out var accumulator)
            || !long.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var physicsSteps)
            || !float.TryParse(words[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var timeScale) || !float.IsFinite(timeScale) || timeScale < 0
            || !ulong.TryParse(words[6], NumberStyles.None, CultureInfo.InvariantCulture, out var random))
        {
            return false;
        }

        start = new LevelStart(new ClockState(frame, time, unscaled, accumulator, physicsSteps, timeScale), random);
        return true;
    }

    private static bool TryDouble(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0;
}
