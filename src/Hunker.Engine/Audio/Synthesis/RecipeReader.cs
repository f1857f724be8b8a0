/*
 * Turns content nodes into the SoundRecipe and MusicRecipe records that Synthesizer renders. Both
 * public entry points work down the node tree through private readers, which refuse unknown fields
 * first and then fetch values with their ranges and defaults. ReadMusic settles the timing before
 * the tracks, because ReadTrack checks a pattern against the loop's step count. A track's
 * instrument goes through the same private ReadSound as a standalone sound. Nothing is kept
 * between calls, and the first problem found ends the read with an exception.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hunker.Engine.Content;

namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// Reads sound and music recipes from content. Reads are strict, like every content read: unknown fields,
/// missing required ones, wrong types, values out of range and envelopes that would click are errors naming
/// the file and the field (a <see cref="ContentException"/>).
/// </summary>
/// <remarks>
/// A sound: <c>{ "level", "seed", "drive", "voices": [ … ], "echo": { "delay", "feedback", "mix", "damping" }, "reverb": { "size", "decay", "damping", "mix" } }</c>; a voice:
/// <c>{ "wave", "frequency", "sweepTo", "sweepTime", "vibrato": { "rate", "depth" }, "pulseWidth", "volume",
/// "delay", "envelope": { "attack", "hold", "decay", "sustain", "sustainTime", "release", "curve" },
/// "filter": { "type", "cutoff", "cutoffTo", "resonance" }, "drive" }</c>. Music: <c>{ "tempo", "beatsPerBar",
/// "stepsPerBeat", "bars", "level", "echo", "reverb", "tracks": [ { "name", "instrument", "root", "volume",
/// "stepLength", "steps" } ] }</c>, where an instrument is a sound without "level" and "steps" is a text of
/// <see cref="StepPattern"/> tokens or a list of such texts (read one after the other, one per bar, say).
/// </remarks>
public static class RecipeReader
{
    private static readonly string[] SoundFields = ["level", "seed", "drive", "voices", "echo", "reverb"];
    private static readonly string[] InstrumentFields = ["seed", "drive", "voices", "echo", "reverb"];
    private static readonly string[] VoiceFields =
    [
        "wave", "frequency", "sweepTo", "sweepTime", "vibrato", "pulseWidth", "volume", "delay", "envelope", "filter", "drive",
    ];

    private static readonly string[] EnvelopeFields = ["attack", "hold", "decay", "sustain", "sustainTime", "release", "curve"];
    private static readonly string[] FilterFields = ["type", "cutoff", "cutoffTo", "resonance"];
    private static readonly string[] MusicFields = ["tempo", "beatsPerBar", "stepsPerBeat", "bars", "level", "echo", "reverb", "tracks"];
    private static readonly string[] TrackFields = ["name", "instrument", "root", "volume", "stepLength", "steps"];
    /// <summary>
    /// AsChoice picks from this list and its result is cast straight to Waveform, so the order must
    /// agree with the enum's values. Filters and Curves are tied to FilterType and EnvelopeCurve in
    /// the same way.
    /// </summary>
    private static readonly string[] Waves = ["sine", "square", "saw", "triangle", "noise"];
    private static readonly string[] Filters = ["lowpass", "highpass", "bandpass"];
    private static readonly string[] Curves = ["exponential", "linear"];

    /// <summary>A sound recipe.</summary>
    /// <exception cref="ContentException">The recipe is wrong.</exception>
    public static SoundRecipe ReadSound(ContentNode node) => ReadSound(node, instrument: false);

    /// <summary>A music recipe; every track's steps fill the loop a whole number of times.</summary>
    /// <exception cref="ContentException">The recipe is wrong.</exception>
    public static MusicRecipe ReadMusic(ContentNode node)
    {
        node.RejectUnknown(MusicFields);
        // Built without tracks at first, since ReadTrack needs LoopSteps from these fields. With
        // the default 4 beats and 4 steps a bar has 16 steps, so 4 bars make a loop of 64.
        var music = new MusicRecipe
        {
            Tempo = node.Get("tempo").AsFloat(40f, 240f),
            BeatsPerBar = node.Optional("beatsPerBar")?.AsInt(1, 16) ?? 4,
            StepsPerBeat = node.Optional("stepsPerBeat")?.AsInt(1, 8) ?? 4,
            Bars = node.Get("bars").AsInt(1, 64),
            Level = node.Optional("level")?.AsFloat(0.01f, 1f) ?? 0.8f,
            Echo = ReadEcho(node.Optional("echo")),
            Reverb = ReadReverb(node.Optional("reverb")),
        };
        // Fields that are each in range can still multiply into a very long loop: 64 bars of 16
        // beats are 1024 beats, or 1536 s at 40 beats a minute. The error is placed on "bars",
        // which is always present.
        if (music.LoopSeconds > Synthesizer.MaxLoopSeconds)
        {
            throw node.Get("bars").Error(string.Create(CultureInfo.InvariantCulture, $"make a loop of {music.LoopSeconds:0.#} s; it may last at most {Synthesizer.MaxLoopSeconds} s"));
        }

        var list = node.Get("tracks");
        var items = list.Items();
        if (items.Count is 0 or > 16)
        {
            throw list.Error(string.Create(CultureInfo.InvariantCulture, $"must list 1 to 16 tracks, got {items.Count}"));
        }

        var tracks = new List<MusicTrack>(items.Count);
        foreach (var item in items)
        {
            tracks.Add(ReadTrack(item, music));
        }

        return music with { Tracks = tracks };
    }

    /// <summary>
    /// Uses only the timing of the music passed in, whose track list is not filled yet.
    /// </summary>
    private static MusicTrack ReadTrack(ContentNode node, MusicRecipe music)
    {
        node.RejectUnknown(TrackFields);
        var rootNode = node.Optional("root");
        // Root is the pitch at which the instrument sounds as written. The synthesiser divides a
        // note's frequency by it, so with the default 440 Hz a step of A5 (880 Hz) plays at ratio
        // 2.
        var track = new MusicTrack
        {
            Name = node.Get("name").AsString(),
            Instrument = ReadSound(node.Get("instrument"), instrument: true),
            Root = rootNode is { } r ? Note(r) : 440f,
            Volume = node.Optional("volume")?.AsFloat(0f, 4f) ?? 1f,
            StepLength = node.Optional("stepLength")?.AsInt(1, 256) ?? 1,
        };

        var stepsNode = node.Get("steps");
        var text = new StringBuilder();
        if (stepsNode.Element.ValueKind == JsonValueKind.Array)
        {
            // The space keeps the last token of one text from fusing with the first of the next.
            // The one left at the end is harmless, because Parse drops empty entries.
            foreach (var line in stepsNode.Items())
            {
                text.Append(line.AsString()).Append(' ');
            }
        }
        else
        {
            text.Append(stepsNode.AsString());
        }

        PatternStep[] steps;
        // Parse knows nothing of content files, so its FormatException is turned into an error on
        // the "steps" node. For a list, the step number in the message counts through the joined
        // texts, not within one of them.
        try
        {
            steps = StepPattern.Parse(text.ToString());
        }
        catch (FormatException ex)
        {
            throw stepsNode.Error(ex.Message);
        }

        // Blank text, or text holding only bar marks, parses to no steps. This must come before
        // the code below, which reads steps[0] and divides by a span that would be 0.
        if (steps.Length == 0)
        {
            throw stepsNode.Error("must have at least one step");
        }

        if (steps[0].IsHold)
        {
            throw stepsNode.Error("must not begin with '-': there is no note before it to hold");
        }

        // The span is the pattern's length in loop steps. In a loop of 64, 16 steps of 2 span 32
        // and play twice; 12 steps of 1 leave a remainder of 4 and are refused, as the last repeat
        // would be cut short.
        var span = steps.Length * track.StepLength;
        if (music.LoopSteps % span != 0)
        {
            throw stepsNode.Error(string.Create(
                CultureInfo.InvariantCulture,
                $"has {steps.Length} steps of {track.StepLength}, {span} in all; they must fill the loop of {music.LoopSteps} steps ({music.Bars} bars of {music.BeatsPerBar * music.StepsPerBeat}) a whole number of times"));
        }

        return track with { Steps = steps };
    }

    /// <summary>
    /// Shared by standalone sounds and track instruments. With instrument set, "level" counts as an
    /// unknown field and Level is fixed at 1, as the track's volume does that work.
    /// </summary>
    private static SoundRecipe ReadSound(ContentNode node, bool instrument)
    {
        node.RejectUnknown(instrument ? InstrumentFields : SoundFields);
        var list = node.Get("voices");
        var items = list.Items();
        if (items.Count is 0 or > 16)
        {
            throw list.Error(string.Create(CultureInfo.InvariantCulture, $"must list 1 to 16 voices, got {items.Count}"));
        }

        var voices = new List<VoiceRecipe>(items.Count);
        foreach (var item in items)
        {
            voices.Add(ReadVoice(item));
        }

        var recipe = new SoundRecipe
        {
            Voices = voices,
            Level = instrument ? 1f : node.Optional("level")?.AsFloat(0.01f, 1f) ?? 0.9f,
            Seed = node.Optional("seed")?.AsInt() ?? 1,
            Drive = node.Optional("drive")?.AsFloat(0f, 50f) ?? 0f,
            Echo = ReadEcho(node.Optional("echo")),
            Reverb = ReadReverb(node.Optional("reverb")),
        };

        // Voices sound together, so the latest end counts, not the sum: one of 1 s and one of 0.8
        // s delayed by 0.5 s end at 1.3 s.
        var end = 0f;
        foreach (var voice in voices)
        {
            end = MathF.Max(end, voice.Delay + voice.Envelope.Length);
        }

        // The echo's output feeds the reverb, so their tails add up. Synthesizer.Check applies the
        // same sum and limit; testing here ties the error to the content node. A reverb decay of 2
        // s gives a 2.05 s tail, so voices ending at 28 s are refused.
        var tail = (recipe.Echo is { } e ? EchoLine.TailSeconds(e) : 0f) + (recipe.Reverb is { } r ? ReverbTank.TailSeconds(r) : 0f);
        if (end + tail > Synthesizer.MaxSoundSeconds)
        {
            throw node.Error(string.Create(CultureInfo.InvariantCulture, $"lasts {end + tail:0.##} s with its tail; a sound may last at most {Synthesizer.MaxSoundSeconds} s"));
        }

        return recipe;
    }

    private static VoiceRecipe ReadVoice(ContentNode node)
    {
        node.RejectUnknown(VoiceFields);
        var waveNode = node.Get("wave");
        var wave = (Waveform)waveNode.AsChoice(Waves);
        // Noise is rendered without using pitch, so these fields would have no effect; they are
        // refused rather than ignored. Frequency is then stored as 0, which Synthesizer.CheckVoice
        // accepts for noise only.
        if (wave == Waveform.Noise)
        {
            foreach (var pitched in (ReadOnlySpan<string>)["frequency", "sweepTo", "sweepTime", "vibrato", "pulseWidth"])
            {
                if (node.Optional(pitched) is { } unused)
                {
                    throw unused.Error("does not apply to noise, which has no pitch (colour noise with a filter)");
                }
            }
        }

        // Noise with a pulse width has already been refused above, so this catches the sine, saw
        // and triangle.
        if (wave != Waveform.Square && node.Optional("pulseWidth") is { } width)
        {
            throw width.Error("applies only to the square wave");
        }

        var sweepTo = node.Optional("sweepTo")?.AsFloat(10f, 20000f);
        // Kept as a node so that a missing "sweepTo" can be reported on it; its range is checked
        // further down. The reverse is allowed: "sweepTo" alone makes the glide last the whole
        // envelope.
        var sweepTime = node.Optional("sweepTime");
        if (sweepTime is { } time && sweepTo is null)
        {
            throw time.Error("needs \"sweepTo\", the pitch the sweep ends at");
        }

        // Once "vibrato" is present both its fields are required. Without it the rate stays 0,
        // which makes RenderVoice skip the vibrato. Depth is in semitones, so 12 swings the pitch
        // an octave up and down.
        var vibrato = node.Optional("vibrato");
        float rate = 0f, depth = 0f;
        if (vibrato is { } v)
        {
            v.RejectUnknown("rate", "depth");
            rate = v.Get("rate").AsFloat(0.1f, 30f);
            depth = v.Get("depth").AsFloat(0f, 12f);
        }

        var envelopeNode = node.Get("envelope");
        // The initialisers run in written order, so with several bad fields the first one here is
        // reported. "frequency" is required for pitched waves only.
        return new VoiceRecipe
        {
            Wave = wave,
            Frequency = wave == Waveform.Noise ? 0f : node.Get("frequency").AsFloat(10f, 20000f),
            SweepTo = sweepTo,
            SweepTime = sweepTime?.AsFloat(0.001f, 10f),
            VibratoRate = rate,
            VibratoDepth = depth,
            PulseWidth = node.Optional("pulseWidth")?.AsFloat(0.05f, 0.95f) ?? 0.5f,
            Volume = node.Optional("volume")?.AsFloat(0f, 4f) ?? 1f,
            Delay = node.Optional("delay")?.AsFloat(0f, 10f) ?? 0f,
            Envelope = ReadEnvelope(envelopeNode),
            Filter = ReadFilter(node.Optional("filter")),
            Drive = node.Optional("drive")?.AsFloat(0f, 50f) ?? 0f,
        };
    }

    private static Envelope ReadEnvelope(ContentNode node)
    {
        node.RejectUnknown(EnvelopeFields);
        var envelope = new Envelope
        {
            Attack = node.Optional("attack")?.AsFloat(0f, 10f) ?? 0.001f,
            Hold = node.Optional("hold")?.AsFloat(0f, 10f) ?? 0f,
            Decay = node.Optional("decay")?.AsFloat(0f, 10f) ?? 0f,
            Sustain = node.Optional("sustain")?.AsFloat(0f, 1f) ?? 0f,
            SustainTime = node.Optional("sustainTime")?.AsFloat(0f, 30f) ?? 0f,
            Release = node.Optional("release")?.AsFloat(0f, 10f) ?? 0f,
            Curve = node.Optional("curve") is { } curve ? (EnvelopeCurve)curve.AsChoice(Curves) : EnvelopeCurve.Exponential,
        };
        // The ranges above test fields one at a time, while Problem judges them in combination, so
        // its message goes on the envelope node and not on a single field.
        if (envelope.Problem() is { } problem)
        {
            throw node.Error(problem);
        }

        return envelope;
    }

    private static FilterSettings? ReadFilter(ContentNode? node)
    {
        if (node is not { } n)
        {
            return null;
        }

        n.RejectUnknown(FilterFields);
        // Without "cutoffTo" the value stays null and the cutoff does not move. The default
        // resonance, about 1/√2, gives a low- or high-pass with no peak at the cutoff.
        return new FilterSettings
        {
            Type = (FilterType)n.Get("type").AsChoice(Filters),
            Cutoff = n.Get("cutoff").AsFloat(20f, 20000f),
            CutoffTo = n.Optional("cutoffTo")?.AsFloat(20f, 20000f),
            Resonance = n.Optional("resonance")?.AsFloat(0.3f, 30f) ?? 0.707f,
        };
    }

    private static EchoSettings? ReadEcho(ContentNode? node)
    {
        // Null means no echo: the renderer skips the stage and the length check above adds no tail
        // for it.
        if (node is not { } n)
        {
            return null;
        }

        n.RejectUnknown("delay", "feedback", "mix", "damping");
        // "delay" and "mix" have no default, so an empty echo object is an error. Feedback stops
        // at 0.9, the same bound as in Synthesizer.Check, keeping the loop gain under 1 so that
        // repeats die away.
        return new EchoSettings
        {
            Delay = n.Get("delay").AsFloat(0.01f, 2f),
            Feedback = n.Optional("feedback")?.AsFloat(0f, 0.9f) ?? 0.3f,
            Mix = n.Get("mix").AsFloat(0f, 1f),
            Damping = n.Optional("damping")?.AsFloat(0f, 1f) ?? 0f,
        };
    }

    private static ReverbSettings? ReadReverb(ContentNode? node)
    {
        if (node is not { } n)
        {
            return null;
        }

        n.RejectUnknown("size", "decay", "damping", "mix");
        // These ranges lie inside the limits ReverbTank clamps to, so a value read here reaches
        // the tank unchanged. Size scales the delay lines: at 44.1 kHz, 0.5 halves the 1116-sample
        // comb to 558.
        return new ReverbSettings
        {
            Size = n.Optional("size")?.AsFloat(0.1f, 1f) ?? 0.5f,
            Decay = n.Get("decay").AsFloat(0.05f, 10f),
            Damping = n.Optional("damping")?.AsFloat(0f, 1f) ?? 0.3f,
            Mix = n.Get("mix").AsFloat(0f, 1f),
        };
    }

    /// <summary>
    /// Converts a note name to Hz and reports a bad one on its own node. A2 is MIDI note 45, 24
    /// semitones below A4, hence 440 / 4 = 110 Hz.
    /// </summary>
    private static float Note(ContentNode node)
    {
        try
        {
            return StepPattern.NoteFrequency(node.AsString());
        }
        catch (FormatException ex)
        {
            throw node.Error(ex.Message);
        }
    }
}
