/*
 * Reads sound and music recipes from JSON text through RecipeReader and checks the resulting
 * records, the defaults and the error messages. Two full documents, Shot and Tune, feed most
 * tests: they are read as they stand, edited in one place to provoke an error, and finally
 * rendered. Node wraps a text as content under a fixed file name, which the expected messages
 * begin with. Because the error cases find their place by literal text, a change to either
 * document, even in its spacing, can break rows of the Wrong table.
 */
using Hunker.Engine.Audio.Synthesis;
using Hunker.Engine.Content;

namespace Hunker.Engine.Tests.Audio;

/// <summary>Recipes read from content: every field, its default, and one-line errors that name the field.</summary>
public class SynthRecipeReaderTests
{
    /// <summary>
    /// Its values differ from the defaults checked further down, such as level 0.7 against 0.9 and
    /// pulseWidth 0.3 against 0.5, so a field the reader ignored would show.
    /// </summary>
    private const string Shot = """
        {
          "level": 0.7, "seed": 4, "drive": 2,
          "voices": [
            { "wave": "noise", "volume": 1.5, "delay": 0.01,
              "envelope": { "attack": 0.0005, "decay": 0.1 },
              "filter": { "type": "bandpass", "cutoff": 2000, "cutoffTo": 500, "resonance": 2 } },
            { "wave": "square", "frequency": 200, "sweepTo": 50, "sweepTime": 0.05, "pulseWidth": 0.3,
              "vibrato": { "rate": 5, "depth": 0.5 }, "drive": 1,
              "envelope": { "attack": 0.01, "hold": 0.02, "decay": 0.1, "sustain": 0.5, "sustainTime": 0.2, "release": 0.3, "curve": "linear" } }
          ],
          "echo": { "delay": 0.3, "feedback": 0.2, "mix": 0.4, "damping": 0.5 },
          "reverb": { "size": 0.4, "decay": 0.9, "damping": 0.2, "mix": 0.25 }
        }
        """;

    /// <summary>
    /// The loop is 2 bars of 16 steps. Kick has 8 + 8 steps of length 1 and plays twice; Pad has 2
    /// steps of length 16 and fills it once.
    /// </summary>
    private const string Tune = """
        {
          "tempo": 100, "bars": 2, "level": 0.5,
          "tracks": [
            { "name": "Kick", "instrument": { "voices": [ { "wave": "sine", "frequency": 100, "envelope": { "decay": 0.2 } } ] },
              "steps": [ "x . . . x . . .", "x . x . x . . ." ] },
            { "name": "Pad", "root": "A3", "volume": 0.5, "stepLength": 16,
              "instrument": { "voices": [ { "wave": "saw", "frequency": 220, "envelope": { "attack": 0.3, "decay": 0.2, "sustain": 0.7, "release": 0.5 } } ] },
              "steps": "A3+C4+E4 -" }
          ]
        }
        """;

    [Fact]
    public void Every_field_of_a_sound_is_read()
    {
        var recipe = RecipeReader.ReadSound(Node(Shot));

        Assert.Equal((0.7f, 4, 2f), (recipe.Level, recipe.Seed, recipe.Drive));
        // The settings compare by value, so this one assertion covers all four fields.
        Assert.Equal(new EchoSettings { Delay = 0.3f, Feedback = 0.2f, Mix = 0.4f, Damping = 0.5f }, recipe.Echo);
        Assert.Equal(new ReverbSettings { Size = 0.4f, Decay = 0.9f, Damping = 0.2f, Mix = 0.25f }, recipe.Reverb);
        var noise = recipe.Voices[0];
        Assert.Equal((Waveform.Noise, 1.5f, 0.01f), (noise.Wave, noise.Volume, noise.Delay));
        Assert.Equal(new FilterSettings { Type = FilterType.BandPass, Cutoff = 2000f, CutoffTo = 500f, Resonance = 2f }, noise.Filter);
        // Fields the JSON leaves out here, such as hold and release, are compared with what the
        // Envelope type gives by itself.
        Assert.Equal(new Envelope { Attack = 0.0005f, Decay = 0.1f }, noise.Envelope);
        var square = recipe.Voices[1];
        // The casts give the expected tuple the nullable types of SweepTo and SweepTime. The
        // nested vibrato object ends up as two plain properties, and the drive of 1 is the voice's
        // own, apart from the recipe's 2.
        Assert.Equal((Waveform.Square, 200f, (float?)50f, (float?)0.05f, 0.3f, 5f, 0.5f, 1f), (square.Wave, square.Frequency, square.SweepTo, square.SweepTime, square.PulseWidth, square.VibratoRate, square.VibratoDepth, square.Drive));
        Assert.Equal(new Envelope { Attack = 0.01f, Hold = 0.02f, Decay = 0.1f, Sustain = 0.5f, SustainTime = 0.2f, Release = 0.3f, Curve = EnvelopeCurve.Linear }, square.Envelope);
    }

    [Fact]
    public void Left_out_fields_take_their_defaults()
    {
        var recipe = RecipeReader.ReadSound(Node("""{ "voices": [ { "wave": "sine", "frequency": 300, "envelope": { "decay": 0.2 } } ] }"""));

        // Null stands for an effect that is absent, which differs from an echo or reverb with
        // default settings.
        Assert.Equal((0.9f, 1, 0f, null, null), (recipe.Level, recipe.Seed, recipe.Drive, recipe.Echo, recipe.Reverb));
        var voice = recipe.Voices[0];
        Assert.Equal((1f, 0f, 0.5f, null, null, null), (voice.Volume, voice.Delay, voice.PulseWidth, voice.SweepTo, voice.SweepTime, voice.Filter));
        Assert.Equal(new Envelope { Attack = 0.001f, Decay = 0.2f, Curve = EnvelopeCurve.Exponential }, voice.Envelope);
    }

    [Fact]
    public void Music_reads_its_grid_and_tracks_with_patterns_given_as_a_text_or_a_list_of_bars()
    {
        var music = RecipeReader.ReadMusic(Node(Tune));

        // The two fours are defaults, as Tune gives neither beats per bar nor steps per beat.
        Assert.Equal((100f, 4, 4, 2, 0.5f), (music.Tempo, music.BeatsPerBar, music.StepsPerBeat, music.Bars, music.Level));
        Assert.Equal(["Kick", "Pad"], music.Tracks.Select(t => t.Name));
        // The two texts of the list are joined into one pattern, 8 + 8 steps.
        Assert.Equal(16, music.Tracks[0].Steps.Count);
        Assert.Equal((440f, 1f, 1), (music.Tracks[0].Root, music.Tracks[0].Volume, music.Tracks[0].StepLength));
        // The root is written as a note name and stored in hertz: A3 is one octave below 440.
        Assert.Equal(220f, music.Tracks[1].Root, 2);
        Assert.Equal((0.5f, 16, 2), (music.Tracks[1].Volume, music.Tracks[1].StepLength, music.Tracks[1].Steps.Count));
        Assert.Equal(3, music.Tracks[1].Steps[0].Notes.Count);
        // An instrument gets level 1, not the 0.9 of a sound read by itself, and giving a level
        // inside an instrument is an error.
        Assert.Equal(1f, music.Tracks[1].Instrument.Level);
    }

    /// <summary>
    /// A row holds the document, the text to find, its replacement and the start of the expected
    /// message. Indexes in the field path count from 0 but steps within a pattern count from 1, so
    /// 'A3+C4+Q4' is step 1 of tracks[1]. The replacement affects all matches: the instrument row
    /// changes both tracks, and the error names the first.
    /// </summary>
    public static TheoryData<string, string, string, string> Wrong => new()
    {
        { Shot, "\"pulseWidth\": 0.3", "\"pulsewidth\": 0.3", "sounds.json: voices[1].pulsewidth: is not a known field" },
        { Shot, "\"wave\": \"noise\"", "\"wave\": \"pink\"", "sounds.json: voices[0].wave: must be one of sine, square, saw, triangle, noise, got 'pink'" },
        { Shot, "\"wave\": \"noise\", \"volume\"", "\"wave\": \"noise\", \"frequency\": 100, \"volume\"", "sounds.json: voices[0].frequency: does not apply to noise" },
        { Shot, "\"wave\": \"square\"", "\"wave\": \"saw\"", "sounds.json: voices[1].pulseWidth: applies only to the square wave" },
        { Shot, "\"sweepTo\": 50, ", string.Empty, "sounds.json: voices[1].sweepTime: needs \"sweepTo\"" },
        { Shot, "\"release\": 0.3", "\"release\": 0", "sounds.json: voices[1].envelope: release must be above 0 when sustain is above 0 (the sound would stop with a click)" },
        { Shot, "\"cutoff\": 2000", "\"cutoff\": 2", "sounds.json: voices[0].filter.cutoff: must be from 20 to 20000, got 2" },
        { Shot, "\"level\": 0.7", "\"level\": 1.5", "sounds.json: level: must be from 0.01 to 1, got 1.5" },
        { Shot, "\"feedback\": 0.2", "\"feedback\": 1", "sounds.json: echo.feedback: must be from 0 to 0.9, got 1" },
        { Shot, "\"decay\": 0.9", "\"decay\": 12", "sounds.json: reverb.decay: must be from 0.05 to 10, got 12" },
        { Tune, "\"x . x . x . . .\"", "\"x . x . x . .\"", "sounds.json: tracks[0].steps: has 15 steps of 1, 15 in all; they must fill the loop of 32 steps (2 bars of 16) a whole number of times" },
        { Tune, "\"A3+C4+E4 -\"", "\"- A3+C4+E4\"", "sounds.json: tracks[1].steps: must not begin with '-'" },
        { Tune, "\"A3+C4+E4 -\"", "\"A3+C4+Q4 -\"", "sounds.json: tracks[1].steps: step 1 'A3+C4+Q4' is not" },
        { Tune, "\"root\": \"A3\"", "\"root\": \"La\"", "sounds.json: tracks[1].root: 'La' is not a note name" },
        { Tune, "\"instrument\": { \"voices\"", "\"instrument\": { \"level\": 1, \"voices\"", "sounds.json: tracks[0].instrument.level: is not a known field" },
        { Tune, "\"bars\": 2", "\"bars\": 2, \"swing\": 0.2", "sounds.json: swing: is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void A_wrong_recipe_is_one_line_naming_the_field(string text, string find, string replace, string expectedStart)
    {
        // Replace returns the text unchanged when nothing matches, so a stale row would otherwise
        // fail later with a misleading "no exception thrown".
        Assert.Contains(find, text, StringComparison.Ordinal);
        var node = Node(text.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() =>
        {
            // The row carries no kind, so the text itself decides which reader is called.
            if (text == Tune)
            {
                RecipeReader.ReadMusic(node);
            }
            else
            {
                RecipeReader.ReadSound(node);
            }
        });

        // Some rows stop before the end of the message, so only its start is compared.
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_recipe_read_from_content_renders()
    {
        var synth = new Synthesizer();

        // Reading checks fields while rendering has checks of its own; the recipes must pass both.
        Assert.NotEmpty(synth.RenderSamples(RecipeReader.ReadSound(Node(Shot))));
        Assert.NotEmpty(synth.RenderMusicSamples(RecipeReader.ReadMusic(Node(Tune))));
    }

    /// <summary>
    /// The name given here becomes the "sounds.json: " prefix in the Wrong table.
    /// </summary>
    private static ContentNode Node(string text) => ContentNode.Parse("sounds.json", text);
}
