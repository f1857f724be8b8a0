/*
 * Plays a recorded run back into a second runtime and checks that both runs match. The live loop
 * opens each frame on the recorder, feeds input and then steps; after Finish the recording goes
 * through its text form, and an InputPlayer drives the replay. A second recorder listens to the
 * replay, so the two texts can be compared as a whole. BeginFrame has to come before the frame's
 * input and Step, because it supplies the step to run.
 */
using System.Numerics;
using Hunker.Engine.Input;
using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;

namespace Hunker.Engine.Tests.Replay;

public sealed class InputReplayTests
{
    [Fact]
    public void A_replayed_run_makes_the_same_input_in_the_same_frames_with_the_same_steps()
    {
        using var live = new GameRuntime();
        var recorder = new InputRecorder(live);
        float[] steps = [0.016f, 0.016f, 0.031f, 0.012f, 0.012f, 0.05f];
        for (var i = 0; i < steps.Length; i++)
        {
            recorder.BeginFrame(live, steps[i], out var step);
            var devices = live.Input.Devices;
            switch (i)
            {
                case 1:
                    devices.SetKey(Key.Space, true);
                    devices.ConnectGamepad(0, "pad");
                    live.UI.SetScreenSize(800, 600);
                    break;
                case 2:
                    devices.SetGamepadAxis(0, GamepadAxis.LeftX, 0.75f);
                    live.UI.PointerDown(new Vector2(10.5f, 20.25f));
                    live.App.SetPaused(true);
                    break;
                case 3:
                    devices.TapKey(Key.Escape);
                    live.UI.PointerUp(new Vector2(11f, 20.25f));
                    live.App.SetPaused(false);
                    break;
            }

            live.Step(step);
            if (i == 3)
            {
                // As a component would, inside the frame just run.
                live.UI.Click("No Such Button");
            }
        }

        recorder.Finish();
        var text = recorder.Recording.Write();
        Assert.True(InputRecording.TryParse(text, out var recording, out var problem), problem);

        using var replayed = new GameRuntime();
        var player = new InputPlayer(recording!);
        ReplayPresses.Create(replayed, player);
        var again = new InputRecorder(replayed);
        var frames = 0;
        // The 1f is the frame time offered by the replaying side. The recorded step must replace
        // it, as the first assertion in the loop checks.
        while (player.BeginFrame(replayed, 1f, out var step))
        {
            again.BeginFrame(replayed, step, out step);
            Assert.Equal(steps[frames], step);
            replayed.Step(step);
            frames++;
        }

        again.Finish();
        Assert.Equal(steps.Length, frames);
        Assert.True(player.ReachedEnd);
        // Equal text covers the frame, order and values of the recorded inputs in one comparison.
        Assert.Equal(text, again.Recording.Write());
        // Space goes down in the second frame and is not released, so it must still be held at the
        // end.
        Assert.True(replayed.Input.Devices.IsKeyDown(Key.Space));
        Assert.Equal(0.75f, replayed.Input.Devices.GetGamepadAxis(0, GamepadAxis.LeftX));
        Assert.Equal((800, 600), (replayed.UI.ScreenWidth, replayed.UI.ScreenHeight));
        // Compared without a tolerance: the same steps added in the same order give the same sum.
        Assert.Equal(live.Time.UnscaledTime, replayed.Time.UnscaledTime);
    }
}
