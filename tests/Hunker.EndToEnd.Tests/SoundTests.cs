using System.Diagnostics;
using Hunker.Engine.Audio;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Raylib;
using Hunker.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Hunker.EndToEnd.Tests;

/// <summary>
/// Sound through the window host's audio device, heard where a person would hear it: a sound server
/// (a PulseAudio null sink of the test's own) whose output is recorded and listened to.
/// </summary>
public sealed class SoundTests(ITestOutputHelper output)
{
    private const int ClipRate = 44100;
    private const double ToneHz = 880;
    private const float ToneSeconds = 0.6f;
    private const float ToneAmplitude = 0.8f;
    private const float Volume = 0.5f;

    // raylib plays a centred sound about 3 dB down in each channel (a sine pan law: 0.6875 of full scale).
    private const double CentrePan = 0.6875;

    // How long the sound server may hold its sink while it takes on the new output, on a busy machine.
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_played_clip_comes_out_of_the_sound_server_at_its_pitch_length_and_volume()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound server is PulseAudio");
        Skip.If(PulseAudioServer.Unavailable is not null, PulseAudioServer.Unavailable);
        using var server = PulseAudioServer.Start();
        using var folder = new TempFolder();
        using var recording = server.Record(folder.File("sink.raw"));

        var clip = AudioClip.FromSamples("tone", ClipRate, 1, Sine(ToneHz, ToneSeconds, ToneAmplitude));
        using (NativeEnvironment.Override("PULSE_SERVER", server.Address))
        using (var log = new DebugLog(() => DateTime.Now))
        {
            using var device = RaylibAudioDevice.Open(log, out var status);
            Assert.True(status == "raylib", $"the device did not open: {string.Join('\n', log.GetRecentLines())}\n--- server ---\n{server.Log}");
            var raylib = Assert.IsType<RaylibAudioDevice>(device);

            // The server holds its sink for a moment while it takes on a new output; play once it runs again.
            var openedAt = recording.SecondsRecorded;
            var waited = RunFrames(device, StallLimit, () => recording.SecondsRecorded >= openedAt + 0.3);
            Assert.True(waited < StallLimit, "the recording stalled once the device opened:\n" + server.Log);

            var handle = device.Play(clip, Volume, 1f, loop: false);
            Assert.NotEqual(0, handle);
            var played = RunFrames(device, TimeSpan.FromSeconds(ToneSeconds + 1.5), () => !device.IsPlaying(handle));
            output.WriteLine($"the voice ended {played.TotalSeconds:0.000} s after it started");
            Assert.InRange(played.TotalSeconds, ToneSeconds - 0.05, ToneSeconds + 0.5);
            Assert.Equal(0, raylib.ActiveVoiceCount);

            // A little more of the loop, so the end of the clip is through the server before recording stops.
            RunFrames(device, TimeSpan.FromSeconds(0.3), () => false);
        }

        var samples = recording.Stop();
        output.WriteLine($"{samples.Length / (double)PulseAudioServer.SampleRate:0.00} s recorded");

        // Windows of about 23 ms: those with the tone are loud at its pitch and quiet a fifth below and above.
        const int window = 1024;
        var toneWindows = 0;
        var loudest = 0.0;
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            var part = samples.AsSpan(start, window);
            var atTone = ToneMeter.Amplitude(part, PulseAudioServer.SampleRate, ToneHz);
            var beside = Math.Max(
                ToneMeter.Amplitude(part, PulseAudioServer.SampleRate, ToneHz * 2 / 3),
                ToneMeter.Amplitude(part, PulseAudioServer.SampleRate, ToneHz * 3 / 2));
            if (atTone > 0.05 && atTone > 10 * beside)
            {
                toneWindows++;
                loudest = Math.Max(loudest, atTone);
            }
        }

        var heardSeconds = toneWindows * window / (double)PulseAudioServer.SampleRate;
        var expected = ToneAmplitude * Volume * CentrePan;
        output.WriteLine($"tone heard for {heardSeconds:0.000} s at amplitude {loudest:0.000} (expected {expected:0.000})");
        Assert.InRange(heardSeconds, ToneSeconds - 0.1, ToneSeconds + 0.1);
        Assert.InRange(loudest, expected * 0.8, expected * 1.2);
    }

    [SkippableTheory]
    [InlineData(true, "raylib")]
    [InlineData(false, "unavailable")]
    public void The_game_plays_through_the_sound_server_and_runs_silent_without_one(bool withServer, string expectedAudio)
    {
        Skip.If(Display.Unavailable is not null, Display.Unavailable);
        Skip.If(withServer && PulseAudioServer.Unavailable is not null, PulseAudioServer.Unavailable);
        Skip.IfNot(OperatingSystem.IsLinux(), "the sound outputs are taken away through PulseAudio's and ALSA's settings");
        using var server = withServer ? PulseAudioServer.Start() : null;
        using var display = Display.Open();
        using var folder = new TempFolder();

        // Without the server nothing else may play either: no ALSA device (an empty configuration has none).
        File.WriteAllText(folder.File("no-devices.conf"), string.Empty);
        var command = display.Show(GameExecutable.Command(folder.Path, "--level", "1", "--consent", "yes", "--quit-after", "1", "--report", "r.json", "--data-dir", "D"))
            .WithVariable("PULSE_SERVER", server?.Address ?? "unix:" + folder.File("no-server"))
            .WithVariable("ALSA_CONFIG_PATH", withServer ? null : folder.File("no-devices.conf"));
        var outcome = ChildProcess.Run(command, GameRun.Timeout);
        var explained = GameRun.Explain(outcome, folder.File("D"));
        output.WriteLine(explained);

        Assert.True(outcome.ExitCode == 0, explained);
        var report = GameReport.Load(folder.File("r.json"));
        Assert.Equal((expectedAudio, "Gameplay"), (report.Audio, report.Scenes[^1]));
        Assert.True(report.Frames > 0, "no frame ran");

        // Running silent is worth one line, not a screenful.
        Assert.True(outcome.StderrLines.Count <= (withServer ? 0 : 1), "standard error:\n" + outcome.Stderr);
    }

    // Runs frames of the game's loop (Update at about 60 per second) until done() or the time is up; returns the time taken.
    private static TimeSpan RunFrames(IAudioDevice device, TimeSpan limit, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !done())
        {
            device.Update(1f / 60f);
            Thread.Sleep(16);
        }

        return clock.Elapsed;
    }

    private static float[] Sine(double frequency, float seconds, float amplitude)
    {
        var samples = new float[(int)(seconds * ClipRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / ClipRate);
        }

        return samples;
    }
}
