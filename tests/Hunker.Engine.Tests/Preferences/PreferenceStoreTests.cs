using System.Text.Json;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;

namespace Hunker.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hunker-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new(() => new DateTime(2024, 1, 1));

    public PreferenceStoreTests() => Directory.CreateDirectory(_folder);

    private string MainPath => Path.Combine(_folder, "prefs.json");

    private string BackupPath => MainPath + ".bak";

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_as_the_default()
    {
        var store = new PreferenceStore(null, _log);
        store.SetInt("Coins", 5);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Name", "Ada");

        Assert.Equal((0, 0f, ""), (store.GetInt("Missing"), store.GetFloat("Missing"), store.GetString("Missing")));
        Assert.Equal((7, 2.5f, "x"), (store.GetInt("Missing", 7), store.GetFloat("Missing", 2.5f), store.GetString("Missing", "x")));
        Assert.Equal((5, 0.5f, "Ada"), (store.GetInt("Coins"), store.GetFloat("Volume"), store.GetString("Name")));
        Assert.Equal((-1, -1f, "none"), (store.GetInt("Name", -1), store.GetFloat("Coins", -1f), store.GetString("Volume", "none")));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = new PreferenceStore(MainPath, _log);
        store.SetInt("Level", 3);
        store.SetString("Level", "three");
        store.Save();

        var reloaded = new PreferenceStore(MainPath, _log);
        Assert.Equal("three", reloaded.GetString("Level"));
        Assert.Equal(-1, reloaded.GetInt("Level", -1));
        using var document = JsonDocument.Parse(File.ReadAllText(MainPath));
        Assert.False(document.RootElement.GetProperty("ints").TryGetProperty("Level", out _));
    }

    [Fact]
    public void Delete_and_has_key()
    {
        var store = new PreferenceStore(null, _log);
        store.SetInt("A", 1);
        store.SetFloat("B", 2f);
        store.SetString("C", "3");

        store.DeleteKey("B");
        store.DeleteKey("Never there");

        Assert.True(store.HasKey("A"));
        Assert.False(store.HasKey("B"));
        Assert.Equal(0f, store.GetFloat("B"));
        Assert.True(store.HasKey("C"));

        store.DeleteAll();
        Assert.False(store.HasKey("A") || store.HasKey("C"));
        Assert.Empty(store.SnapshotInts());
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = new PreferenceStore(null, _log);
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        store.SetFloat("A", 1f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Values_persist_across_instances_exactly()
    {
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-38f, 16777217f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var store = new PreferenceStore(MainPath, _log);
        store.SetInt("Coins", int.MaxValue);
        store.SetInt("Debt", int.MinValue);
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat("f" + i, floats[i]);
        }

        store.SetString("Quote \"and\" \\ slash", "line\nbreak, ünïcode, 🎯, </script>");
        store.SetString("Empty", "");
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(MainPath, _log);

        Assert.False(reloaded.IsDirty);
        Assert.Equal(int.MaxValue, reloaded.GetInt("Coins"));
        Assert.Equal(int.MinValue, reloaded.GetInt("Debt"));
        for (var i = 0; i < floats.Length; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i)));
        }

        Assert.Equal("line\nbreak, ünïcode, 🎯, </script>", reloaded.GetString("Quote \"and\" \\ slash"));
        Assert.True(reloaded.HasKey("Empty"));
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = int.MaxValue, ["Debt"] = int.MinValue }, reloaded.SnapshotInts());
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void First_run_starts_empty_without_a_warning_and_writes_nothing_until_a_change()
    {
        var store = new PreferenceStore(Path.Combine(_folder, "new", "prefs.json"), _log);

        Assert.False(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(File.Exists(Path.Combine(_folder, "new", "prefs.json")));

        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(Path.Combine(_folder, "new", "prefs.json"), _log).GetInt("Coins"));
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var store = new PreferenceStore(MainPath, _log);
        store.SetInt("Coins", 1);
        store.Save();
        store.SetInt("Coins", 2);
        store.Save();

        Assert.Equal(2, new PreferenceStore(MainPath, _log).GetInt("Coins"));
        File.Copy(BackupPath, Path.Combine(_folder, "copy.json"));
        Assert.Equal(1, new PreferenceStore(Path.Combine(_folder, "copy.json"), _log).GetInt("Coins"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    public static TheoryData<string> BadMainFiles => new()
    {
        "empty",
        "whitespace",
        "truncated",
        "not JSON",
        "not UTF-8",
        "top level is an array",
        "int holds a string",
        "int holds a fraction",
        "float holds a word",
        "string holds a number",
        "ints is not an object",
        "version is text",
        "key in two sections",
        "directory at the path",
        "missing",
    };

    [Theory]
    [MemberData(nameof(BadMainFiles))]
    public void A_bad_main_file_is_recovered_from_the_backup_with_one_warning(string damage)
    {
        WriteGoodMainAndBackup();
        File.WriteAllText(MainPath + ".corrupt", "left by an earlier recovery");
        Damage(MainPath, damage);

        var store = new PreferenceStore(MainPath, _log);

        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        Assert.Equal("first", store.GetString("Name"));
        Assert.Equal(1, _log.WarningCount);
        var warning = Assert.Single(_log.GetRecentLines());
        Assert.Contains(MainPath, warning, StringComparison.Ordinal);
        Assert.True(store.IsDirty);

        Assert.True(store.Save());

        using (var document = JsonDocument.Parse(File.ReadAllBytes(MainPath)))
        {
            Assert.Equal(1, document.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
        }

        var fresh = new PreferenceStore(MainPath, _log);
        Assert.Equal(1, fresh.GetInt("Coins"));
        Assert.False(fresh.IsDirty);
        Assert.Equal(1, _log.WarningCount);

        // The good backup survived: the damaged file was moved aside rather than kept as the backup.
        Assert.Equal(1, ReadCopy(BackupPath).GetInt("Coins"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("int holds a string")]
    [InlineData("directory at the path")]
    public void A_bad_main_file_without_a_usable_backup_starts_empty_with_one_warning(string damage)
    {
        WriteGoodMainAndBackup();
        File.WriteAllText(BackupPath, "{\"ints\":");
        Damage(MainPath, damage);

        var store = new PreferenceStore(MainPath, _log);

        Assert.False(store.HasKey("Coins"));
        Assert.Equal(1, _log.WarningCount);
        Assert.True(store.IsDirty);
        store.SetInt("Coins", 9);
        Assert.True(store.Save());
        Assert.Equal(9, new PreferenceStore(MainPath, _log).GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
    }

    [Fact]
    public void A_bad_main_file_that_cannot_be_moved_aside_is_overwritten_and_never_becomes_the_backup()
    {
        WriteGoodMainAndBackup();
        File.WriteAllText(MainPath, "garbage");

        // A non-empty directory in the way of the ".corrupt" name makes the move fail.
        Directory.CreateDirectory(Path.Combine(MainPath + ".corrupt", "occupied"));

        var store = new PreferenceStore(MainPath, _log);
        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);

        store.SetInt("Coins", 2);
        Assert.True(store.Save());

        Assert.Equal(2, ReadCopy(MainPath).GetInt("Coins"));
        Assert.Equal(1, ReadCopy(BackupPath).GetInt("Coins"));
    }

    [Fact]
    public void A_failed_save_keeps_the_values_warns_once_and_retries()
    {
        var store = new PreferenceStore(MainPath, _log);
        store.SetInt("Coins", 3);

        // A directory where the temporary file goes makes every save fail.
        Directory.CreateDirectory(MainPath + ".tmp");
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains(MainPath, _log.GetRecentLines()[0], StringComparison.Ordinal);

        Directory.Delete(MainPath + ".tmp");
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(3, new PreferenceStore(MainPath, _log).GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
    }

    private void WriteGoodMainAndBackup()
    {
        var store = new PreferenceStore(MainPath, _log);
        store.SetInt("Coins", 1);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "first");
        store.Save();

        // The second save turns the first file into the backup; the main file is then damaged.
        store.SetInt("Coins", 2);
        store.Save();
        Assert.True(File.Exists(BackupPath));
    }

    private static void Damage(string path, string damage)
    {
        var good = File.ReadAllText(path);
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "whitespace":
                File.WriteAllText(path, " \n\t ");
                break;
            case "truncated":
                File.WriteAllText(path, good[..(good.Length / 2)]);
                break;
            case "not JSON":
                File.WriteAllText(path, "Coins=2");
                break;
            case "not UTF-8":
                File.WriteAllBytes(path, [.. "{\"strings\":{\"Name\":\""u8, 0xC3, 0x28, .. "\"}}"u8]);
                break;
            case "top level is an array":
                File.WriteAllText(path, "[1,2]");
                break;
            case "int holds a string":
                File.WriteAllText(path, """{"version":1,"ints":{"Coins":"2"}}""");
                break;
            case "int holds a fraction":
                File.WriteAllText(path, """{"version":1,"ints":{"Coins":2.5}}""");
                break;
            case "float holds a word":
                File.WriteAllText(path, """{"version":1,"floats":{"Volume":"loud"}}""");
                break;
            case "string holds a number":
                File.WriteAllText(path, """{"version":1,"strings":{"Name":2}}""");
                break;
            case "ints is not an object":
                File.WriteAllText(path, """{"version":1,"ints":[2]}""");
                break;
            case "version is text":
                File.WriteAllText(path, """{"version":"one","ints":{"Coins":2}}""");
                break;
            case "key in two sections":
                File.WriteAllText(path, """{"version":1,"ints":{"Coins":2},"strings":{"Coins":"2"}}""");
                break;
            case "directory at the path":
                File.Delete(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "missing":
                File.Delete(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    // Reads a file through a copy, so that the store under test never touches the original.
    private PreferenceStore ReadCopy(string path)
    {
        var copy = Path.Combine(_folder, "copy-" + Guid.NewGuid().ToString("N") + ".json");
        File.Copy(path, copy);
        var before = _log.WarningCount;
        var store = new PreferenceStore(copy, _log);
        Assert.Equal(before, _log.WarningCount);
        return store;
    }
}
