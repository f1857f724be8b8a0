namespace Hunker.Reporting;

/// <summary>The values of <see cref="RunReport.Host"/>.</summary>
public static class ReportHosts
{
    /// <summary>The run drew in a native window.</summary>
    public const string Window = "window";

    /// <summary>The run had no window and a fixed frame step.</summary>
    public const string Headless = "headless";
}
