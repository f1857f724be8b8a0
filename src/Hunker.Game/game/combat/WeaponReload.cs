using System.Collections;
using Hunker.Engine.Timing;

namespace Hunker.Game.Combat;

/// <summary>
/// The clock of an emptied weapon's reload, a routine run by the fire control on its own component: it counts
/// the reload time in game time, one physics step at a time (the frame's delta on its first pass), and tells its
/// display when the reload begins, how much of it is left after each step and when it is over. It ends early at
/// the first step that finds the display's <see cref="IReloadDisplay.ReloadsCut"/> set; stopped with its
/// component (the player's death), it ends without telling the display.
/// </summary>
/// <remarks>
/// One object serves many runs: <see cref="Begin"/> sets it up again and the scheduler reuses its handle, so a
/// reload during play allocates nothing. <see cref="InUse"/> tells whether a run may still advance it.
/// </remarks>
public sealed class WeaponReload(IReloadDisplay display, GameTime time) : IRestartableRoutine
{
    private int _card;
    private float _reloadTime;
    private float _elapsed;
    private bool _started;
    private bool _finished = true;
    private long _lastStep = long.MinValue;

    /// <inheritdoc />
    public Wait Current { get; private set; }

    /// <inheritdoc />
    public TimedRoutine? Handle { get; set; }

    object IEnumerator.Current => Current;

    /// <summary>
    /// In use while a routine may still advance it: begun, not finished, and moved on in the last physics step or
    /// this one. A reload whose routine was stopped stays behind, unfinished and still, and can be begun again.
    /// </summary>
    public bool InUse => !_finished && time.FixedStepCount <= _lastStep + 1;

    /// <summary>Sets up a run for card <paramref name="card"/> lasting <paramref name="reloadTime"/> seconds; returns this.</summary>
    public WeaponReload Begin(int card, float reloadTime)
    {
        _card = card;
        _reloadTime = reloadTime;
        _elapsed = 0f;
        _started = false;
        _finished = false;
        _lastStep = time.FixedStepCount;
        return this;
    }

    /// <inheritdoc />
    public bool MoveNext()
    {
        if (_finished)
        {
            return false;
        }

        _lastStep = time.FixedStepCount;
        if (!_started)
        {
            _started = true;
            display.ReloadBegan(_card);
        }

        if (_elapsed < _reloadTime && !display.ReloadsCut)
        {
            _elapsed += time.DeltaTime;
            display.ShowReloadLeft(_card, 1f - Math.Clamp(_elapsed / _reloadTime, 0f, 1f));
            Current = Wait.NextFixedStep;
            return true;
        }

        _finished = true;
        display.ReloadEnded(_card);
        return false;
    }

    /// <inheritdoc />
    public void Reset() => Begin(_card, _reloadTime);

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
