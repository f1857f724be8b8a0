using System.Diagnostics;
using System.Globalization;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// A virtual X display of its own for one test, on the first free display number (Xvfb picks it and
/// reports it through -displayfd, so two servers never race for one number). Disposing stops it.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly ChildProcess _process;
    private readonly TempFolder _folder;

    private XvfbServer(ChildProcess process, TempFolder folder, string display)
    {
        _process = process;
        _folder = folder;
        Name = display;
    }

    /// <summary>The display's name for DISPLAY, like ":3".</summary>
    public string Name { get; }

    /// <summary>Starts a server with one screen of <paramref name="screen"/> (width x height x depth).</summary>
    /// <exception cref="InvalidOperationException">It did not start or did not report its display in time.</exception>
    public static XvfbServer Start(string screen = Display.VirtualScreen)
    {
        var folder = new TempFolder("hunker-xvfb-");
        var numberFile = folder.File("display");

        // The shell only opens descriptor 3 on the file and becomes Xvfb, so the process id is the server's.
        // -noreset: by default the server resets when its last client leaves and refuses connections
        // meanwhile, so a program that checks the display and then connects again can find none.
        var process = ChildProcess.Start(new Command("/bin/sh",
            ["-c", "exec Xvfb -displayfd 3 -screen 0 \"$1\" -nolisten tcp -noreset 3>\"$0\"", numberFile, screen]));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (process.HasExited)
            {
                break;
            }

            var text = File.Exists(numberFile) ? File.ReadAllText(numberFile) : string.Empty;
            if (text.EndsWith('\n') && int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                return new XvfbServer(process, folder, ":" + number.ToString(CultureInfo.InvariantCulture));
            }

            Thread.Sleep(50);
        }

        var outcome = process.WaitForExit(TimeSpan.Zero);
        process.Dispose();
        folder.Dispose();
        throw new InvalidOperationException("Xvfb did not start: " + outcome.Describe());
    }

    /// <summary>Stops the server.</summary>
    public void Dispose()
    {
        _process.Dispose();
        _folder.Dispose();
    }
}
