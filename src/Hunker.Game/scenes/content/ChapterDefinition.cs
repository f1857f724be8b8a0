namespace Hunker.Game.Scenes.Content;

/// <summary>A chapter of the menu: its name, its looks and its run of levels in play order.</summary>
/// <param name="Name">The chapter's name.</param>
/// <param name="Theme">The looks of its levels.</param>
/// <param name="FirstLevel">0-based index of its first level in play order.</param>
/// <param name="LevelCount">Number of its levels.</param>
public sealed record ChapterDefinition(string Name, ThemeDefinition Theme, int FirstLevel, int LevelCount);
