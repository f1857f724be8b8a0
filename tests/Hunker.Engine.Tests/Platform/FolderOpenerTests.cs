/*
 * Checks that a folder is handed to the desktop's opener as one untouched argument, and that
 * anything other than an existing absolute folder is refused with a reason. A recording launcher
 * stands in for the real process start, so no window opens, and a temporary folder removed in
 * Dispose supplies real paths.
 */
using System.Runtime.InteropServices;
using Hunker.Engine.Platform;

namespace Hunker.Engine.Tests.Platform;

public sealed class FolderOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hunker-folder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_existing_folder_is_passed_whole_as_the_only_argument_of_the_platforms_opener()
    {
        // A name a shell would split or expand stays one argument.
        var odd = Directory.CreateDirectory(Path.Combine(_folder, "my data; $(reboot) -x")).FullName;
        var launcher = new RecordingLauncher();

        Assert.True(new FolderOpener(launcher, OSPlatform.Linux).TryOpen(odd, out var problem), problem);
        Assert.True(new FolderOpener(launcher, OSPlatform.OSX).TryOpen(odd, out problem), problem);

        // Assert.Single inside the projection also fails if the path was split into several
        // arguments.
        Assert.Equal([("xdg-open", odd), ("open", odd)], launcher.Calls.Select(c => (c.FileName, Assert.Single(c.Arguments))));
    }

    [Fact]
    public void A_file_a_missing_folder_a_relative_path_or_control_characters_are_refused()
    {
        var file = Path.Combine(_folder, "prefs.json");
        File.WriteAllText(file, "{}");
        var launcher = new RecordingLauncher();
        var opener = new FolderOpener(launcher, OSPlatform.Linux);

        // The row with a line break starts with a folder that exists, so only the control
        // character can be the cause of its refusal.
        foreach (var (path, reason) in new[]
        {
            (file, "not an existing folder"),
            (Path.Combine(_folder, "gone"), "not an existing folder"),
            ("relative/folder", "not absolute"),
            ("-x", "not absolute"),
            (_folder + "\n--help", "control characters"),
            (string.Empty, "empty"),
        })
        {
            Assert.False(opener.TryOpen(path, out var problem));
            Assert.Contains(reason, problem, StringComparison.Ordinal);
        }

        // Checked once after the loop: a launch by any of the rows would leave a call here.
        Assert.Empty(launcher.Calls);
    }
}
