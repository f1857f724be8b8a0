using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Hunker.EndToEnd.Tests.Support;

/// <summary>
/// A child process with its standard output and error captured as it runs. Waiting past a deadline kills
/// it and everything it started; disposing kills whatever is still running, so no test leaves a process behind.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TaskCompletionSource _stdoutClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _stderrClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The process id.</summary>
    public int Id => _process.Id;

    /// <summary>Whether the process has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>What the process printed on standard output so far.</summary>
    public string Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    /// <summary>What the process printed on standard error so far.</summary>
    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>Starts <paramref name="command"/> with no standard input.</summary>
    /// <exception cref="InvalidOperationException">The program could not be started (not installed, not executable).</exception>
    public static ChildProcess Start(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var info = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = command.WorkingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var argument in command.Arguments)
        {
            info.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in command.Environment)
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        var process = new Process { StartInfo = info };
        var child = new ChildProcess(process);
        process.OutputDataReceived += (_, e) => child.Append(child._stdout, child._stdoutClosed, e.Data);
        process.ErrorDataReceived += (_, e) => child.Append(child._stderr, child._stderrClosed, e.Data);
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            process.Dispose();
            throw new InvalidOperationException($"cannot start {command}: {e.Message}", e);
        }

        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Starts <paramref name="command"/> and waits for it to end, killing it after <paramref name="timeout"/>.</summary>
    public static ProcessOutcome Run(Command command, TimeSpan timeout)
    {
        using var child = Start(command);
        return child.WaitForExit(timeout);
    }

    /// <summary>
    /// Waits for the process to end. When it has not ended within <paramref name="timeout"/> it is killed
    /// with everything it started, and the outcome says it timed out.
    /// </summary>
    public ProcessOutcome WaitForExit(TimeSpan timeout)
    {
        var timedOut = !_process.WaitForExit(timeout);
        if (timedOut)
        {
            Kill();
        }

        // What it printed last is read once its output streams close; a process it left behind that still
        // holds them open is not waited for long.
        _process.WaitForExit(TimeSpan.FromSeconds(10));
        _stdoutClosed.Task.Wait(TimeSpan.FromSeconds(5));
        _stderrClosed.Task.Wait(TimeSpan.FromSeconds(5));
        return new ProcessOutcome(timedOut ? -1 : _process.ExitCode, Stdout, Stderr, timedOut, _clock.Elapsed);
    }

    /// <summary>Kills the process and everything it started, if it is still running.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
        catch (Win32Exception)
        {
            // It ended meanwhile, or a child of it could not be reached; nothing more can be done.
        }
    }

    /// <summary>Kills the process if it is still running and releases it.</summary>
    public void Dispose()
    {
        Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }

    private void Append(StringBuilder into, TaskCompletionSource closed, string? line)
    {
        if (line is null)
        {
            closed.TrySetResult();
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }
}
