using System.Globalization;
using System.Text;
using Hunker.Engine.Storage;

namespace Hunker.Engine.Diagnostics;

/// <summary>
/// The engine's debug log. Each entry becomes one line, "HH:mm:ss.fff LEVEL message", stamped by the
/// time source handed in. Lines go to the console (optional: information to standard output, warnings
/// and errors to standard error) and to a file (optional: opened on the first line, appended to, flushed
/// after every line, so a line costs one small write and a crash loses nothing logged before it). A file
/// that cannot be opened or written (a full disk, say) is given up on with one console warning and kept in
/// <see cref="FileProblem"/> for the run report; logging never throws or waits because of it. The log also
/// counts warnings and errors, keeps the most recent lines in memory and remembers error messages for the run
/// report. All members are thread-safe.
/// </summary>
/// <remarks>
/// A line is put together in a buffer the log keeps and written from there, and the recent lines are kept as
/// their parts (stamp, level, message) and joined only when asked for, so logging a message the caller already
/// holds allocates nothing: the game logs while it plays (an ad refreshing, say) without feeding the collector.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    /// <summary>How many recent lines <see cref="GetRecentLines"/> keeps by default.</summary>
    public const int DefaultRecentCapacity = 200;

    /// <summary>How many error messages are kept for the report; later ones are counted but not kept.</summary>
    public const int MaxKeptErrors = 100;

    private const string StampFormat = "HH:mm:ss.fff";
    private const int StampLength = 12;

    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private readonly bool _useSystemConsole;
    private readonly TextWriter? _standardOutput;
    private readonly TextWriter? _standardError;
    private readonly string? _filePath;
    private readonly IFileSystem _files;
    private readonly Entry[] _recent;
    private readonly List<string> _errors = [];
    private char[] _line = new char[256];
    private int _recentStart;
    private int _recentCount;
    private int _warningCount;
    private int _errorCount;
    private StreamWriter? _file;
    private bool _fileGivenUp;
    private string? _fileProblem;
    private bool _disposed;

    /// <summary>Creates a log that writes to the process console (when <paramref name="writeToConsole"/>)
    /// and to <paramref name="filePath"/> (when given).</summary>
    /// <param name="now">Time source for the line stamps, e.g. the application's wall clock.</param>
    /// <param name="writeToConsole">Whether lines also go to standard output / standard error.</param>
    /// <param name="filePath">Log file, e.g. "&lt;data dir&gt;/debug.log"; null for no file.</param>
    /// <param name="recentCapacity">How many recent lines to keep in memory.</param>
    /// <param name="files">The file system the file is written through; the machine's own when null.</param>
    public DebugLog(Func<DateTime> now, bool writeToConsole = false, string? filePath = null,
        int recentCapacity = DefaultRecentCapacity, IFileSystem? files = null)
        : this(now, null, null, filePath, recentCapacity, files)
    {
        _useSystemConsole = writeToConsole;
    }

    /// <summary>Creates a log whose console lines go to the given writers instead of the process console
    /// (either may be null to drop those lines).</summary>
    public DebugLog(Func<DateTime> now, TextWriter? standardOutput, TextWriter? standardError,
        string? filePath = null, int recentCapacity = DefaultRecentCapacity, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(recentCapacity);
        _now = now;
        _standardOutput = standardOutput;
        _standardError = standardError;
        _filePath = string.IsNullOrEmpty(filePath) ? null : filePath;
        _files = files ?? PhysicalFileSystem.Instance;
        _recent = new Entry[recentCapacity];
    }

    /// <summary>The log file's path, or null when the log has no file.</summary>
    public string? FilePath => _filePath;

    /// <summary>Why the log file was given up on (one line, with the file's path), or null while it is written
    /// (or there is none).</summary>
    public string? FileProblem
    {
        get { lock (_gate) { return _fileProblem; } }
    }

    /// <summary>Number of warnings logged so far.</summary>
    public int WarningCount
    {
        get { lock (_gate) { return _warningCount; } }
    }

    /// <summary>Number of errors logged so far.</summary>
    public int ErrorCount
    {
        get { lock (_gate) { return _errorCount; } }
    }

    /// <summary>Logs information.</summary>
    public void Info(string message) => Write(Level.Info, message, null);

    /// <summary>Logs a warning: something went wrong and was recovered from.</summary>
    public void Warning(string message) => Write(Level.Warning, message, null);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(Level.Error, message, null);

    /// <summary>Logs an error caused by <paramref name="exception"/>. The console shows only the message
    /// line; the file also receives the exception's full details (type, message, stack trace).</summary>
    public void Error(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(Level.Error, message, exception);
    }

    /// <summary>Logs an error that the caller has already told the user about in a line of its own: the file
    /// (with the exception's details), the recent lines and the report's list get it; the console does not,
    /// so the user reads the problem once.</summary>
    public void ErrorNotShown(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(Level.Error, message, exception, toConsole: false);
    }

    /// <summary>Logs an error, with no exception behind it, that the caller has already told the user about in a
    /// line of its own: everything but the console gets it.</summary>
    public void ErrorNotShown(string message) => Write(Level.Error, message, null, toConsole: false);

    /// <summary>The most recent lines, oldest first (a copy).</summary>
    public string[] GetRecentLines()
    {
        lock (_gate)
        {
            var lines = new string[_recentCount];
            for (var i = 0; i < _recentCount; i++)
            {
                var entry = _recent[(_recentStart + i) % _recent.Length];
                lines[i] = new string(Compose(entry.Stamp, entry.Level, entry.Message));
            }

            return lines;
        }
    }

    /// <summary>The messages of the errors logged so far (the first <see cref="MaxKeptErrors"/>), in order,
    /// without time stamps: what the run report lists (a copy).</summary>
    public string[] GetErrors()
    {
        lock (_gate)
        {
            return [.. _errors];
        }
    }

    /// <summary>Closes the log file. Later lines still reach the console and the in-memory list.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }

    private void Write(Level level, string message, Exception? exception, bool toConsole = true)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            var oneLine = ToOneLine(message);
            var stamp = _now();
            var line = Compose(stamp, level, oneLine);

            if (level == Level.Warning)
            {
                _warningCount++;
            }
            else if (level == Level.Error)
            {
                _errorCount++;
                if (_errors.Count < MaxKeptErrors)
                {
                    _errors.Add(oneLine);
                }
            }

            Remember(stamp, level, oneLine);
            if (toConsole)
            {
                WriteConsole(level, line);
            }

            WriteFile(line, exception);
        }
    }

    // "HH:mm:ss.fff LEVEL message" in the log's line buffer, valid until the next line is composed.
    private ReadOnlySpan<char> Compose(DateTime stamp, Level level, string message)
    {
        var name = LevelName(level);
        var length = StampLength + name.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }

        var span = _line.AsSpan();
        stamp.TryFormat(span, out var written, StampFormat, CultureInfo.InvariantCulture);
        name.CopyTo(span[written..]);
        written += name.Length;
        message.CopyTo(span[written..]);
        return span[..(written + message.Length)];
    }

    // A message with line breaks would break the one-entry-per-line format that readers of the log rely
    // on, and other control characters (terminal escapes) have no business on the console.
    private static string ToOneLine(string message)
    {
        var clean = true;
        foreach (var c in message)
        {
            if (char.IsControl(c) && c != '\t')
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return message;
        }

        var builder = new StringBuilder(message.Length);
        var previousWasBreak = false;
        foreach (var c in message)
        {
            var isBreak = c is '\r' or '\n';
            if (isBreak)
            {
                if (!previousWasBreak)
                {
                    builder.Append(' ');
                }
            }
            else
            {
                builder.Append(char.IsControl(c) && c != '\t' ? '?' : c);
            }

            previousWasBreak = isBreak;
        }

        return builder.ToString();
    }

    private static string LevelName(Level level) => level switch
    {
        Level.Warning => " WARNING ",
        Level.Error => " ERROR ",
        _ => " INFO ",
    };

    private void Remember(DateTime stamp, Level level, string message)
    {
        var entry = new Entry(stamp, level, message);
        if (_recentCount < _recent.Length)
        {
            _recent[(_recentStart + _recentCount) % _recent.Length] = entry;
            _recentCount++;
        }
        else
        {
            _recent[_recentStart] = entry;
            _recentStart = (_recentStart + 1) % _recent.Length;
        }
    }

    private void WriteConsole(Level level, ReadOnlySpan<char> line)
    {
        // Standard error is kept for errors, so a run that fails ends with its one line there; information and
        // warnings (a damaged save recovered, no sound device) are the log's running account on standard output.
        var writer = level != Level.Error
            ? (_useSystemConsole ? Console.Out : _standardOutput)
            : (_useSystemConsole ? Console.Error : _standardError);
        if (writer is null)
        {
            return;
        }

        try
        {
            writer.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed console (e.g. a broken pipe) must not stop the program; the file still has the line.
        }
    }

    private void WriteFile(ReadOnlySpan<char> line, Exception? exception)
    {
        if (_filePath is null || _fileGivenUp || _disposed)
        {
            return;
        }

        if (_file is null && !TryOpenFile())
        {
            return;
        }

        try
        {
            _file!.WriteLine(line);
            if (exception is not null)
            {
                _file.WriteLine(exception.ToString());
            }

            _file.Flush();
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex) || ex is ObjectDisposedException)
        {
            GiveUpFile("could not be written", ex);
        }
    }

    private bool TryOpenFile()
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(_filePath!));
            if (!string.IsNullOrEmpty(directory))
            {
                _files.CreateDirectory(directory);
            }

            _file = new StreamWriter(_files.OpenAppend(_filePath!), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            return true;
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex))
        {
            GiveUpFile("could not be opened", ex);
            return false;
        }
    }

    private void GiveUpFile(string what, Exception reason)
    {
        _fileGivenUp = true;
        CloseFile();
        _warningCount++;
        var stamp = _now();
        _fileProblem = ToOneLine($"Debug log file '{_filePath}' {what} ({reason.Message}); logging to the console only.");
        Remember(stamp, Level.Warning, _fileProblem);
        WriteConsole(Level.Warning, Compose(stamp, Level.Warning, _fileProblem));
    }

    private void CloseFile()
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            _file.Dispose();
        }
        catch (Exception ex) when (StorageProblems.IsFileProblem(ex) || ex is ObjectDisposedException)
        {
            // Flushing on close failed; nothing more can be done for the file.
        }

        _file = null;
    }

    private enum Level
    {
        Info,
        Warning,
        Error,
    }

    private readonly record struct Entry(DateTime Stamp, Level Level, string Message);
}
