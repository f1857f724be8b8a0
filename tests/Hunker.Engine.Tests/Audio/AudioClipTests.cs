/*
 * Checks what AudioClip.FromSamples accepts and what it keeps: the length arithmetic, the clamping
 * and copying of samples, and the refusals with their messages.
 */
using Hunker.Engine.Audio;

namespace Hunker.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Length_counts_frames_not_samples_and_the_clip_owns_a_clipped_copy()
    {
        float[] samples = [0f, 0.5f, 2f, -3f, 0.25f, -0.25f];

        // Six samples in 2 channels make 3 frames, and 3 frames at 4 per second last 0.75 s.
        // Values beyond the range -1 to 1 are clamped, so 2 becomes 1 and -3 becomes -1.
        var clip = AudioClip.FromSamples("stereo", 4, 2, samples);
        // Changes the caller's array after the clip is made; the first sample must still read 0.
        samples[0] = 1f;

        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.75f, clip.Length);
        Assert.Equal([0f, 0.5f, 1f, -1f, 0.25f, -0.25f], clip.Samples.ToArray());
    }

    /// <summary>
    /// Each row breaks one rule only: three samples do fill a frame of 3 channels, so the second
    /// row fails on the channel count alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, "sample rate must be positive, not 0")]
    [InlineData(44100, 3, 3, "must have 1 or 2 channels, not 3")]
    [InlineData(44100, 2, 3, "3 samples do not make whole frames of 2 channels")]
    public void Bad_format_is_refused_with_a_clear_message(int rate, int channels, int count, string message)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("click", rate, channels, new float[count]));

        // Compares the start only, because ArgumentException can append the parameter name to its
        // message.
        Assert.StartsWith($"Audio clip 'click': {message}.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Non_finite_sample_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("click", 100, 1, [0f, float.NaN]));

        Assert.StartsWith("Audio clip 'click': sample 1 is NaN; samples must be finite numbers.", error.Message, StringComparison.Ordinal);
    }
}
