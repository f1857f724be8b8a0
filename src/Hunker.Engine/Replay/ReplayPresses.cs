using Hunker.Engine.Objects;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Replay;

/// <summary>
/// Makes a replay's presses of widgets by name inside each frame. Create it where the recorded run created
/// the component that made those presses (its bot), so they come at the same point of the frame.
/// </summary>
public sealed class ReplayPresses : Component
{
    private InputPlayer? _player;

    /// <summary>Creates the component on its own object, kept alive across scene loads, playing <paramref name="player"/>'s presses.</summary>
    public static ReplayPresses Create(GameRuntime runtime, InputPlayer player)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(player);
        var obj = runtime.CreateObject("Replay Presses");
        runtime.KeepAlive(obj);
        var presses = obj.AddComponent<ReplayPresses>();
        presses._player = player;
        return presses;
    }

    /// <inheritdoc />
    protected internal override void Update() => _player?.PressWidgets(Runtime);
}
