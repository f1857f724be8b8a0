using System.Buffers.Binary;
using Hunker.Engine.Audio;

namespace Hunker.Engine.Raylib;

/// <summary>
/// Turns an <see cref="AudioClip"/> into the bytes of a 16-bit PCM WAV file, the one format raylib
/// loads from memory both as a whole sound and as a stream.
/// </summary>
internal static class WavEncoder
{
    private const int HeaderSize = 44;

    /// <summary>
    /// Encodes <paramref name="clip"/>. With <paramref name="pinned"/> the array lives on the pinned
    /// heap, so native code may keep reading it after the call that handed it over returns (raylib's
    /// music streams decode from the caller's memory while they play).
    /// </summary>
    public static byte[] Encode(AudioClip clip, bool pinned)
    {
        var samples = clip.Samples;
        var dataSize = samples.Length * sizeof(short);
        var bytes = GC.AllocateUninitializedArray<byte>(HeaderSize + dataSize, pinned);
        var span = bytes.AsSpan();
        var blockAlign = clip.Channels * sizeof(short);

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var data = span[HeaderSize..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clips hold samples in [-1, 1] already; the clamp guards the rounding at the ends.
            var value = (int)MathF.Round(samples[i] * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)Math.Clamp(value, short.MinValue, short.MaxValue));
        }

        return bytes;
    }
}
