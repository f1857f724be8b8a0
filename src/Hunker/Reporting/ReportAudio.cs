namespace Hunker.Reporting;

/// <summary>The values of <see cref="RunReport.Audio"/>.</summary>
public static class ReportAudio
{
    /// <summary>Sound played through the window host's audio device.</summary>
    public const string Raylib = "raylib";

    /// <summary>The do-nothing audio device, as headless runs use.</summary>
    public const string Null = "null";

    /// <summary>The window host found no audio device and ran silent.</summary>
    public const string Unavailable = "unavailable";
}
