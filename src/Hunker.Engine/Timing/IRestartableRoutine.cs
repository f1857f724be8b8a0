namespace Hunker.Engine.Timing;

/// <summary>
/// A routine body that can run again once it has ended (its owner re-arms it before each start). Starting it
/// again reuses the handle of its last run, kept in <see cref="Handle"/>, on whichever component starts it;
/// with <see cref="Objects.Component.PrepareRoutine"/> even the first start allocates nothing. A routine
/// started during play from such a body therefore leaves no garbage.
/// </summary>
public interface IRestartableRoutine : IEnumerator<Wait>
{
    /// <summary>The handle of this body's last (or prepared) run; set by the scheduler.</summary>
    TimedRoutine? Handle { get; set; }
}
