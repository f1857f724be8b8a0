/*
 * Checks how DataDirectory.Resolve settles on the folder for the game's data: a given folder comes
 * first, otherwise one below the local application data folder, otherwise one below the home
 * folder. Each test works in real folders under its own temporary root and looks at the disk as
 * well as at the result, since Resolve also creates what it returns.
 */
using Hunker.Cli;

namespace Hunker.Game.Tests.Cli;

public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the folders another one
    /// made.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hunker-datadir-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_given_folder_is_created_with_its_parents_and_returned_in_full()
    {
        var wanted = Path.Combine(_root, "a", "b", "data");

        var result = DataDirectory.Resolve(wanted);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(wanted, result.Path);
        Assert.True(Directory.Exists(wanted));
        // Nothing may be left behind in the new folder, such as a file written to try it out.
        Assert.Empty(Directory.EnumerateFileSystemEntries(wanted));
    }

    [Fact]
    public void An_existing_folder_is_used_as_it_is()
    {
        var keep = Path.Combine(_root, "prefs.json");
        File.WriteAllText(keep, "{}");

        // The trailing separator checks that this spelling of an existing folder is accepted too.
        var result = DataDirectory.Resolve(_root + Path.DirectorySeparatorChar);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal("{}", File.ReadAllText(keep));
        Assert.Single(Directory.EnumerateFileSystemEntries(_root));
    }

    [Theory]
    [InlineData("local", "home", "local/Hunker")]
    [InlineData("", "home", "home/.local/share/Hunker")]
    [InlineData(null, "home", "home/.local/share/Hunker")]
    public void Without_a_folder_the_default_is_under_local_application_data(string? localAppData, string home, string expected)
    {
        // Null and empty are passed on untouched: Path.Combine would throw on null and turn an
        // empty name into the root itself.
        var result = DataDirectory.Resolve(
            null,
            string.IsNullOrEmpty(localAppData) ? localAppData : Path.Combine(_root, localAppData),
            Path.Combine(_root, home));

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(Path.Combine(_root, expected), result.Path);
        Assert.True(Directory.Exists(result.Path));
    }

    [Fact]
    public void Unusable_folders_give_one_line_naming_the_folder()
    {
        var file = Path.Combine(_root, "taken");
        File.WriteAllText(file, "x");

        var cases = new (string? DataDir, string? LocalAppData, string? Home, string Expected)[]
        {
            (file, null, null, $"cannot use the data folder '{file}': a file of that name is in the way"),
            (Path.Combine(file, "below"), null, null, $"cannot create the data folder '{Path.Combine(file, "below")}':"),
            ("", null, null, "the data folder given with --data-dir is empty"),
            ("bad\0name", null, null, "the data folder 'bad\0name' is not a valid path"),
            (null, "", "", "cannot find the user's local application data folder; give one with --data-dir DIR"),
            (null, null, null, "cannot find the user's local application data folder; give one with --data-dir DIR"),
        };

        foreach (var (dataDir, localAppData, home, expected) in cases)
        {
            var result = DataDirectory.Resolve(dataDir, localAppData, home);

            Assert.False(result.Succeeded);
            Assert.Null(result.Path);
            // Only the start is compared, because the "cannot create" line goes on after its colon
            // with a reason not fixed here.
            Assert.StartsWith(expected, result.Error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', result.Error);
        }

        // The file standing in the way must survive the refused attempts.
        Assert.Equal("x", File.ReadAllText(file));
    }
}
