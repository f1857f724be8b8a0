/*
 * Checks the --export-save and --import-save commands from the command line down to the files on
 * disk. Each test writes a prefs.json into a temporary folder or plays a run that makes one, calls
 * the program through Run, and reads the stored values back with Stored. Good files must carry the
 * progress over and keep a backup of what they replace. Spoiled files, bad paths and a full disk
 * must leave prefs.json byte for byte as it was. ProgressOf drops the keys that stay with the
 * device, so the progress of two folders can be compared.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hunker.Engine.Storage;
using Hunker.Game.Meta;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;

namespace Hunker.Game.Tests.Hosting;

public sealed class SaveCommandTests
{
    // Progress of every kind a save carries, and the consent answers, which stay with the device.
    private const string Progress = """
        { "version": 1,
          "ints": { "Coins": 470, "Level": 7, "CurrentLevel": 5, "PlayerSkin": 1, "Music": 1, "Stars Level 1": 3, "Stars Level 7": 1,
                    "Pistol": 1, "SMG": 1, "Shadow": 1, "MasterVolume": 40, "UiScale": 125, "ToggleFire": 1,
                    "Stats Kills": 31, "Stats Shots": 200, "Stats Hits": 77, "Stats Gun SMG": 150, "Stats Seconds": 4000,
                    "IfGameStartedFristTime": 0, "IsGameStartedForFirstTime0": 0, "HAS_CONSENT": 1, "START_POLICY_SHOWN": 1 },
          "floats": {},
          "strings": { "Keys Fire": "key:F" } }
        """;

    /// <summary>
    /// Valid progress that differs from the first in coins, levels and stars, so an import that
    /// wrongly took hold, even in part, would show.
    /// </summary>
    private const string OtherProgress = """
        { "version": 1, "ints": { "Coins": 5, "Level": 1, "CurrentLevel": 1, "Stars Level 1": 2, "IfGameStartedFristTime": 0 }, "floats": {}, "strings": {} }
        """;

    /// <summary>
    /// Keys left out when progress is compared: the consent answers are not carried over, and the
    /// import sets the first-run markers itself.
    /// </summary>
    private static readonly string[] DeviceKeys = ["HAS_CONSENT", "START_POLICY_SHOWN", CoinsManager.FirstRunKey, ShopManager.FirstRunKey];

    // Each way a file can be wrong, made from a good export.
    private static readonly Dictionary<string, (Func<string, string> Spoil, string Says)> Spoiled = new()
    {
        ["cut short"] = (text => text[..(text.Length / 2)], "is damaged or cut short"),
        ["a value edited"] = (text => text.Replace("\"Coins\": 470", "\"Coins\": 99999", StringComparison.Ordinal), "its checksum does not match"),
        ["a newer version"] = (text => text.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal), "was written by a newer version of the game (save version 2"),
        ["another format"] = (text => text.Replace("hunker-save", "other-game-save", StringComparison.Ordinal), "is not a Hunker Down save file"),
        ["the game's own preferences"] = (_ => Progress, "is not a Hunker Down save file"),
        ["a wrong type"] = (text => text.Replace("\"Coins\": 470", "\"Coins\": \"470\"", StringComparison.Ordinal), "'Coins' is not a whole number"),
        ["a key given twice"] = (text => text.Replace("\"Coins\": 470", "\"Coins\": 470, \"Coins\": 470", StringComparison.Ordinal), "'Coins' is given twice"),
        ["out of range, checksum made to match"] = (text => Resealed(text, values => values["Stars Level 1"] = 4), "'Stars Level 1' is 4, outside 0 to 3"),
        ["a key not of the progress"] = (text => Resealed(text, values => values["HAS_CONSENT"] = 0), "'HAS_CONSENT' is not part of the progress"),
        ["a skin worn but not bought"] = (text => Resealed(text, values => values["PlayerSkin"] = 2), "the skin worn, 'Tank', is not bought"),
        ["more hits than shots"] = (text => Resealed(text, values => values["Stats Hits"] = 201), "more hits than shots"),
        ["a key binding that is none"] = (text => Resealed(text, _ => { }, "key:Nope"), "'Keys Fire' is not a key binding"),
        ["empty"] = (_ => string.Empty, "is empty"),
    };

    /// <summary>
    /// The theory receives just the case names and the test looks up the rest in Spoiled. The cases
    /// with a wrong type, a repeated key or a newer version keep a stale checksum yet expect their
    /// own message, so those faults must be reported ahead of the checksum. The resealed cases pass
    /// the checksum and must fail on their values, such as 201 hits against 200 shots.
    /// </summary>
    public static TheoryData<string> SpoiledCases => [.. Spoiled.Keys];

    [Fact]
    public void An_export_imported_into_an_empty_data_folder_gives_the_same_progress()
    {
        using var from = new TempFolder();
        using var to = new TempFolder();
        File.WriteAllText(from.File("prefs.json"), Progress);

        // The progress was written straight to disk, so the export has to read it from the data
        // folder without the game having been played.
        var export = Run("--export-save", from.File("progress.json"), "--data-dir", from.Path);
        Assert.True(export.Code == 0, export.Stderr);
        // The folder "new" does not exist yet, so the import has to create it.
        var import = Run("--import-save", from.File("progress.json"), "--data-dir", Path.Combine(to.Path, "new"));
        Assert.True(import.Code == 0, import.Stderr);

        var (ints, strings) = Stored(Path.Combine(to.Path, "new"));
        // The device keys are filtered from both sides, because the two folders are meant to
        // differ in them.
        Assert.Equal(ProgressOf(Stored(from.Path).Ints), ProgressOf(ints));
        Assert.Equal("key:F", strings["Keys Fire"]);

        // The consent answers stay behind; the first-run markers are set so the game does not start the progress afresh.
        Assert.False(ints.ContainsKey("HAS_CONSENT"));
        Assert.Equal(0, ints[CoinsManager.FirstRunKey]);
        Assert.Equal(0, ints[ShopManager.FirstRunKey]);
    }

    [Fact]
    public void A_played_run_exports_its_record_and_an_import_restores_it_into_the_game()
    {
        using var from = new TempFolder();
        using var to = new TempFolder();
        Assert.Equal(0, Run("--headless", "--level", "1", "--autoplay", "--seed", "1", "--consent", "yes", "--quit-after-levels", "1", "--data-dir", from.Path).Code);
        Assert.Equal(0, Run("--export-save", from.File("s.json"), "--data-dir", from.Path).Code);
        Assert.Equal(0, Run("--import-save", from.File("s.json"), "--data-dir", to.Path).Code);

        var played = Stored(from.Path).Ints;
        // Makes sure the run left something to carry over; otherwise two records of zeros could
        // compare equal.
        Assert.True(played["Stats Kills"] > 0 && played["Stats Hits"] > 0 && played["Stats Seconds"] > 0);
        Assert.Equal(ProgressOf(played), ProgressOf(Stored(to.Path).Ints));
    }

    [Theory]
    [MemberData(nameof(SpoiledCases))]
    public void A_damaged_foreign_or_newer_file_is_refused_in_one_line_and_changes_nothing(string spoiled)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), Progress);
        Assert.Equal(0, Run("--export-save", data.File("good.json"), "--data-dir", data.Path).Code);
        // The progress is swapped after the export, so the file to import and the stored progress
        // differ. Without this, an import that went through would write back much the same values
        // and could be missed.
        File.WriteAllText(data.File("prefs.json"), OtherProgress);
        var before = File.ReadAllBytes(data.File("prefs.json"));
        var (spoil, says) = Spoiled[spoiled];
        File.WriteAllText(data.File("bad.json"), spoil(File.ReadAllText(data.File("good.json"))));

        var (code, stdout, stderr) = Run("--import-save", data.File("bad.json"), "--data-dir", data.Path);

        // Exit code 2 marks a request that is refused for what the user passed in; the full disk
        // in the last test gives 1.
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"hunker: --import-save '{data.File("bad.json")}': ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // The trim removes a carriage return that the split on line feeds leaves behind where
        // lines end in both.
        Assert.EndsWith("nothing was changed", line.TrimEnd(), StringComparison.Ordinal);
        Assert.DoesNotContain("Imported", stdout, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(data.File("prefs.json")));
        // The refusal has to come before the backup is made, so no backup file may be left either.
        Assert.Empty(Directory.GetFiles(data.Path, SaveTransfer.BackupPrefix + "*"));
    }

    [Fact]
    public void A_good_import_keeps_the_progress_it_replaced_as_a_backup_that_restores_it()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), Progress);
        Assert.Equal(0, Run("--export-save", data.File("mine.json"), "--data-dir", data.Path).Code);
        File.WriteAllText(data.File("prefs.json"), OtherProgress);
        // Read before the import overwrites it, to compare with what the backup restores at the
        // end.
        var replaced = ProgressOf(Stored(data.Path).Ints);

        var (code, stdout, _) = Run("--import-save", data.File("mine.json"), "--data-dir", data.Path);

        Assert.Equal(0, code);
        var backup = Assert.Single(Directory.GetFiles(data.Path, SaveTransfer.BackupPrefix + "*.json"));
        // The message must name the backup's full path, so the player can find the file to go back
        // to.
        Assert.Contains($"'{backup}'", stdout, StringComparison.Ordinal);
        // The 470 coins of the exported progress have taken the place of the 5 stored before.
        Assert.Equal(470, Stored(data.Path).Ints["Coins"]);

        // The backup is itself a save file that the import command accepts, so going back needs no
        // separate command.
        Assert.Equal(0, Run("--import-save", backup, "--data-dir", data.Path).Code);
        Assert.Equal(replaced, ProgressOf(Stored(data.Path).Ints));
        // Restoring is an import too and keeps its own backup. Two files show that the second took
        // a new name and did not overwrite the first, even when made right after it.
        Assert.Equal(2, Directory.GetFiles(data.Path, SaveTransfer.BackupPrefix + "*.json").Length);
    }

    [Fact]
    public void Bad_targets_and_a_disk_that_refuses_the_backup_change_nothing()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), Progress);
        Assert.Equal(0, Run("--export-save", data.File("mine.json"), "--data-dir", data.Path).Code);

        // The export target is an existing folder, which cannot be written as a file.
        var folder = Run("--export-save", data.Path, "--data-dir", data.Path);
        Assert.Equal(2, folder.Code);
        Assert.StartsWith("hunker: --export-save", folder.Stderr, StringComparison.Ordinal);
        var missing = Run("--import-save", data.File("none.json"), "--data-dir", data.Path);
        Assert.Equal(2, missing.Code);
        Assert.Single(missing.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        File.WriteAllText(data.File("prefs.json"), OtherProgress);
        var before = File.ReadAllBytes(data.File("prefs.json"));
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // Calls GameApp directly because Run has no way to pass a file system. This one reports a
        // full disk, so the backup fails before the stored progress is touched.
        var code = GameApp.Run(["--import-save", data.File("mine.json"), "--data-dir", data.Path], stdout, stderr, new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull });

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot keep a backup", line, StringComparison.Ordinal);
        // Without a backup the import must not go on, although the file itself is good.
        Assert.Equal(before, File.ReadAllBytes(data.File("prefs.json")));
    }

    // A good file's values changed as `change` says (and the fire key's binding set to `fire`), with the checksum
    // made again, so only the game's own check of the values can refuse it.
    private static string Resealed(string text, Action<JsonObject> change, string? fire = null)
    {
        // The text must be a good export: the members are taken as present, and a missing one
        // makes the helper throw.
        var root = JsonNode.Parse(text)!.AsObject();
        var values = root["values"]!.AsObject();
        change(values["ints"]!.AsObject());
        // With null the binding stays as exported; only the case of the bad key binding passes a
        // value.
        if (fire is not null)
        {
            values["strings"]!["Keys Fire"] = fire;
        }

        // The checksum is computed from the values and not from the JSON text, so the changed
        // numbers and strings are first gathered into a SaveValues. This has to follow the changes
        // above, or the sum would fit the old values.
        var sealedValues = new SaveValues();
        foreach (var (key, value) in values["ints"]!.AsObject())
        {
            sealedValues.Ints[key] = value!.GetValue<int>();
        }

        foreach (var (key, value) in values["strings"]!.AsObject())
        {
            sealedValues.Strings[key] = value!.GetValue<string>();
        }

        root["checksum"] = SaveFile.Checksum(sealedValues);
        return root.ToJsonString();
    }

    /// <summary>
    /// Sorted by key, so two files that hold the same values in a different order give the same
    /// sequence.
    /// </summary>
    private static SortedDictionary<string, int> ProgressOf(Dictionary<string, int> ints) =>
        new(ints.Where(pair => !DeviceKeys.Contains(pair.Key)).ToDictionary(), StringComparer.Ordinal);

    private static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Stored(string folder)
    {
        // Reads what is really on disk, not what the program reports. The values are copied into
        // dictionaries before the document is disposed, and a missing file or a number that is not
        // an int makes the test fail with an exception.
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
        var root = document.RootElement;
        var ints = root.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        var strings = root.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        return (ints, strings);
    }

    /// <summary>
    /// Goes through the same entry point as the command line, on the ordinary file system, and
    /// returns the exit code with the captured output.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = GameApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
