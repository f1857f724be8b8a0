/*
 * Checks sprites whose pixels come from a task, either one handed over at creation or one started
 * on first use. The size is known at once, while reading Rgba waits for the task and then gives
 * its bytes or its failure. The tests control the timing themselves, with a completion source, a
 * gate or a start counter, so the states before and after drawing can be told apart.
 */
using Hunker.Engine.UI;

namespace Hunker.Engine.Tests.UI;

public sealed class DeferredSpriteTests
{
    [Fact]
    public void A_deferred_sprite_has_its_size_at_once_and_its_pixels_once_they_are_drawn()
    {
        var drawing = new TaskCompletionSource<byte[]>();
        var sprite = Sprite.Deferred("Logo", 2, 1, drawing.Task);

        Assert.Equal((2, 1, 2f, false), (sprite.Width, sprite.Height, sprite.Aspect, sprite.IsReady));

        drawing.SetResult([1, 2, 3, 4, 5, 6, 7, 8]);
        Assert.True(sprite.IsReady);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], sprite.Rgba.ToArray());
        // The first arrival of the pixels is no replacement, so the version stays 0 until
        // SetPixels raises it.
        Assert.Equal(0, sprite.Version);

        sprite.SetPixels(new byte[8]);
        Assert.Equal((1, 0), (sprite.Version, sprite.Rgba.Span[0]));
    }

    [Fact]
    public async Task Reading_the_pixels_of_a_sprite_still_being_drawn_waits_for_them()
    {
        using var gate = new ManualResetEventSlim();
        var sprite = Sprite.Deferred("Slow", 1, 1, Task.Run(() =>
        {
            gate.Wait();
            return new byte[] { 9, 9, 9, 9 };
        }));
        var reader = Task.Run(() => sprite.Rgba.Span[0]);

        // The gate is still shut, so the drawing cannot have ended, whether or not the reader has
        // begun to wait.
        Assert.False(sprite.IsReady);
        gate.Set();

        // The time limit turns a deadlock into a failed test instead of a hung run.
        Assert.Equal(9, await reader.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.True(sprite.IsReady);
    }

    [Theory]
    [InlineData("prepare")]
    [InlineData("ready")]
    [InlineData("pixels")]
    public void A_sprite_made_on_demand_starts_drawing_once_when_first_wanted(string wantedBy)
    {
        var starts = 0;
        var sprite = Sprite.OnDemand("Logo", 1, 1, () =>
        {
            starts++;
            return Task.FromResult(new byte[] { 1, 2, 3, 4 });
        });
        Assert.Equal((1, 1, 0), (sprite.Width, sprite.Height, starts));

        switch (wantedBy)
        {
            case "prepare":
                sprite.Prepare();
                break;
            case "ready":
                // Asking for readiness is itself a first use: it starts the drawing, which here
                // ends at once.
                Assert.True(sprite.IsReady);
                break;
            default:
                Assert.Equal(4, sprite.Rgba.Span[3]);
                break;
        }

        sprite.Prepare();
        Assert.Equal([1, 2, 3, 4], sprite.Rgba.ToArray());
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_drawing_that_fails_or_gives_the_wrong_size_fails_whoever_reads_the_pixels_naming_the_sprite()
    {
        var failed = Sprite.Deferred("Broken", 1, 1, Task.FromException<byte[]>(new FormatException("no shapes")));
        // 2×2 pixels need 16 bytes; the 4 given are only refused when the pixels are read.
        var small = Sprite.Deferred("Small", 2, 2, Task.FromResult(new byte[4]));

        // Ready means that the task has ended, not that it succeeded.
        Assert.True(failed.IsReady);
        Assert.Equal("no shapes", Assert.Throws<FormatException>(() => failed.Rgba).Message);
        Assert.Contains("'Small'", Assert.Throws<InvalidOperationException>(() => small.Rgba).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => Sprite.Deferred("Empty", 0, 4, Task.FromResult(Array.Empty<byte>())));
    }
}
