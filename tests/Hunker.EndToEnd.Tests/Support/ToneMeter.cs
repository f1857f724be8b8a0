namespace Hunker.EndToEnd.Tests.Support;

/// <summary>Measures a recording: loudness, and how much of it is at one frequency (the Goertzel filter).</summary>
public static class ToneMeter
{
    /// <summary>The root mean square of <paramref name="samples"/> (0 for none).</summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The amplitude of the component of <paramref name="samples"/> at <paramref name="frequency"/>: about the
    /// peak amplitude of a sine at that frequency that fills the window, about 0 for one well away from it.
    /// </summary>
    public static double Amplitude(ReadOnlySpan<float> samples, int sampleRate, double frequency)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / sampleRate);
        double previous = 0, beforePrevious = 0;
        foreach (var s in samples)
        {
            var current = s + (coefficient * previous) - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }

        var power = (previous * previous) + (beforePrevious * beforePrevious) - (coefficient * previous * beforePrevious);
        return 2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length;
    }
}
