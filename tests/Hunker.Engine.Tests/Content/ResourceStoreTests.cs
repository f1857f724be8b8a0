/*
 * Checks that a content store maps a relative path to a JSON file under its root, reads it with
 * the function registered for the type and reports bad content as a ContentException naming the
 * file. The constructor builds a folder tree with a unique name under the temp directory, Write
 * fills it, Store makes a store with one registered reader, and Dispose deletes the tree. xUnit
 * creates a new instance for each test case, so cases do not share folders or cached values. A
 * file has to be written before the first Load of its path, since a loaded value is kept.
 */
using Hunker.Engine.Content;

namespace Hunker.Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    // The content folder sits in a folder of its own, so that a file beside it can be the target of an escape.
    private readonly string _outer = Path.Combine(Path.GetTempPath(), "hunker-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The last segment, content, is what the expected messages begin with, so renaming it breaks
    /// those assertions.
    /// </summary>
    private readonly string _root;

    /// <summary>
    /// File.WriteAllText does not create directories, so RIDOZ has to exist before a test writes
    /// into it.
    /// </summary>
    public ResourceStoreTests()
    {
        _root = Path.Combine(_outer, "content");
        Directory.CreateDirectory(Path.Combine(_root, "RIDOZ"));
    }

    public void Dispose() => Directory.Delete(_outer, recursive: true);

    /// <summary>
    /// As a record it compares by value, so Assert.Equal checks the contents while Assert.Same can
    /// still tell a cached instance from an equal new one.
    /// </summary>
    private sealed record SdkSetting(string AppKey, int Retries);

    /// <summary>
    /// The first wrong field throws and ends the read. The range 0 to 10 is what makes the row with
    /// 11 retries fail.
    /// </summary>
    private static SdkSetting ReadSetting(ContentNode node) =>
        new(node.Get("appKey").AsString(), node.Get("retries").AsInt(0, 10));

    /// <summary>
    /// Register ties the reader to SdkSetting through its return type, and Load looks it up by that
    /// type.
    /// </summary>
    private ResourceStore Store()
    {
        var store = new ResourceStore(_root);
        store.Register(ReadSetting);
        return store;
    }

    private void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(_root, relativePath), text);

    [Fact]
    public void A_registered_type_loads_by_a_path_with_a_space_and_is_cached()
    {
        Write("RIDOZ/OV SDK Setting.json", """{ "appKey": "abc", "retries": 3 }""");
        var store = Store();

        var first = store.Load<SdkSetting>("RIDOZ/OV SDK Setting");
        // The file now differs from what was loaded, so another read from disk would give
        // "changed" and 4. The same instance coming back shows that the second Load did not read
        // it again.
        Write("RIDOZ/OV SDK Setting.json", """{ "appKey": "changed", "retries": 4 }""");
        var second = store.Load<SdkSetting>("RIDOZ/OV SDK Setting");

        Assert.Equal(new SdkSetting("abc", 3), first);
        Assert.Same(first, second);
        Assert.True(store.Exists<SdkSetting>("RIDOZ/OV SDK Setting"));
    }

    /// <summary>
    /// A null text means that no file is written. The second row also lacks the folder and must
    /// still read as a missing file. When a field is at fault, its path follows the file name.
    /// </summary>
    [Theory]
    [InlineData("RIDOZ/Missing", null, "content/RIDOZ/Missing.json: is missing")]
    [InlineData("Nowhere/Missing", null, "content/Nowhere/Missing.json: is missing")]
    [InlineData("RIDOZ/Broken", "{ \"appKey\": ", "content/RIDOZ/Broken.json: not valid JSON at line 1")]
    [InlineData("RIDOZ/Empty", "", "content/RIDOZ/Empty.json: not valid JSON at line 1")]
    [InlineData("RIDOZ/NoKey", "{ \"retries\": 1 }", "content/RIDOZ/NoKey.json: appKey: is required")]
    [InlineData("RIDOZ/TooMany", "{ \"appKey\": \"k\", \"retries\": 11 }", "content/RIDOZ/TooMany.json: retries: must be from 0 to 10, got 11")]
    public void A_missing_or_wrong_file_gives_one_line_naming_the_file(string path, string? text, string message)
    {
        if (text is not null)
        {
            Write(path + ".json", text);
        }

        var store = Store();

        var error = Assert.Throws<ContentException>(() => store.Load<SdkSetting>(path));
        Assert.Equal(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The form of the path decides, not where it leads: RIDOZ/./OV SDK Setting would resolve
    /// inside the folder and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("RIDOZ/../../outside")]
    [InlineData("RIDOZ/./OV SDK Setting")]
    [InlineData("/etc/passwd")]
    [InlineData("RIDOZ\\OV SDK Setting")]
    [InlineData("RIDOZ//OV SDK Setting")]
    [InlineData("")]
    [InlineData("RIDOZ/OV SDK\0 Setting")]
    [InlineData("RIDOZ/OV SDK\n Setting")]
    [InlineData("RIDOZ/C:Setting")]
    public void Paths_that_are_not_plain_relative_paths_inside_the_folder_are_refused(string path)
    {
        // A well-formed file waits where ../outside leads, so a store that followed the path would
        // load it and the test would fail.
        File.WriteAllText(Path.Combine(_outer, "outside.json"), """{ "appKey": "x", "retries": 1 }""");
        var store = Store();

        var error = Assert.Throws<ContentException>(() => store.Load<SdkSetting>(path));

        Assert.Contains("is not a valid resource path", error.Message, StringComparison.Ordinal);
        // Exists answers false for a path on which Load throws.
        Assert.False(store.Exists<SdkSetting>(path));
    }

    [Fact]
    public void A_file_that_is_not_utf8_or_too_large_is_refused_by_name()
    {
        // The text before 0xE9 is 16 bytes long, so the wrong byte is at offset 16 counted from 0.
        // In UTF-8 that byte opens a three-byte sequence, which the quote after it cannot
        // continue.
        File.WriteAllBytes(Path.Combine(_root, "RIDOZ/Latin.json"), [.. "{ \"appKey\": \"caf"u8, 0xE9, .. "\", \"retries\": 1 }"u8]);
        // EF BB BF is the UTF-8 byte order mark; a file that starts with it must still load.
        File.WriteAllBytes(Path.Combine(_root, "RIDOZ/Marked.json"), [0xEF, 0xBB, 0xBF, .. "{ \"appKey\": \"k\", \"retries\": 1 }"u8]);
        using (var huge = File.Create(Path.Combine(_root, "RIDOZ/Huge.json")))
        {
            // Setting the length makes the file one byte too long without writing 16 MB from the
            // test.
            huge.SetLength(ResourceStore.MaxFileBytes + 1L);
        }

        var store = Store();

        Assert.Equal("content/RIDOZ/Latin.json: is not UTF-8 text (a wrong byte at offset 16)", Assert.Throws<ContentException>(() => store.Load<SdkSetting>("RIDOZ/Latin")).Message);
        Assert.Equal("content/RIDOZ/Huge.json: is larger than the 16 MB a content file may hold", Assert.Throws<ContentException>(() => store.Load<SdkSetting>("RIDOZ/Huge")).Message);
        Assert.Equal(new SdkSetting("k", 1), store.Load<SdkSetting>("RIDOZ/Marked"));
    }

    [Fact]
    public void A_type_without_a_loader_is_a_programming_error()
    {
        // The file is absent too, so this exception shows that a missing reader is reported ahead
        // of a missing file.
        var store = new ResourceStore(_root);

        Assert.Throws<InvalidOperationException>(() => store.Load<SdkSetting>("RIDOZ/OV SDK Setting"));
    }

    [Fact]
    public void Provided_values_stand_in_for_files_and_listing_returns_sorted_paths()
    {
        // Written in reverse order so that the sorting shows. The empty object would fail in
        // ReadSetting, so listing must not load the files.
        Write("RIDOZ/b.json", "{}");
        Write("RIDOZ/a.json", "{}");
        Write("RIDOZ/notes.txt", "not content");
        var store = Store();
        var provided = new SdkSetting("p", 0);

        store.Provide("Generated/Setting", provided);

        Assert.Same(provided, store.Load<SdkSetting>("Generated/Setting"));
        Assert.Equal(["RIDOZ/a", "RIDOZ/b"], store.List("RIDOZ"));
        // An absent folder and a path that climbs out both list as empty, where Load would throw.
        Assert.Empty(store.List("Absent"));
        Assert.Empty(store.List("../"));
    }
}
