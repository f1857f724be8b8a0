using Hunker.Engine.Diagnostics;
using Hunker.Engine.Preferences;
using Hunker.Engine.Runtime;
using Hunker.Engine.Storage;
using Hunker.Engine.Tests.Support;

namespace Hunker.Engine.Tests.Runtime;

/// <summary>The frame loop saves changed preferences, backs off while saving fails, and tries once more at the end.</summary>
public sealed class PreferenceSavingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hunker-saving-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new(() => new DateTime(2024, 1, 1));

    public PreferenceSavingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_is_retried_with_a_back_off_and_once_more_when_the_runtime_ends(bool freedBeforeTheEnd)
    {
        var files = new FaultInjectingFileSystem { Fault = StorageProblem.DiskFull };
        var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _folder, FileSystem = files, Log = _log });
        runtime.Prefs.SetInt("Coins", 80);

        // Ten seconds of frames: a save at the first frame, retries 1, 2 and 4 s after the failures before.
        runtime.StepFrames(600);
        Assert.Equal(4, files.WriteAttempts);
        Assert.Equal(StorageProblem.DiskFull, runtime.Prefs.SaveFailure?.Problem);

        if (freedBeforeTheEnd)
        {
            files.Fault = null;
        }

        runtime.Dispose();

        Assert.Equal(5, files.WriteAttempts);
        Assert.Equal(!freedBeforeTheEnd, runtime.Prefs.IsDirty);
        var stored = new PreferenceStore(Path.Combine(_folder, GameRuntime.PreferencesFileName), _log).GetInt("Coins", -1);
        Assert.Equal(freedBeforeTheEnd ? 80 : -1, stored);
    }
}
