using System.Diagnostics;
using System.Globalization;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// A PulseAudio server of its own for one test: a private runtime folder and socket, anonymous access,
/// and one null sink (mono, 44.1 kHz) whose monitor source records whatever is played to it. It does
/// not touch a server the machine may already run. Disposing stops it and removes its folder.
/// </summary>
public sealed class PulseAudioServer : IDisposable
{
    /// <summary>The null sink's name; it is the server's default sink.</summary>
    public const string SinkName = "e2e_null";

    /// <summary>The sample rate of the sink and of recordings.</summary>
    public const int SampleRate = 44100;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly ChildProcess _process;
    private readonly TempFolder _folder;

    private ChildProcess? _silence;

    private PulseAudioServer(ChildProcess process, TempFolder folder)
    {
        _process = process;
        _folder = folder;
    }

    /// <summary>The server's address, for PULSE_SERVER.</summary>
    public string Address => "unix:" + _folder.File("native");

    /// <summary>What the server has logged so far.</summary>
    public string Log => _process.Stderr;

    /// <summary>Why no server can be started here (the programs are missing), or null when one can.</summary>
    public static string? Unavailable => Tools.Missing("pulseaudio", "pactl", "parecord") is { } missing
        ? $"no sound server to record from: {missing} (apt-get install pulseaudio pulseaudio-utils)"
        : null;

    /// <summary>Starts a server and waits until it answers.</summary>
    /// <exception cref="InvalidOperationException">It did not start or did not answer in time.</exception>
    public static PulseAudioServer Start()
    {
        var folder = new TempFolder("hunker-pulse-");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var socket = folder.File("native");
        var command = new Command("pulseaudio",
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            $"--load=module-null-sink sink_name={SinkName} rate={SampleRate} channels=1",
        ])
        {
            // Everything the server reads or writes stays in its folder.
            Environment = new Dictionary<string, string?>
            {
                ["HOME"] = folder.Path,
                ["XDG_RUNTIME_DIR"] = folder.Path,
                ["XDG_CONFIG_HOME"] = folder.File("config"),
                ["PULSE_RUNTIME_PATH"] = folder.File("runtime"),
                ["PULSE_STATE_PATH"] = folder.File("state"),
                ["PULSE_SERVER"] = null,
                ["DISPLAY"] = null,
            },
        };
        ChildProcess process;
        try
        {
            process = ChildProcess.Start(command);
        }
        catch
        {
            folder.Dispose();
            throw;
        }

        var server = new PulseAudioServer(process, folder);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout && !process.HasExited)
        {
            if (File.Exists(socket) && server.Control(TimeSpan.FromSeconds(5), "info").ExitCode == 0)
            {
                try
                {
                    server.StartSilence();
                }
                catch
                {
                    server.Dispose();
                    throw;
                }

                return server;
            }

            Thread.Sleep(100);
        }

        var log = process.Stderr;
        server.Dispose();
        throw new InvalidOperationException("pulseaudio did not start:\n" + log);
    }

    // A null sink with nothing playing renders in long blocks, so a stream that starts then waits up to two
    // seconds for its first sound and the monitor skips the quiet stretch. A stream of silence at a short
    // latency keeps the sink running as a sound card does: what is played is heard within milliseconds.
    private void StartSilence()
    {
        _silence = ChildProcess.Start(new Command("/bin/sh",
        [
            "-c", "exec pacat --playback --raw --format=s16le --rate=\"$0\" --channels=1 --latency-msec=20 </dev/zero",
            SampleRate.ToString(CultureInfo.InvariantCulture),
        ]).WithVariable("PULSE_SERVER", Address));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout && !_silence.HasExited)
        {
            var streams = Control(TimeSpan.FromSeconds(5), "list", "short", "sink-inputs");
            if (streams.ExitCode == 0 && streams.Stdout.Trim().Length > 0)
            {
                return;
            }

            Thread.Sleep(50);
        }

        throw new InvalidOperationException("pacat did not start playing silence: " + _silence.WaitForExit(TimeSpan.Zero).Describe());
    }

    /// <summary>Runs pactl against this server with <paramref name="arguments"/>.</summary>
    public ProcessOutcome Control(TimeSpan timeout, params string[] arguments) =>
        ChildProcess.Run(new Command("pactl", arguments).WithVariable("PULSE_SERVER", Address), timeout);

    /// <summary>
    /// Starts recording the null sink's monitor as raw mono 16-bit samples into <paramref name="path"/>,
    /// and waits until the server has the recording stream, so nothing played afterwards is missed.
    /// </summary>
    public SinkRecording Record(string path)
    {
        // parecord writes to its standard output, redirected to the file by the shell, which it then becomes:
        // handed the file's name instead, it loses stretches of the recording now and then.
        var recorder = ChildProcess.Start(new Command("/bin/sh",
        [
            "-c", "exec parecord --raw --format=s16le --rate=\"$1\" --channels=1 --latency-msec=100 --device=\"$2\" >\"$0\"",
            path, SampleRate.ToString(CultureInfo.InvariantCulture), SinkName + ".monitor",
        ]).WithVariable("PULSE_SERVER", Address));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout && !recorder.HasExited)
        {
            var streams = Control(TimeSpan.FromSeconds(5), "list", "short", "source-outputs");
            if (streams.ExitCode == 0 && streams.Stdout.Trim().Length > 0)
            {
                return new SinkRecording(recorder, path);
            }

            Thread.Sleep(50);
        }

        var outcome = recorder.WaitForExit(TimeSpan.Zero);
        recorder.Dispose();
        throw new InvalidOperationException("parecord did not start recording: " + outcome.Describe());
    }

    /// <summary>Stops the server and removes its folder.</summary>
    public void Dispose()
    {
        _silence?.Dispose();
        _process.Dispose();
        _folder.Dispose();
    }
}
