using System.Globalization;
using System.Text.Json;
using Hunker.Game.Tests.Support;
using Hunker.Reporting;

namespace Hunker.Game.Tests.Reporting;

/// <summary>
/// What a report (or any file the program leaves) does to what its path names: a plain file or nothing is
/// replaced whole, a pipe or a device is written into and stays what it is, a link is followed, and a folder,
/// a socket or a path through a file is refused before anything is written.
/// </summary>
public sealed class OutputTargetTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("pipe", false)]
    [InlineData("pipe", true)]
    [InlineData("device", false)]
    [InlineData("device", true)]
    public async Task A_pipe_or_a_device_is_written_into_and_stays_what_it_was(string kind, bool throughLink)
    {
        if (kind == "device" && !Environment.IsPrivilegedProcess)
        {
            return; // Only the system's administrator may make a device node, even a private one.
        }

        var node = _folder.File("node");
        using var made = SpecialFiles.Make(kind, node);
        var path = throughLink ? _folder.File("link") : node;
        if (throughLink)
        {
            File.CreateSymbolicLink(path, node);
        }

        var expected = kind == "pipe" ? FileKind.Fifo : FileKind.CharacterDevice;
        var reader = kind == "pipe" ? SpecialFiles.ReadPipe(node) : Task.FromResult(string.Empty);

        Assert.True(OutputTarget.CanWrite(path, out var problem), problem);
        Assert.True(new RunReport { Frames = 7 }.TrySave(path, out var error), error);

        Assert.Equal(expected, FileKinds.Of(node));
        Assert.Equal(throughLink, FileKinds.IsLink(path));
        Assert.Equal(expected, FileKinds.Of(path));
        var read = await reader.WaitAsync(TimeSpan.FromMinutes(1));
        if (kind == "pipe")
        {
            using var document = JsonDocument.Parse(read);
            Assert.Equal(7, document.RootElement.GetProperty("frames").GetInt64());
        }

        Assert.Equal(throughLink ? ["link", "node"] : ["node"], Entries());
    }

    // Each row: what stands at the path (or on the way to it), the path given, and part of the problem.
    [Theory]
    [InlineData("folder", "target", "it is a folder")]
    [InlineData("folder", "link", "it is a folder")]
    [InlineData("socket", "target", "it is a socket")]
    [InlineData("loop", "target", "a loop of links")]
    [InlineData("file", "target/report.json", "is not a folder")]
    public void A_folder_a_socket_a_link_loop_or_a_path_through_a_file_is_refused_and_left_as_it_was(string kind, string given, string named)
    {
        var target = _folder.File("target");
        using var made = SpecialFiles.Make(kind, target);
        if (given == "link")
        {
            File.CreateSymbolicLink(_folder.File("link"), target);
        }

        var path = _folder.File(given);
        var before = FileKinds.Of(target);

        Assert.False(OutputTarget.CanWrite(path, out var problem));
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.False(new RunReport().TrySave(path, out var error));
        Assert.StartsWith($"cannot write the report to '{path}': ", error, StringComparison.Ordinal);

        Assert.Equal(before, FileKinds.Of(target));
        Assert.Equal(given == "link" ? ["link", "target"] : ["target"], Entries());
        if (kind == "folder")
        {
            Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        }
    }

    // A link to a plain file, or to nothing yet, gets the report where it points; the link stays a link.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_is_followed_and_the_file_it_names_is_replaced(bool fileExists)
    {
        var file = _folder.File("real.json");
        if (fileExists)
        {
            File.WriteAllText(file, "old");
        }

        var link = _folder.File("link.json");
        File.CreateSymbolicLink(link, "real.json");

        Assert.True(OutputTarget.CanWrite(link, out var problem), problem);
        Assert.True(new RunReport { Frames = 3 }.TrySave(link, out var error), error);

        Assert.True(FileKinds.IsLink(link));
        Assert.Equal("real.json", new FileInfo(link).LinkTarget);
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(3, document.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(["link.json", "real.json"], Entries());
    }

    // A name the temporary file would take, already standing as a link to someone else's file: the link is
    // neither followed nor moved over the target.
    [Fact]
    public void A_link_standing_under_the_temporary_name_is_never_followed()
    {
        var victim = _folder.File("victim");
        File.WriteAllText(victim, "keep");
        var target = _folder.File("report.json");
        var planted = string.Create(CultureInfo.InvariantCulture, $"{target}.{Environment.ProcessId}.tmp");
        File.CreateSymbolicLink(planted, victim);

        Assert.True(new RunReport { Frames = 5 }.TrySave(target, out var error), error);

        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.False(FileKinds.IsLink(target));
        using var document = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal(5, document.RootElement.GetProperty("frames").GetInt64());
        Assert.True(FileKinds.IsLink(planted));
    }

    private List<string?> Entries() =>
        [.. Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)];
}
