/*
 * Renders short pieces of music from recipes and checks the samples by length, equality, loudness
 * in a chosen window and the jump from one sample to the next. The tests of the loop build their
 * recipes with one helper on one grid, so a step number turns into a sample offset: step 6 starts
 * at 6 × 0.125 s, or 0.75 s × Rate. Step text goes through StepPattern.Parse first and the parsed
 * steps then go into a track. The last tests exercise that notation alone, without rendering.
 * Loudness is measured with the Rms helper of SynthesizerTests.
 */
using Hunker.Engine.Audio.Synthesis;

namespace Hunker.Engine.Tests.Audio;

/// <summary>The sequencer: steps on a tempo grid, repeated patterns, held notes and a loop without a seam.</summary>
public class SynthMusicTests
{
    private const int Rate = Synthesizer.SampleRate;

    /// <summary>
    /// One instance serves all tests here, so a render must not depend on what was rendered before
    /// it; the repeatability test compares it with a fresh instance.
    /// </summary>
    private static readonly Synthesizer Synth = new();

    /// <summary>
    /// Attack and decay add up to 0.101 s, less than a step of 0.125 s, so a hit leaves silence
    /// before the next step.
    /// </summary>
    private static readonly SoundRecipe Drum = new()
    {
        Voices = [new VoiceRecipe { Frequency = 120f, SweepTo = 50f, Envelope = new Envelope { Attack = 0.001f, Decay = 0.1f } }],
    };

    /// <summary>
    /// The release of 0.4 s is longer than three steps, so a note on the last step must ring past
    /// the end of the loop.
    /// </summary>
    private static readonly SoundRecipe Organ = new()
    {
        Voices = [new VoiceRecipe { Wave = Waveform.Saw, Frequency = 220f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.05f, Sustain = 0.6f, Release = 0.4f }, Filter = new FilterSettings { Cutoff = 2000f } }],
    };

    // 120 beats a minute, four sixteenths a beat, two bars: each step 0.125 s, the loop 4 s.
    private static MusicRecipe Music(params MusicTrack[] tracks) => new() { Tempo = 120f, Bars = 2, Tracks = tracks };

    [Fact]
    public void The_loop_is_its_bars_long_and_the_same_recipe_gives_the_same_loop()
    {
        var music = Music(new MusicTrack { Instrument = Drum, Steps = StepPattern.Parse("x . . . x . . . x . . . x . x .") }) with { Reverb = new ReverbSettings { Decay = 0.5f, Mix = 0.2f } };

        var loop = Synth.RenderMusicSamples(music);

        // Two bars of four beats at 0.5 s each make 4 s; the reverb's tail must not lengthen the
        // loop.
        Assert.Equal(4 * Rate, loop.Length);
        Assert.Equal(loop, new Synthesizer().RenderMusicSamples(music));
        Assert.Equal(music.Level, loop.Max(MathF.Abs), 4);
    }

    [Fact]
    public void A_pattern_shorter_than_the_loop_repeats_from_the_top_on_the_grid()
    {
        // The 16 steps go twice into the loop of 32, so the second half must equal the first
        // sample for sample.
        var loop = Synth.RenderMusicSamples(Music(new MusicTrack { Instrument = Drum, Steps = StepPattern.Parse("x . . . . . x . x . . . . . . .") }));

        // Bar 2 is bar 1 again; the hits land on steps 0, 6 and 8 (0.75 s and 1 s in) and nowhere else.
        Assert.Equal(loop.AsSpan(0, 2 * Rate).ToArray(), loop.AsSpan(2 * Rate, 2 * Rate).ToArray());
        Assert.True(SynthesizerTests.Rms(loop.AsSpan((int)(0.75 * Rate), Rate / 50)) > 0.1f);
        // Step 4 at 0.5 s is a rest: the hit on step 0 has ended and the one on step 6 is still
        // 0.25 s away.
        Assert.True(SynthesizerTests.Rms(loop.AsSpan((int)(0.5 * Rate), Rate / 10)) < 1e-4f);
    }

    [Fact]
    public void What_rings_past_the_end_of_the_loop_is_heard_at_its_start_so_the_loop_has_no_seam()
    {
        // One long note on the last step and a room: both run on over the end; step 0 itself is a rest.
        var music = Music(new MusicTrack { Instrument = Organ, Steps = StepPattern.Parse(". . . . . . . . . . . . . . . A3") }) with { Reverb = new ReverbSettings { Decay = 1f, Mix = 0.4f } };

        var loop = Synth.RenderMusicSamples(music);

        // Since step 0 is a rest, sound in the first 50 ms can only be what was carried over from
        // the end.
        Assert.True(SynthesizerTests.Rms(loop.AsSpan(0, Rate / 20)) > 0.05f, "the note's release does not carry on at the loop's start");
        // A saw has large steps of its own, so the seam is measured against the largest step
        // inside the loop and not against a fixed limit.
        var largestStep = 0f;
        for (var i = 1; i < loop.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        }

        Assert.True(MathF.Abs(loop[^1] - loop[0]) <= largestStep, $"the seam jumps {MathF.Abs(loop[^1] - loop[0])}, the largest step inside is {largestStep}");
    }

    [Fact]
    public void The_room_at_the_loops_start_carries_the_tail_of_its_end_as_when_played_round_and_round()
    {
        var room = new ReverbSettings { Decay = 1.5f, Mix = 0.6f };
        // The last hit starts at 3.875 s and is over by about 3.976 s, so the drum itself does not
        // cross the seam and only the room can sound at the start.
        var dryMusic = Music(new MusicTrack { Instrument = Drum, Steps = StepPattern.Parse(". . . . . . . . . . . . . . x x") });
        var dry = Synth.RenderMusicSamples(dryMusic);
        var wet = Synth.RenderMusicSamples(dryMusic with { Reverb = room });

        // The dry loop played three times through the same room: the third time round is how it sounds in play.
        var steady = new float[dry.Length];
        var tank = new ReverbTank(room, Rate);
        for (var pass = 0; pass < 3; pass++)
        {
            // Process works in place, so the dry loop is copied in again for each pass, while the
            // one tank keeps its state and carries the tail into the next pass.
            dry.CopyTo(steady, 0);
            tank.Process(steady);
        }

        // The rendered loop is scaled to its recipe's level and the reference is not, so the peaks
        // are matched before samples are compared.
        var scale = wet.Max(MathF.Abs) / steady.Max(MathF.Abs);
        var worst = 0f;
        for (var i = 0; i < Rate / 2; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(wet[i] - (steady[i] * scale)));
        }

        // Without this check two silent starts would agree and the comparison below would prove
        // nothing.
        Assert.True(SynthesizerTests.Rms(wet.AsSpan(Rate / 4, Rate / 10)) > 0.01f, "no room tail at the start");
        Assert.True(worst < 1e-3f, $"the loop's start differs from the steady state by {worst}");
    }

    [Fact]
    public void A_held_note_sustains_for_its_holds_and_a_chord_sounds_its_notes_together()
    {
        // With the root at 220 Hz, A3 plays the organ at its own pitch. The note and three holds
        // last 0.5 s, against 0.125 s for the short note below.
        var held = Synth.RenderMusicSamples(Music(new MusicTrack { Instrument = Organ, Root = 220f, Steps = StepPattern.Parse("A3 - - - . . . .") }));
        var short_ = Synth.RenderMusicSamples(Music(new MusicTrack { Instrument = Organ, Root = 220f, Steps = StepPattern.Parse("A3 . . . . . . .") }));
        var chord = Synth.RenderMusicSamples(Music(new MusicTrack { Instrument = Organ, Root = 220f, Steps = StepPattern.Parse("A3+C4+E4 . . . . . . .") }));

        // 0.3 s in: the held note is at its sustain, the short one is releasing.
        var at = (int)(0.3 * Rate);
        Assert.True(SynthesizerTests.Rms(held.AsSpan(at, Rate / 50)) > 2 * SynthesizerTests.Rms(short_.AsSpan(at, Rate / 50)));
        Assert.NotEqual(short_, chord);
    }

    [Fact]
    public void A_note_transposes_the_instrument_from_its_root()
    {
        var tone = new SoundRecipe { Voices = [new VoiceRecipe { Frequency = 440f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.01f, Sustain = 1f, Release = 0.05f } }] };
        // One beat of one step at tempo 60 makes a loop of exactly 1 s.
        var loop = Synth.RenderMusicSamples(new MusicRecipe { Tempo = 60f, Bars = 1, BeatsPerBar = 1, StepsPerBeat = 1, Tracks = [new MusicTrack { Instrument = tone, Root = 440f, Steps = StepPattern.Parse("A3") }] });

        var crossings = 0;
        // The middle half second keeps clear of the attack and of the 0.05 s release that wraps to
        // the start.
        for (var i = Rate / 4; i < (3 * Rate) / 4; i++)
        {
            crossings += loop[i - 1] < 0f && loop[i] >= 0f ? 1 : 0;
        }

        // Crossings in half a second, doubled, give hertz: A3 is half the root of 440 Hz, so about
        // 110 crossings make 220.
        Assert.InRange(crossings * 2, 216, 224);
    }

    /// <summary>
    /// Each row has one fault. The hold and tempo rows use patterns of 2 and 1 steps, which do fill
    /// the 32, so the length rule cannot be what refuses them.
    /// </summary>
    public static TheoryData<MusicRecipe, string> Unplayable => new()
    {
        { Music(new MusicTrack { Name = "Bass", Instrument = Drum, Steps = StepPattern.Parse("x . x") }), "music track 'Bass': has 3 steps of 1; they must fill the loop of 32 steps a whole number of times" },
        { Music(new MusicTrack { Name = "Pad", Instrument = Organ, Steps = [PatternStep.Hold, PatternStep.Rest] }), "music track 'Pad': begins with a hold" },
        { Music(), "music: needs at least one track" },
        { Music(new MusicTrack { Instrument = Drum, Steps = StepPattern.Parse("x") }) with { Tempo = 10f }, "needs a tempo from 20 to 400" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_piece_is_refused_saying_why(MusicRecipe music, string problem)
    {
        var error = Assert.Throws<ArgumentException>(() => Synth.RenderMusicSamples(music));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steps_read_as_rests_holds_hits_accents_ghosts_notes_and_chords_with_bar_marks_ignored()
    {
        // The bar mark, the doubled space and the line end yield no steps, which leaves seven.
        var steps = StepPattern.Parse(" . - x | X o  A4 C#5+Eb3\n");

        Assert.Equal(7, steps.Length);
        Assert.Equal([true, false, false, false, false, false, false], steps.Select(s => s.IsRest));
        Assert.True(steps[1].IsHold);
        Assert.Equal([1f, StepPattern.AccentVelocity, StepPattern.GhostVelocity], steps[2..5].Select(s => s.Velocity));
        Assert.All(steps[2..5], s => Assert.Empty(s.Notes));
        Assert.Equal([440f], steps[5].Notes);
        Assert.Equal(2, steps[6].Notes.Count);
        // C#5 is 4 semitones above A4, 440 × 2^(4/12) = 554.37; Eb3 is 18 below, 440 × 2^(-18/12)
        // = 155.56.
        Assert.Equal(554.37f, steps[6].Notes[0], 1);
        Assert.Equal(155.56f, steps[6].Notes[1], 1);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A0", 27.5f)]
    [InlineData("C4", 261.63f)]
    [InlineData("A#3", 233.08f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("G#1", 51.91f)]
    public void Note_names_are_equal_tempered_from_a_440(string note, float hz)
    {
        Assert.Equal(hz, StepPattern.NoteFrequency(note), 1);
    }

    [Theory]
    [InlineData("x . H2", "step 3 'H2' is not")]
    [InlineData("A4+", "step 1 'A4+' is not")]
    [InlineData("a4", "step 1 'a4' is not")]
    [InlineData(". A9", "step 2 'A9' is not")]
    [InlineData("x X o O", "step 4 'O' is not")]
    public void A_bad_step_is_named_by_its_position(string text, string message)
    {
        // Positions count from 1 and case matters: 'o' is a ghost hit but 'O' is refused, and 'A4'
        // is a note but 'a4' is not.
        var error = Assert.Throws<FormatException>(() => StepPattern.Parse(text));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
