namespace Hunker.Game.Tests.Support;

/// <summary>Checks the times of a gun's shots against its fire rate.</summary>
internal static class Cadence
{
    // Frame times add up floats; this much is rounding, not timing.
    private const double Slack = 1e-4;

    /// <summary>
    /// Shots at <paramref name="times"/> keep to <paramref name="fireRate"/> at frames of <paramref name="frame"/>:
    /// every interval is within one frame of it (a shot lands on a frame) and their mean within half a frame.
    /// </summary>
    public static void AssertKeeps(IReadOnlyList<double> times, float fireRate, float frame)
    {
        Assert.True(times.Count >= 10, $"only {times.Count} shots");
        for (var i = 1; i < times.Count; i++)
        {
            Assert.InRange(times[i] - times[i - 1], fireRate - frame - Slack, fireRate + frame + Slack);
        }

        var mean = (times[^1] - times[0]) / (times.Count - 1);
        Assert.InRange(mean, fireRate - (frame / 2), fireRate + (frame / 2));
    }
}
