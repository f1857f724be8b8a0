namespace Hunker.Hosting;

/// <summary>What a single level's recording notes of its level's start: the level (1-based), the screen's size, the progress and <see cref="LevelStart"/>.</summary>
public sealed record LevelHeader(int Level, int Width, int Height, byte[] Prefs, LevelStart Start);
