/*
 * Checks when PeriodicUiDump rewrites its JSON file and what it puts there. The constructor builds
 * a runtime whose one scene holds a canvas with a single button. Frame steps that runtime and then
 * calls OnFrame, as the dump expects once per frame, and Read loads the file for the assertions.
 * Time moves only by the steps, so the frames at which a dump falls due can be worked out exactly.
 */
using System.Numerics;
using System.Text.Json;
using Hunker.Engine.Runtime;
using Hunker.Engine.Scenes;
using Hunker.Game.Tests.Support;
using Hunker.Hosting;
using Hunker.Game.Scenes.Assembly;

namespace Hunker.Game.Tests.Hosting;

public sealed class PeriodicUiDumpTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly TempFolder _data = new();
    private readonly GameRuntime _runtime;

    public PeriodicUiDumpTests()
    {
        _runtime = new GameRuntime(new RuntimeOptions { ThrowOnErrors = true });
        _runtime.Scenes.SetBuildList([new SceneDefinition("Menu", _ =>
        {
            var canvas = UiKit.Canvas(_runtime, "Canvas", 0);
            UiKit.Button(UiKit.Rect(canvas.Transform, "Play Button", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 100f)), "Play", UiPalette.Confirm);
        })]);
        _runtime.Scenes.LoadScene(0);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void The_dump_is_written_at_the_first_frame_then_once_an_interval_with_the_frame_the_pointer_and_the_widgets()
    {
        var path = _data.File("ui.json");
        var dump = new PeriodicUiDump(_runtime, path, 0.5);

        Frame(dump);
        var first = Read(path);
        Assert.Equal(1, first.GetProperty("frame").GetInt64());
        Assert.False(first.GetProperty("pointer").GetProperty("down").GetBoolean());
        Assert.Contains("\"Play Button\"", first.GetProperty("widgets").GetRawText(), StringComparison.Ordinal);

        // Pressed and held: the dumps from then on say so, each interval, and not in between.
        _runtime.UI.PointerDown(new Vector2(640f, 360f));
        // At 60 frames a second, 0.5 s is 30 frames, so after frame 1 a dump is due at frame 31
        // and the next at 61. Stopping at 45 shows that the file still holds frame 31.
        for (var frame = 2; frame <= 45; frame++)
        {
            Frame(dump);
        }

        var held = Read(path);
        Assert.Equal(31, held.GetProperty("frame").GetInt64());
        var pointer = held.GetProperty("pointer");
        Assert.True(pointer.GetProperty("down").GetBoolean());
        Assert.Equal((640.0, 360.0), (pointer.GetProperty("x").GetDouble(), pointer.GetProperty("y").GetDouble()));

        // Dumps fall due at frames 61 and 91; the next would be at 121, just past the end of this
        // loop.
        for (var frame = 46; frame <= 120; frame++)
        {
            Frame(dump);
        }

        Assert.Equal(91, Read(path).GetProperty("frame").GetInt64());
        Assert.Equal(4, dump.Writes); // frames 1, 31, 61 and 91
    }

    [Fact]
    public void A_frame_longer_than_the_interval_writes_once()
    {
        var dump = new PeriodicUiDump(_runtime, _data.File("ui.json"), 0.1);

        Frame(dump);
        // A step of 1 s covers ten intervals of 0.1 s. The missed ones are dropped: this frame
        // writes once and the short one after it writes nothing, so the total is 2.
        _runtime.Step(1f);
        dump.OnFrame();
        Frame(dump);

        Assert.Equal(2, dump.Writes);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_one_warning_and_no_more_tries()
    {
        // A folder standing where the file should go makes the write fail.
        var taken = _data.File("taken");
        Directory.CreateDirectory(taken);
        var dump = new PeriodicUiDump(_runtime, taken, 0.1);

        // Sixty frames last 1 s, enough for about ten intervals, so repeated tries would show up
        // as more than one warning.
        for (var i = 0; i < 60; i++)
        {
            Frame(dump);
        }

        Assert.Equal(0, dump.Writes);
        Assert.Single(_runtime.Log.GetRecentLines(), line => line.Contains("widget dump is no longer rewritten", StringComparison.Ordinal));
        Assert.True(Directory.Exists(taken));
    }

    private static JsonElement Read(string path)
    {
        // The clone stays readable after the document it came from is disposed.
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.Clone();
    }

    private void Frame(PeriodicUiDump dump)
    {
        // The step comes first, so the dump sees the finished frame and the first one reports
        // frame 1.
        _runtime.Step(Step);
        dump.OnFrame();
    }
}
