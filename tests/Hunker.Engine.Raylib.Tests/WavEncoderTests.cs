/*
 * Encodes a short stereo clip and reads the bytes back at their fixed offsets in the 44-byte WAV
 * header, then the samples after it. Both values of the pinned flag must give the same content.
 */
using System.Buffers.Binary;
using System.Text;
using Hunker.Engine.Audio;

namespace Hunker.Engine.Raylib.Tests;

public sealed class WavEncoderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_becomes_a_sixteen_bit_pcm_file_with_its_rate_and_channels(bool pinned)
    {
        // Six interleaved values make three stereo frames; 2 is out of range on purpose, to show
        // clamping.
        var clip = AudioClip.FromSamples("tone", 22050, 2, [0f, 1f, -1f, 0.5f, 2f, -0.25f]);

        var wav = WavEncoder.Encode(clip, pinned);

        Assert.Equal(44 + (6 * 2), wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes a second: 22050 frames of 2 channels at 2 bytes each, 88200.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2)))).ToArray();
        // Samples scale by 32767 and round: 0.5 gives 16383.5, stored as 16384, and -0.25 gives
        // -8191.75, stored as -8192. The 2 is held at 32767, and -1 becomes -32767, not -32768.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, 16384, short.MaxValue, -8192 }, samples);
    }
}
