/*
 * Checks the text form of recorded input: what InputRecording.Write produces, and what TryParse
 * accepts, converts or refuses. Recordings and hand-written scripts go through the same parser and
 * are told apart by their first line; a recording must also end with a checksum that matches its
 * body. A successful parse yields the recording, while a failed one yields null and a one-line
 * problem, which the tests compare word for word.
 */
using Hunker.Engine.Input;
using Hunker.Engine.Replay;

namespace Hunker.Engine.Tests.Replay;

public sealed class InputRecordingTests
{
    [Fact]
    public void Every_kind_of_input_is_written_and_read_back_exactly()
    {
        var recording = new InputRecording { EndFrame = 90 };
        recording.Header.Add(new("seed", "7"));
        recording.Steps.Add(new FrameStep(1, 1f / 60f));
        // Frame 2 has no entry, so the steps read back must keep their frame numbers and not just
        // their order. The value has more digits than a short decimal format would preserve.
        recording.Steps.Add(new FrameStep(3, 0.0123456789f));
        InputEvent[] events =
        [
            new(InputEventKind.Key, Code: (int)Key.Space, Down: true),
            new(InputEventKind.Key, Code: (int)Key.Space, Down: false),
            new(InputEventKind.KeyPress, Code: (int)Key.Escape),
            new(InputEventKind.GamepadConnect, Slot: 1, Name: "Pad with a long name"),
            new(InputEventKind.GamepadButton, Slot: 1, Code: (int)GamepadButton.South, Down: true),
            new(InputEventKind.GamepadAxis, Slot: 1, Code: (int)GamepadAxis.LeftX, X: -0.333333343f),
            new(InputEventKind.GamepadDisconnect, Slot: 1),
            new(InputEventKind.ReleaseAll),
            new(InputEventKind.PointerDown, X: 640.5f, Y: 359.25f),
            new(InputEventKind.PointerMove, X: 641.1f, Y: 360f),
            new(InputEventKind.PointerUp, X: 641.1f, Y: 360f),
            new(InputEventKind.ScreenSize, Slot: 800, Code: 600),
            new(InputEventKind.Pause, Down: true),
            new(InputEventKind.Click, Name: "Level Button 12"),
            new(InputEventKind.Hold, Name: "Fire Button"),
            new(InputEventKind.Release, Name: "Fire Button"),
        ];
        for (var i = 0; i < events.Length; i++)
        {
            // Integer division puts three events in a frame: indexes 0 to 2 land in frame 1, 3 to
            // 5 in frame 2, and the last, 15, in frame 6.
            recording.Inputs.Add(new TimedInput(1 + (i / 3), events[i]));
        }

        // The problem text doubles as the assertion message, so a failed parse explains itself.
        Assert.True(InputRecording.TryParse(recording.Write(), out var read, out var problem), problem);

        Assert.False(read!.IsScript);
        Assert.Equal("7", read.Get("seed"));
        Assert.Equal(recording.Steps, read.Steps);
        Assert.Equal(recording.Inputs, read.Inputs);
        Assert.Equal(90, read.EndFrame);
    }

    [Fact]
    public void A_script_takes_frames_or_seconds_actions_by_name_and_comments_and_needs_no_checksum()
    {
        const string script = """
            hunker-script 1
            # into the level
            1 click Play Button
            0.5s action Pause
            2s action Fire down
            2.5s action Fire up
            """;

        Assert.True(InputRecording.TryParse(script, out var read, out var problem), problem);

        Assert.True(read!.IsScript);
        // Seconds become frames at 60 a second, counted from frame 1: 0.5s is 1 + 30 = 31, 2s is 1
        // + 120 = 121 and 2.5s is 1 + 150 = 151.
        Assert.Equal([1L, 31L, 121L, 151L], read.Inputs.Select(input => input.Frame));
        Assert.Equal("Play Button", read.Inputs[0].Event.Name);
        // The click line names a button and not an action, so its Action is null.
        Assert.Equal([null, InputAction.Pause, InputAction.Fire, InputAction.Fire], read.Inputs.Select(input => input.Action));
        Assert.Equal("action Fire down", InputLines.Format(read.Inputs[2]));
        Assert.Equal("action Fire up", InputLines.Format(read.Inputs[3]));
        // The script states no end, and none is derived from its last input.
        Assert.Null(read.EndFrame);
    }

    [Theory]
    [InlineData("hunker-script 1\n1 click A\nsoon click B\n", "bad line 3: 'soon' is not a frame number or a time such as 2.5s")]
    [InlineData("hunker-script 1\n1 key Space sideways\n", "bad line 2: cannot read 'key Space sideways'")]
    [InlineData("hunker-script 1\nclick Play Button\n", "bad line 2: 'click' is not a frame number or a time such as 2.5s")]
    [InlineData("hunker-script 1\n0 click A\n", "bad line 2: '0' is not a frame number or a time such as 2.5s")]
    [InlineData("hunker-script 1\n4 step -1\n", "bad line 2: 'step' needs a number of seconds > 0")]
    [InlineData("hunker-script 2\n", "is of format '2'; this program reads format 1")]
    [InlineData("hunker-recording 1\nseed 1\n5 click A\n", "is truncated (it does not end with its checksum line)")]
    [InlineData("hunker-recording 1\nseed 1\nchecksum 00\n", "has been edited or damaged (checksum mismatch)")]
    [InlineData("", "is not a recording or a script (its first line is not 'hunker-recording 1' or 'hunker-script 1')")]
    public void A_file_that_cannot_be_played_says_why_in_one_line(string text, string expected)
    {
        Assert.False(InputRecording.TryParse(text, out var read, out var problem));
        Assert.Null(read);
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void A_recording_whose_body_is_changed_by_one_character_is_refused()
    {
        var recording = new InputRecording { EndFrame = 10 };
        recording.Inputs.Add(new TimedInput(4, new InputEvent(InputEventKind.Click, Name: "Play Button")));
        var text = recording.Write();

        Assert.True(InputRecording.TryParse(text, out _, out _));
        // The edited line is still well formed, so only the checksum can give the change away. The
        // parse just before shows that the untouched text is accepted.
        Assert.False(InputRecording.TryParse(text.Replace("4 click", "5 click", StringComparison.Ordinal), out _, out var problem));
        Assert.Equal("has been edited or damaged (checksum mismatch)", problem);
    }
}
