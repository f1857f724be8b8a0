using Hunker.Engine.Objects;
using Hunker.Game.Core;

namespace Hunker.Game.Services;

/// <summary>
/// The analytics manager: level progression and ad events. Until the analytics service is wired in, the
/// progression reports are written to the debug log and kept in <see cref="Reports"/>.
/// </summary>
public sealed class OVGAManager : Component
{
    /// <summary>The live analytics manager.</summary>
    public static OVGAManager? Instance;

    private readonly List<string> _reports = [];

    /// <summary>The progression reports made so far, oldest first, each as its status and level ("complete: Level 3").</summary>
    public IReadOnlyList<string> Reports => _reports;

    /// <summary>Reports that the level <paramref name="levelId"/> ("Level 3") has started.</summary>
    public void SendLevelStartEvent(string levelId) => Report("start", levelId);

    /// <summary>Reports that the level <paramref name="levelId"/> was completed.</summary>
    public void SendLevelCompleteEvent(string levelId) => Report("complete", levelId);

    /// <summary>Reports that the level <paramref name="levelId"/> was failed.</summary>
    public void SendLevelFailEvent(string levelId) => Report("fail", levelId);

    /// <inheritdoc />
    protected override void Awake() => Instances.Claim(ref Instance, this);

    private void Report(string status, string levelId)
    {
        var report = $"{status}: {levelId}";
        _reports.Add(report);
        Runtime.Log.Info("Progression " + report);
    }
}
