using Hunker.Engine.Input;
using Hunker.Engine.Runtime;

namespace Hunker.Game.Tests.Support;

/// <summary>
/// A keyboard and a gamepad (in slot 0) worked by a test as a player works them, each press followed by the frames
/// that let what it opened lay itself out.
/// </summary>
internal sealed class ScriptedInput(GameRuntime runtime)
{
    private const float Step = 1f / 60f;

    private InputDevices Devices => runtime.Input.Devices;

    /// <summary>A key stroke, then <paramref name="frames"/> frames.</summary>
    public void Tap(Key key, int frames = 2)
    {
        Devices.TapKey(key);
        Frames(frames);
    }

    /// <summary>Holds <paramref name="key"/> down from the next frame on.</summary>
    public void Hold(Key key) => Devices.SetKey(key, true);

    /// <summary>Lets go of <paramref name="key"/>.</summary>
    public void Let(Key key) => Devices.SetKey(key, false);

    /// <summary>Plugs a gamepad into slot 0.</summary>
    public void ConnectPad() => Devices.ConnectGamepad(0, "Scripted pad");

    /// <summary>Pulls the gamepad out of slot 0.</summary>
    public void DisconnectPad() => Devices.DisconnectGamepad(0);

    /// <summary>A press of <paramref name="button"/> held for a frame, then <paramref name="frames"/> frames after its release.</summary>
    public void Press(GamepadButton button, int frames = 2)
    {
        Devices.SetGamepadButton(0, button, true);
        Frames(1);
        Devices.SetGamepadButton(0, button, false);
        Frames(frames);
    }

    /// <summary>Holds <paramref name="button"/> down (or lets it go).</summary>
    public void Hold(GamepadButton button, bool down = true) => Devices.SetGamepadButton(0, button, down);

    /// <summary>Pushes <paramref name="axis"/> to <paramref name="value"/>.</summary>
    public void Push(GamepadAxis axis, float value) => Devices.SetGamepadAxis(0, axis, value);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Step(Step);
        }
    }
}
