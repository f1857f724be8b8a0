using System.Globalization;

namespace Hunker.Engine.Content.Fuzzing;

/// <summary>
/// Feeds damaged copies of a content folder's files to its loaders and checks that each copy either loads or is
/// refused with a <see cref="ContentException"/> of one line naming a file, never anything else. The folder is
/// copied once to a folder of its own; each case mutates one file of the copy (the files take turns), loads
/// through a new <see cref="ResourceStore"/> and puts the file back. A case is fixed by the seed and its number,
/// so any one case can be run again alone.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    private readonly string _copy;
    private readonly Action<ResourceStore, string> _load;
    private readonly List<string> _files = [];
    private readonly List<byte[]> _originals = [];

    /// <summary>
    /// Copies <paramref name="contentRoot"/>; <paramref name="load"/> loads what a program loads from a store, and
    /// is told the resource path of the file mutated (it may stand in unchanged values for files that do not
    /// depend on it).
    /// </summary>
    public ContentFuzzer(string contentRoot, Action<ResourceStore, string> load)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(load);
        _load = load;
        _copy = Directory.CreateTempSubdirectory("hunker-fuzz-").FullName;
        var root = Path.GetFullPath(contentRoot);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file);
            var target = Path.Combine(_copy, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            if (relative.EndsWith(".json", StringComparison.Ordinal))
            {
                _files.Add(relative[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/'));
                _originals.Add(File.ReadAllBytes(file));
            }
        }
    }

    /// <summary>The resource paths of the files mutated, in the order they take turns.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>Runs cases <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1.</summary>
    /// <param name="seed">Seeds every mutation.</param>
    /// <param name="first">Number of the first case.</param>
    /// <param name="count">How many cases.</param>
    /// <param name="keepFailures">A folder to write each failing input into, or null.</param>
    public ContentFuzzReport Run(ulong seed, int first, int count, string? keepFailures = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var report = new ContentFuzzReport();
        for (var i = first; i < first + count; i++)
        {
            var (mutation, problem) = RunCase(seed, i);
            if (problem is null)
            {
                continue;
            }

            var file = _files[i % _files.Count];
            report.Failures.Add(string.Create(CultureInfo.InvariantCulture, $"case {i} of seed {seed} (content/{file}.json, {mutation.Description}): {problem}"));
            if (keepFailures is not null)
            {
                Directory.CreateDirectory(keepFailures);
                File.WriteAllBytes(Path.Combine(keepFailures, string.Create(CultureInfo.InvariantCulture, $"case-{i}-{file.Replace('/', '-')}.json")), mutation.Bytes);
            }
        }

        report.Cases = count;
        return report;

        (ContentMutation Mutation, string? Problem) RunCase(ulong seed, int index)
        {
            var slot = index % _files.Count;
            var file = _files[slot];
            var mutation = new ContentMutator(unchecked((seed * 0x9E3779B97F4A7C15UL) + (ulong)index)).Mutate(_originals[slot]);
            var path = Path.Combine(_copy, file + ".json");
            File.WriteAllBytes(path, mutation.Bytes);
            try
            {
                _load(new ResourceStore(_copy), file);
                report.Loaded++;
                return (mutation, null);
            }
            catch (ContentException ex)
            {
                report.Refused++;
                return (mutation, Check(ex));
            }
#pragma warning disable CA1031 // Anything but a content error is what the fuzzer is looking for.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                return (mutation, Shorten($"{ex.GetType().Name}: {ex.Message}"));
            }
            finally
            {
                File.WriteAllBytes(path, _originals[slot]);
            }
        }
    }

    /// <summary>Removes the copy of the folder.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is no reason to fail.
        }
    }

    // What is wrong with a refusal, or null: it must be one line naming a file of the folder's kind.
    private static string? Check(ContentException error)
    {
        var message = error.Message;
        foreach (var c in message)
        {
            if (char.IsControl(c))
            {
                return Shorten($"the message is not one printable line: {message}");
            }
        }

        return error.File.StartsWith("content/", StringComparison.Ordinal) && error.File.EndsWith(".json", StringComparison.Ordinal)
            && message.StartsWith(error.File + ": ", StringComparison.Ordinal)
            ? null
            : Shorten($"the message names no content file: {message}");
    }

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "…";
}
