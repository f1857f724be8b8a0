using Hunker.Engine.Runtime;
using Hunker.Game.Hud;

namespace Hunker.Hosting;

/// <summary>
/// The program's side of the end panels' "Watch replay": the offer stands while the level just played has been
/// written and its file reads back as a recording this program can play (checked once per write, so a damaged file
/// shows no button), and while the progress is being saved (leaving the game with unsaved progress would lose it);
/// pressing it asks the program to leave the live game for the replay.
/// </summary>
public sealed class WatchOffer
{
    private readonly GameRuntime _runtime;
    private readonly LastLevelRecording _recording;
    private readonly Func<string, bool> _playable;
    private int _checkedSave = -1;
    private bool _playableNow;

    /// <summary>Offers <paramref name="recording"/>'s file on <paramref name="runtime"/>; <paramref name="playable"/> reads a file back.</summary>
    public WatchOffer(GameRuntime runtime, LastLevelRecording recording, Func<string, bool> playable)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(playable);
        _runtime = runtime;
        _recording = recording;
        _playable = playable;
        ReplayOffer.Create(runtime, IsAvailable, () => Requested = true);
    }

    /// <summary>True once the player has pressed "Watch replay".</summary>
    public bool Requested { get; set; }

    private bool IsAvailable()
    {
        if (!_recording.Saved || _runtime.Prefs.SaveFailure is not null)
        {
            return false;
        }

        if (_checkedSave != _recording.SaveCount)
        {
            _checkedSave = _recording.SaveCount;
            _playableNow = _playable(_recording.Path);
        }

        return _playableNow;
    }
}
