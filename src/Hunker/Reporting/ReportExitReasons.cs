namespace Hunker.Reporting;

/// <summary>The values of <see cref="RunReport.ExitReason"/>.</summary>
public static class ReportExitReasons
{
    /// <summary>The <c>--quit-after</c> time ran out.</summary>
    public const string QuitAfter = "quit-after";

    /// <summary>The <c>--quit-after-levels</c> count of ended levels was reached.</summary>
    public const string QuitAfterLevels = "quit-after-levels";

    /// <summary>The game or the player quit (the window closed, the application asked to quit).</summary>
    public const string Quit = "quit";

    /// <summary>The run stopped on an error; <see cref="RunReport.Errors"/> says which.</summary>
    public const string Error = "error";
}
