namespace Hunker.Engine.Storage;

/// <summary>
/// A file system over another (the real one by default) that fails the way a troubled disk does: set
/// <see cref="Fault"/> and every operation that writes throws the exception the platform throws for that problem;
/// set <see cref="FreeBytes"/> and the disk fills up as files are written, the write that does not fit putting
/// down what fits and then failing as a full disk does. Reads always work. For tests and benchmarks; thread-safe.
/// </summary>
/// <remarks>
/// A full disk still renames, deletes and makes folders (they need no room for data), as a real one mostly does;
/// any other fault fails those as well. A stream opened for appending checks the fault at each write, so a disk
/// that fills while a log holds its file open fails that log's next write.
/// </remarks>
public sealed class FaultInjectingFileSystem : IFileSystem
{
    private readonly IFileSystem _inner;
    private readonly object _gate = new();
    private StorageProblem? _fault;
    private long? _freeBytes;
    private int? _failuresUntilCleared;
    private int _writeAttempts;
    private int _failedWrites;

    /// <summary>Creates the file system over <paramref name="inner"/>, or over the real one.</summary>
    public FaultInjectingFileSystem(IFileSystem? inner = null)
    {
        _inner = inner ?? PhysicalFileSystem.Instance;
    }

    /// <summary>The problem every write meets while set; null for none.</summary>
    public StorageProblem? Fault
    {
        get { lock (_gate) { return _fault; } }
        set { lock (_gate) { _fault = value; } }
    }

    /// <summary>Bytes that can still be written before the disk is full; null for no limit. Writing lowers it;
    /// deleting does not raise it (set it again to free space).</summary>
    public long? FreeBytes
    {
        get { lock (_gate) { return _freeBytes; } }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value ?? 0);
            lock (_gate) { _freeBytes = value; }
        }
    }

    /// <summary>When set, <see cref="Fault"/> clears itself once this many more writes of file contents have failed
    /// for it: a disk on which the player makes room, a folder that comes back.</summary>
    public int? FailuresUntilCleared
    {
        get { lock (_gate) { return _failuresUntilCleared; } }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value ?? 1);
            lock (_gate) { _failuresUntilCleared = value; }
        }
    }

    /// <summary>Writes of file contents tried so far (whole-file writes and appends), failed ones included.</summary>
    public int WriteAttempts
    {
        get { lock (_gate) { return _writeAttempts; } }
    }

    /// <summary>Writes of file contents that failed.</summary>
    public int FailedWrites
    {
        get { lock (_gate) { return _failedWrites; } }
    }

    /// <inheritdoc />
    public bool FileExists(string path) => _inner.FileExists(path);

    /// <inheritdoc />
    public IReadOnlyList<string> FindFiles(string folder, string pattern) => _inner.FindFiles(folder, pattern);

    /// <inheritdoc />
    public bool DirectoryExists(string path) => _inner.DirectoryExists(path);

    /// <inheritdoc />
    public void CreateDirectory(string path)
    {
        ThrowUnlessRoomIsAllThatLacks(path);
        _inner.CreateDirectory(path);
    }

    /// <inheritdoc />
    public byte[] ReadAllBytes(string path) => _inner.ReadAllBytes(path);

    /// <inheritdoc />
    public void WriteFile(string path, ReadOnlySpan<byte> contents)
    {
        var fits = Reserve(path, contents.Length, out var failure);
        if (failure is not null && fits < 0)
        {
            throw failure;
        }

        // A full disk still creates the file and puts down what fits before it fails.
        _inner.WriteFile(path, contents[..(int)Math.Min(fits, contents.Length)]);
        if (failure is not null)
        {
            throw failure;
        }
    }

    /// <inheritdoc />
    public void ReplaceFile(string source, string destination, string backup)
    {
        ThrowUnlessRoomIsAllThatLacks(destination);
        _inner.ReplaceFile(source, destination, backup);
    }

    /// <inheritdoc />
    public void MoveFile(string source, string destination, bool overwrite)
    {
        ThrowUnlessRoomIsAllThatLacks(destination);
        _inner.MoveFile(source, destination, overwrite);
    }

    /// <inheritdoc />
    public void MoveDirectory(string source, string destination)
    {
        ThrowUnlessRoomIsAllThatLacks(destination);
        _inner.MoveDirectory(source, destination);
    }

    /// <inheritdoc />
    public void DeleteFile(string path)
    {
        ThrowUnlessRoomIsAllThatLacks(path);
        _inner.DeleteFile(path);
    }

    /// <inheritdoc />
    public Stream OpenAppend(string path)
    {
        ThrowUnlessRoomIsAllThatLacks(path);
        return new AppendStream(this, path, _inner.OpenAppend(path));
    }

    // Operations that need no room for data fail only for faults other than a full disk.
    private void ThrowUnlessRoomIsAllThatLacks(string path)
    {
        var fault = Fault;
        if (fault is { } problem && problem != StorageProblem.DiskFull)
        {
            throw StorageProblems.CreateException(problem, path);
        }
    }

    // Books a write of `length` bytes: returns how many may be written and, when not all, the failure to throw
    // after them; -1 when nothing may be written at all (a fault other than a full disk).
    private long Reserve(string path, long length, out Exception? failure)
    {
        lock (_gate)
        {
            _writeAttempts++;
            failure = null;
            if (_fault is { } problem)
            {
                _failedWrites++;
                if (_failuresUntilCleared is { } left)
                {
                    _failuresUntilCleared = left > 1 ? left - 1 : null;
                    _fault = left > 1 ? _fault : null;
                }

                failure = StorageProblems.CreateException(problem, path);
                return problem == StorageProblem.DiskFull ? 0 : -1;
            }

            if (_freeBytes is not { } free || free >= length)
            {
                _freeBytes -= length;
                return length;
            }

            _failedWrites++;
            _freeBytes = 0;
            failure = StorageProblems.CreateException(StorageProblem.DiskFull, path);
            return free;
        }
    }

    /// <summary>A stream that books every write with its file system before passing on what fits.</summary>
    private sealed class AppendStream(FaultInjectingFileSystem owner, string path, Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => inner.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var fits = owner.Reserve(path, buffer.Length, out var failure);
            if (fits > 0)
            {
                inner.Write(buffer[..(int)fits]);
                inner.Flush();
            }

            if (failure is not null)
            {
                throw failure;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
