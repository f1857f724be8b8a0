using System.Buffers.Binary;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>A running recording of a sound server's sink (parecord writing raw mono 16-bit samples to a file).</summary>
public sealed class SinkRecording : IDisposable
{
    private const int InterruptSignal = 2;

    private readonly ChildProcess _recorder;
    private readonly string _path;

    internal SinkRecording(ChildProcess recorder, string path)
    {
        _recorder = recorder;
        _path = path;
    }

    /// <summary>Seconds of sound recorded so far.</summary>
    public double SecondsRecorded => File.Exists(_path) ? new FileInfo(_path).Length / 2.0 / PulseAudioServer.SampleRate : 0;

    /// <summary>
    /// Ends the recording the way Ctrl+C does (parecord writes out what it holds and exits) and returns
    /// the samples, scaled to [-1, 1].
    /// </summary>
    public float[] Stop()
    {
        NativeEnvironment.Signal(_recorder.Id, InterruptSignal);
        _recorder.WaitForExit(TimeSpan.FromSeconds(5));
        var bytes = File.ReadAllBytes(_path);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        }

        return samples;
    }

    /// <summary>Kills the recorder if it is still running.</summary>
    public void Dispose() => _recorder.Dispose();
}
