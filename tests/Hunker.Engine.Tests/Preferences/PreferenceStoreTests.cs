/*
 * Checks a typed key-value store that is kept in a JSON file with a backup beside it. The first
 * tests cover the values in memory and the dirty flag; the later ones save, damage or block files
 * on disk and open new stores on the same path to see what survives. Coins is 2 in the main file
 * and 1 in the backup after WriteGoodMainAndBackup, so its value tells which file was read.
 * Failures are injected through a file system passed to the store, and the shared log's warning
 * count shows that a problem is reported once rather than repeatedly.
 */
using System.Text.Json;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;
using Hunker.Engine.Storage;

namespace Hunker.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives every
    /// case its own folder and cases can't see each other's files.
    /// </summary>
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
        // With a null path the store works in memory only, which is enough for tests that look at
        // values and flags.
        var store = new PreferenceStore(null, _log);
        store.SetInt("Coins", 5);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Name", "Ada");

        Assert.Equal((0, 0f, ""), (store.GetInt("Missing"), store.GetFloat("Missing"), store.GetString("Missing")));
        Assert.Equal((7, 2.5f, "x"), (store.GetInt("Missing", 7), store.GetFloat("Missing", 2.5f), store.GetString("Missing", "x")));
        Assert.Equal((5, 0.5f, "Ada"), (store.GetInt("Coins"), store.GetFloat("Volume"), store.GetString("Name")));
        // Reads don't convert between types: Coins holds the int 5, yet reading it as a float
        // gives the default -1, and a float read as a string gives "none".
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
        // GetProperty throws when a name is absent, so this also requires the ints section to be
        // written even though its only key moved to the strings.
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
        // Deleting a key that was never set must pass quietly.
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
        // Without a file to write, Save still succeeds and clears the dirty flag.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        // The number is the same but the type is not, and a change of type counts as a real
        // change.
        store.SetFloat("A", 1f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Values_persist_across_instances_exactly()
    {
        // Chosen to break a careless text round trip: fractions with no exact decimal form,
        // negative zero, the smallest and largest magnitudes, and NaN and the infinities, which
        // JSON has no number for.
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
            // Compares bits because ordinary float equality treats -0 and 0 as equal and would
            // hide a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i)));
        }

        Assert.Equal("line\nbreak, ünïcode, 🎯, </script>", reloaded.GetString("Quote \"and\" \\ slash"));
        // An empty string is a stored value; GetString alone could not tell it from a missing key,
        // whose default is also empty.
        Assert.True(reloaded.HasKey("Empty"));
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = int.MaxValue, ["Debt"] = int.MinValue }, reloaded.SnapshotInts());
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void First_run_starts_empty_without_a_warning_and_writes_nothing_until_a_change()
    {
        // The folder "new" does not exist yet. A save with nothing to write must succeed without
        // creating the file, and the first save after a change has to create the folder as well.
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
        // The backup is opened under another name, so the store reading it has neither the main
        // file nor a backup of its own to fall back on.
        File.Copy(BackupPath, Path.Combine(_folder, "copy.json"));
        Assert.Equal(1, new PreferenceStore(Path.Combine(_folder, "copy.json"), _log).GetInt("Coins"));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    /// <summary>
    /// Each name must match a case in Damage, which throws on one it does not know.
    /// </summary>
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
        // A set-aside file left from before must not block the new recovery, which needs the same
        // name.
        File.WriteAllText(MainPath + ".corrupt", "left by an earlier recovery");
        Damage(MainPath, damage);

        var store = new PreferenceStore(MainPath, _log);

        // The value 1 can come only from the backup, since the main file held 2 before it was
        // damaged.
        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        Assert.Equal("first", store.GetString("Name"));
        Assert.Equal(1, _log.WarningCount);
        var warning = Assert.Single(_log.GetRecentLines());
        Assert.Contains(MainPath, warning, StringComparison.Ordinal);
        // Recovered values count as unsaved although nobody changed them, so that the next save
        // puts a good main file back.
        Assert.True(store.IsDirty);

        Assert.True(store.Save());

        using (var document = JsonDocument.Parse(File.ReadAllBytes(MainPath)))
        {
            Assert.Equal(1, document.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
        }

        var fresh = new PreferenceStore(MainPath, _log);
        Assert.Equal(1, fresh.GetInt("Coins"));
        // After that save the main file loads by itself: nothing is left to write and the warning
        // count stays at one.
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
        // The backup becomes JSON that stops in the middle, so neither file can be read. The two
        // bad files together still give one warning.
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

        // Only the move aside is refused; the saves that follow work.
        var files = new FaultyPaths(".corrupt") { Fault = StorageProblem.PermissionDenied };
        var store = new PreferenceStore(MainPath, _log, files);
        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
        Assert.Contains("could not move it aside", _log.GetRecentLines()[0], StringComparison.Ordinal);

        // The damaged file is still at the main path when this save runs. An ordinary save would
        // turn it into the backup, so the store has to remember that it is bad and overwrite it,
        // leaving the backup at 1.
        files.Fault = null;
        store.SetInt("Coins", 2);
        Assert.True(store.Save());

        Assert.Equal(2, ReadCopy(MainPath).GetInt("Coins"));
        Assert.Equal(1, ReadCopy(BackupPath).GetInt("Coins"));
    }

    // A folder that holds the backup's or the set-aside name must not stop the saves of a whole session.
    [Theory]
    [InlineData("good main file, folder at .bak")]
    [InlineData("bad main file, folder at .bak")]
    [InlineData("no main file, folder at .bak")]
    [InlineData("bad main file, folder at .corrupt")]
    [InlineData("folder at the main path, folder at .corrupt")]
    public void A_folder_in_the_way_of_the_backup_or_the_set_aside_file_costs_one_warning_and_saving_goes_on(string layout)
    {
        WriteGoodMainAndBackup();
        // The layout text drives the setup: its ending picks which name is blocked by a folder,
        // and its first word picks the state of the main file. "good" matches none of the branches
        // below, so that main file stays as written.
        var folder = layout.EndsWith(".bak", StringComparison.Ordinal) ? BackupPath : MainPath + ".corrupt";
        if (folder == BackupPath)
        {
            File.Delete(BackupPath);
        }

        // The inner folder makes the blocking one non-empty, so a plain delete of an empty folder
        // can't clear it, and it serves at the end as proof that nothing was removed.
        Directory.CreateDirectory(Path.Combine(folder, "kept"));
        if (layout.StartsWith("bad", StringComparison.Ordinal))
        {
            File.WriteAllText(MainPath, "garbage");
        }
        else if (layout.StartsWith("no", StringComparison.Ordinal))
        {
            File.Delete(MainPath);
        }
        else if (layout.StartsWith("folder", StringComparison.Ordinal))
        {
            File.Delete(MainPath);
            Directory.CreateDirectory(Path.Combine(MainPath, "inside"));
        }

        var store = new PreferenceStore(MainPath, _log);
        // Three saves, because the obstacle is still there on the later ones and must neither fail
        // them nor add a second warning.
        for (var coins = 10; coins < 13; coins++)
        {
            store.SetInt("Coins", coins);
            Assert.True(store.Save(), $"save of {coins} coins failed: {store.SaveFailure?.Summary}");
        }

        Assert.Equal(12, ReadCopy(MainPath).GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
        Assert.True(Directory.Exists(Path.Combine(folder, "kept")), "the folder in the way was touched");
    }

    // Each row: the fault, and the plain words the player is shown for it.
    [Theory]
    [InlineData(StorageProblem.DiskFull, "disk full")]
    [InlineData(StorageProblem.ReadOnly, "disk is read-only")]
    [InlineData(StorageProblem.PermissionDenied, "permission denied")]
    [InlineData(StorageProblem.FolderMissing, "folder missing")]
    public void A_failed_save_keeps_the_values_and_the_last_good_file_names_its_reason_and_warns_once(StorageProblem fault, string shown)
    {
        WriteGoodMainAndBackup();
        var mainBefore = File.ReadAllBytes(MainPath);
        var backupBefore = File.ReadAllBytes(BackupPath);
        var files = new FaultInjectingFileSystem();
        // Loaded before the fault is switched on, so that only saving fails and not reading.
        var store = new PreferenceStore(MainPath, _log, files);
        store.SetInt("Coins", 3);
        files.Fault = fault;

        Assert.False(store.Save());
        // The second failure for the same reason raises Attempts to 2 on the existing record
        // instead of adding a record or a warning.
        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("Coins"));
        var failure = Assert.Single(store.SaveFailures);
        Assert.Same(failure, store.SaveFailure);
        Assert.Equal((fault, 2, false), (failure.Problem, failure.Attempts, failure.Resolved));
        Assert.Equal(shown, StorageProblems.ShortText(failure.Problem));
        Assert.Contains(StorageProblems.Describe(fault), failure.Summary, StringComparison.Ordinal);
        // Comparing both files byte by byte shows that a failed save changes neither the main file
        // nor the backup.
        Assert.Equal(mainBefore, File.ReadAllBytes(MainPath));
        Assert.Equal(backupBefore, File.ReadAllBytes(BackupPath));
        Assert.False(File.Exists(MainPath + ".tmp"));
        var warning = Assert.Single(_log.GetRecentLines());
        Assert.Contains(MainPath, warning, StringComparison.Ordinal);
        Assert.Contains(StorageProblems.Describe(fault), warning, StringComparison.Ordinal);

        files.Fault = null;
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveFailure);
        // The record held since the failure is updated in place, while SaveFailure goes back to
        // null.
        Assert.True(failure.Resolved);
        Assert.Equal(3, ReadCopy(MainPath).GetInt("Coins"));
        Assert.Equal(1, _log.WarningCount);
        Assert.Single(_log.GetRecentLines(), line => line.Contains("saved to", StringComparison.Ordinal) && line.Contains("again, after 2 failed attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disk_that_fills_up_keeps_the_last_good_file_and_leaves_no_partial_one()
    {
        var files = new FaultInjectingFileSystem();
        var store = new PreferenceStore(MainPath, _log, files);
        store.SetInt("Coins", 80);
        Assert.True(store.Save());
        var good = File.ReadAllBytes(MainPath);

        // Room for a little more than the file there is: the next, longer file stops half-way.
        files.FreeBytes = good.Length + 10;
        // The added text alone is as long as the old file, and its key and quotes come on top, so
        // the new file can't fit in the old length plus 10 bytes.
        store.SetString("Name", new string('x', good.Length));
        Assert.False(store.Save());

        Assert.Equal(good, File.ReadAllBytes(MainPath));
        Assert.False(File.Exists(MainPath + ".tmp"));
        Assert.Equal(StorageProblem.DiskFull, store.SaveFailure?.Problem);
        // Read through a store without injected faults, so this is what a restart would find.
        Assert.Equal(80, new PreferenceStore(MainPath, _log).GetInt("Coins"));
    }

    [Fact]
    public void While_saves_fail_the_retries_back_off_and_the_first_one_after_the_disk_frees_up_saves()
    {
        var files = new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull };
        var store = new PreferenceStore(MainPath, _log, files);

        // Ten minutes of frames at 60 a second, a value changing every second as play goes on.
        var attemptsAt = new List<double>();
        for (var frame = 0; frame < 36_000; frame++)
        {
            var now = frame / 60.0;
            // New changes keep arriving during the wait. They must not reset the delay, or there
            // would be a try about every second for ten minutes.
            if (frame % 60 == 0)
            {
                store.SetInt("Frame", frame);
            }

            // SaveIfDue is called on each frame; a rise in the write count is what tells a real
            // attempt from a frame that only waited.
            var before = files.WriteAttempts;
            store.SaveIfDue(now);
            if (files.WriteAttempts != before)
            {
                attemptsAt.Add(now);
            }
        }

        // 1, 2, 4, 8, 16 and then every 30 s: a few dozen tries, not one a frame, and never giving up.
        Assert.InRange(attemptsAt.Count, 20, 30);
        // An attempt can only fall on a frame, so gaps are rounded to whole seconds before they
        // are compared.
        var gaps = attemptsAt.Zip(attemptsAt.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([1, 2, 4, 8, 16, 30, 30], gaps.Take(7));
        Assert.All(gaps.Skip(5), gap => Assert.Equal(30, gap));
        Assert.Equal(1, _log.WarningCount);

        files.Fault = null;
        var freedAt = 600.0;
        var t = freedAt;
        // Time goes on from where the frames ended and nothing new is set, so the loop ends only
        // when a scheduled retry succeeds by itself.
        while (store.IsDirty)
        {
            t += 1 / 60.0;
            store.SaveIfDue(t);
        }

        Assert.InRange(t - freedAt, 0, PreferenceStore.MaxRetrySeconds);
        // The last change was made on the highest multiple of 60 below 36,000, which is 35,940.
        Assert.Equal(35_940, new PreferenceStore(MainPath, _log).GetInt("Frame"));
        Assert.Single(_log.GetRecentLines(), line => line.Contains("again, after", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_reason_starts_a_new_record_and_each_run_of_failures_is_kept()
    {
        var files = new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull };
        var store = new PreferenceStore(MainPath, _log, files);
        store.SetInt("Coins", 1);
        store.Save();
        files.Fault = StorageProblem.PermissionDenied;
        store.Save();
        store.Save();
        files.Fault = null;
        store.Save();
        store.SetInt("Coins", 2);
        files.Fault = StorageProblem.ReadOnly;
        store.Save();

        // One disk-full failure, then two refusals, then a success, then a read-only failure make
        // three records with 1, 2 and 1 attempts. Only the last is still open, and each record
        // brought one warning.
        Assert.Equal(
            [(StorageProblem.DiskFull, 1, true), (StorageProblem.PermissionDenied, 2, true), (StorageProblem.ReadOnly, 1, false)],
            store.SaveFailures.Select(f => (f.Problem, f.Attempts, f.Resolved)));
        Assert.Equal(3, _log.WarningCount);
        Assert.EndsWith("not saved since.", store.SaveFailures[^1].Summary, StringComparison.Ordinal);
    }

    [Fact]
    public void A_vanished_data_folder_is_made_again_only_inside_a_folder_that_is_still_there()
    {
        var inner = Path.Combine(_folder, "drive", "Hunker");
        Directory.CreateDirectory(inner);
        var path = Path.Combine(inner, "prefs.json");
        var store = new PreferenceStore(path, _log);
        store.SetInt("Coins", 1);

        // Only the innermost folder goes and its parent "drive" stays, so the save may create it
        // again.
        Directory.Delete(inner);
        Assert.True(store.Save());
        Assert.Equal(1, ReadCopy(path).GetInt("Coins"));

        // The drive itself went: the folder is not made again elsewhere, and the save fails as a missing folder.
        Directory.Delete(Path.Combine(_folder, "drive"), recursive: true);
        store.SetInt("Coins", 2);
        Assert.False(store.Save());
        Assert.Equal(StorageProblem.FolderMissing, store.SaveFailure?.Problem);
        Assert.False(Directory.Exists(Path.Combine(_folder, "drive")));
    }

    /// <summary>
    /// Leaves Coins 2 in the main file and 1 in the backup, with Volume and Name the same in both.
    /// Tests rely on that difference to see which file was used.
    /// </summary>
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
        // Read first because the truncated case needs the good text, so the path must hold a file
        // when this is called.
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
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The
                // JSON around it is well formed, so only the encoding is wrong.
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
                // The JSON is valid and each section is right by itself; what it breaks is the
                // rule that a key has one type.
                File.WriteAllText(path, """{"version":1,"ints":{"Coins":2},"strings":{"Coins":"2"}}""");
                break;
            case "directory at the path":
                File.Delete(path);
                // The inner folder keeps the directory from being empty, so it can't be replaced
                // as easily as a file.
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
        // A fresh name has no backup next to it, so a damaged file can't be hidden by recovery.
        // The unchanged warning count then confirms that the file was readable as it stood.
        var copy = Path.Combine(_folder, "copy-" + Guid.NewGuid().ToString("N") + ".json");
        File.Copy(path, copy);
        var before = _log.WarningCount;
        var store = new PreferenceStore(copy, _log);
        Assert.Equal(before, _log.WarningCount);
        return store;
    }

    // Fails only the operations on paths that end with the given text.
    private sealed class FaultyPaths(string ending) : IFileSystem
    {
        private readonly FaultInjectingFileSystem _faulty = new();

        public StorageProblem? Fault
        {
            get => _faulty.Fault;
            set => _faulty.Fault = value;
        }

        /// <summary>
        /// Existence checks and reads go straight to the disk, so a fault here touches only
        /// operations that change something.
        /// </summary>
        public bool FileExists(string path) => PhysicalFileSystem.Instance.FileExists(path);

        public bool DirectoryExists(string path) => PhysicalFileSystem.Instance.DirectoryExists(path);

        public void CreateDirectory(string path) => Pick(path).CreateDirectory(path);

        public byte[] ReadAllBytes(string path) => PhysicalFileSystem.Instance.ReadAllBytes(path);

        public void WriteFile(string path, ReadOnlySpan<byte> contents) => Pick(path).WriteFile(path, contents);

        public void ReplaceFile(string source, string destination, string backup) => Pick(destination).ReplaceFile(source, destination, backup);

        /// <summary>
        /// Chosen by destination, not source: moving the main file to its .corrupt name fails,
        /// while moving a finished file onto the main path goes through.
        /// </summary>
        public void MoveFile(string source, string destination, bool overwrite) => Pick(destination).MoveFile(source, destination, overwrite);

        public void MoveDirectory(string source, string destination) => Pick(destination).MoveDirectory(source, destination);

        public void DeleteFile(string path) => Pick(path).DeleteFile(path);

        public Stream OpenAppend(string path) => Pick(path).OpenAppend(path);

        /// <summary>
        /// Compares the end of the full path, so ".corrupt" matches prefs.json.corrupt but not
        /// prefs.json, its backup or its temporary file.
        /// </summary>
        private IFileSystem Pick(string path) =>
            path.EndsWith(ending, StringComparison.Ordinal) ? _faulty : PhysicalFileSystem.Instance;
    }
}
