namespace Hunker.Hosting;

/// <summary>
/// What a level recording notes of its start: the level the gameplay scene was loaded for (1-based), the screen's
/// size, the progress and <see cref="LevelStart"/>; and <see cref="WatchFrom"/>, the frame the last level began in.
/// </summary>
public sealed record LevelHeader(int Level, int Width, int Height, byte[] Prefs, LevelStart Start)
{
    /// <summary>The frame the recording's last level began in: later than its first when levels followed in place.</summary>
    public long WatchFrom { get; set; }
}
