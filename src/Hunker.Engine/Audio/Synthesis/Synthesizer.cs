using System.Globalization;

namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// Renders sounds and looping music from recipes into mono clips, offline, once (at start). Output is a pure
/// function of the recipe: the same recipe always gives the same samples, on every run. It keeps no state
/// between renders, so one instance may serve several threads at once.
/// </summary>
/// <remarks>
/// A sound is its layers mixed, distorted, echoed and reverberated, then scaled to its peak level; the quiet
/// end of its tail (below -60 dB of the peak) is cut and the last few milliseconds fade to exactly 0, so it
/// never ends with a click. Music is rendered into a buffer one loop long in which every note that rings past
/// the end wraps round to the start, and the mix's echo and room hear the loop's end before its start, so the
/// loop's end flows into its start without a seam. The notes of a piece are rendered side by side on the
/// thread pool and mixed in a fixed order, so the result does not depend on the threads.
/// </remarks>
public sealed class Synthesizer
{
    /// <summary>The sample rate of every clip the synthesiser makes, in Hz.</summary>
    public const int SampleRate = 44100;

    /// <summary>The longest sound, in seconds, tail included.</summary>
    public const float MaxSoundSeconds = 30f;

    /// <summary>The longest music loop, in seconds.</summary>
    public const float MaxLoopSeconds = 300f;

    // Coefficients of a moving filter are recomputed every this many samples.
    private const int FilterTuneInterval = 16;

    // The end of a tail below this share of the peak (-60 dB) is cut.
    private const float TailFloor = 0.001f;

    // The final fade, in samples (about 5 ms).
    private const int FadeSamples = 220;

    /// <summary>Checks that <paramref name="recipe"/> can be rendered, without rendering it: what <see cref="Render"/> would refuse, refused here.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public static void Validate(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Check(recipe, nameof(recipe), instrument: false);
    }

    /// <summary>Checks that <paramref name="music"/> can be rendered, without rendering it: what <see cref="RenderMusic"/> would refuse, refused here.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public static void Validate(MusicRecipe music)
    {
        ArgumentNullException.ThrowIfNull(music);
        Check(music);
    }

    /// <summary>Renders <paramref name="recipe"/> into a clip named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public AudioClip Render(string name, SoundRecipe recipe) => AudioClip.Adopt(name, SampleRate, 1, RenderSamples(recipe));

    /// <summary>The finished samples of <paramref name="recipe"/>: peak at its level, tail trimmed, ending at 0.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public float[] RenderSamples(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Check(recipe, nameof(recipe), instrument: false);
        var samples = RenderRaw(recipe, 1f, noteLength: null);
        var peak = Peak(samples);
        if (peak <= 0f)
        {
            return samples;
        }

        Scale(samples, recipe.Level / peak);
        var length = samples.Length;
        while (length > 1 && MathF.Abs(samples[length - 1]) < recipe.Level * TailFloor)
        {
            length--;
        }

        length = Math.Min(samples.Length, length + 64);
        var result = samples.AsSpan(0, length).ToArray();
        var fade = Math.Min(FadeSamples, Math.Max(1, length / 8));
        for (var i = 0; i < fade; i++)
        {
            result[length - 1 - i] *= i / (float)fade;
        }

        return result;
    }

    /// <summary>Renders <paramref name="music"/> into a clip named <paramref name="name"/>, one seamless loop long.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public AudioClip RenderMusic(string name, MusicRecipe music) => AudioClip.Adopt(name, SampleRate, 1, RenderMusicSamples(music));

    /// <summary>One loop of <paramref name="music"/>, peak at its level; played end to start it is seamless.</summary>
    /// <exception cref="ArgumentException">The recipe is not playable (the message says why).</exception>
    public float[] RenderMusicSamples(MusicRecipe music)
    {
        ArgumentNullException.ThrowIfNull(music);
        Check(music);
        var stepSamples = music.StepSeconds * SampleRate;
        var loop = (int)Math.Round(music.LoopSteps * stepSamples);

        // Every distinct note of every track is rendered once, all of them side by side, then mixed in
        // track and step order, so the sum (and the loop) is the same on every run.
        var notes = new List<NoteJob>();
        var events = new List<NoteEvent>();
        foreach (var track in music.Tracks)
        {
            Plan(track, music, stepSamples, notes, events);
        }

        var rendered = new float[notes.Count][];
        Parallel.For(0, notes.Count, i => rendered[i] = RenderRaw(notes[i].Instrument, notes[i].Ratio, notes[i].Length));

        var mix = new float[loop];
        foreach (var e in events)
        {
            AddNote(mix, rendered[e.Note], e.Start, e.Gain);
        }

        // The echo and the room first hear the end of the loop (as much of it as still rings), so the loop's
        // start is heard with the tail of its end, as it will be when it plays round.
        if (music.Echo is { } echo)
        {
            var line = new EchoLine(echo, SampleRate);
            line.Process(LoopEnd(mix, EchoLine.TailSeconds(echo)));
            line.Process(mix);
        }

        if (music.Reverb is { } reverb)
        {
            var tank = new ReverbTank(reverb, SampleRate);
            tank.Process(LoopEnd(mix, ReverbTank.TailSeconds(reverb)));
            tank.Process(mix);
        }

        var peak = Peak(mix);
        if (peak > 0f)
        {
            Scale(mix, music.Level / peak);
        }

        return mix;
    }

    // A copy of the last `seconds` (and a little more) of the loop, at most all of it.
    private static float[] LoopEnd(float[] loop, float seconds)
    {
        var count = Math.Min(loop.Length, (int)Math.Ceiling((seconds + 0.1) * SampleRate));
        return loop.AsSpan(loop.Length - count).ToArray();
    }

    // The notes one track plays through the loop: each distinct pitch and length once in `notes`, each
    // sounding of one in `events`.
    private static void Plan(MusicTrack track, MusicRecipe music, double stepSamples, List<NoteJob> notes, List<NoteEvent> events)
    {
        var steps = track.Steps;
        var tokens = music.LoopSteps / track.StepLength;
        var known = new Dictionary<(float Frequency, int Held), int>();
        for (var j = 0; j < tokens; j++)
        {
            var step = steps[j % steps.Count];
            if (!step.Plays)
            {
                continue;
            }

            var held = 1;
            while (held < steps.Count && steps[(j + held) % steps.Count].IsHold)
            {
                held++;
            }

            var start = (int)Math.Round(j * track.StepLength * stepSamples);
            var gain = track.Volume * step.Velocity;
            if (step.Notes.Count == 0)
            {
                events.Add(new NoteEvent(Note(track.Root), start, gain));
                continue;
            }

            foreach (var frequency in step.Notes)
            {
                events.Add(new NoteEvent(Note(frequency), start, gain));
            }

            int Note(float frequency)
            {
                if (!known.TryGetValue((frequency, held), out var index))
                {
                    index = notes.Count;
                    notes.Add(new NoteJob(track.Instrument, frequency / track.Root, (float)(held * track.StepLength * music.StepSeconds)));
                    known.Add((frequency, held), index);
                }

                return index;
            }
        }
    }

    private static void AddNote(float[] mix, float[] note, int start, float gain)
    {
        var at = start % mix.Length;
        for (var i = 0; i < note.Length; i++)
        {
            mix[at] += note[i] * gain;
            if (++at == mix.Length)
            {
                at = 0;
            }
        }
    }

    // The recipe's layers, drive, echo and room at `ratio` times its pitch, unscaled; with a note length,
    // held envelopes sustain until the note ends.
    private static float[] RenderRaw(SoundRecipe recipe, float ratio, float? noteLength)
    {
        var voices = recipe.Voices;
        var envelopes = new Envelope[voices.Count];
        var end = 0.0;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            envelopes[i] = noteLength is { } n ? voice.Envelope.For(n - voice.Delay) : voice.Envelope;
            end = Math.Max(end, voice.Delay + envelopes[i].Length);
        }

        var tail = (recipe.Echo is { } e ? EchoLine.TailSeconds(e) : 0f) + (recipe.Reverb is { } r ? ReverbTank.TailSeconds(r) : 0f);
        var samples = new float[(int)Math.Ceiling((end + tail) * SampleRate) + 1];
        for (var i = 0; i < voices.Count; i++)
        {
            RenderVoice(voices[i], envelopes[i], ratio, unchecked((recipe.Seed * 7919) + i), samples);
        }

        if (recipe.Drive > 0f)
        {
            Saturate(samples.AsSpan(0, Math.Min(samples.Length, (int)Math.Ceiling(end * SampleRate) + 1)), recipe.Drive);
        }

        if (recipe.Echo is { } echo)
        {
            new EchoLine(echo, SampleRate).Process(samples);
        }

        if (recipe.Reverb is { } reverb)
        {
            new ReverbTank(reverb, SampleRate).Process(samples);
        }

        return samples;
    }

    private static void RenderVoice(VoiceRecipe voice, Envelope envelope, float ratio, int seed, float[] output)
    {
        var start = (int)Math.Round(voice.Delay * (double)SampleRate);
        var shape = new EnvelopeGenerator(envelope, SampleRate);
        var count = Math.Min(shape.Length, output.Length - start);
        if (count <= 0)
        {
            return;
        }

        const float Nyquist = SampleRate * 0.45f;
        var wave = voice.Wave;
        var noise = new NoiseGenerator(seed);

        // Pitch: an exponential glide from the start to the sweep's end, then held.
        var frequency = (double)voice.Frequency * ratio;
        var sweepSamples = 0;
        var sweepStep = 1.0;
        if (voice.SweepTo is { } to && wave != Waveform.Noise)
        {
            sweepSamples = Math.Max(1, (int)Math.Round((voice.SweepTime ?? envelope.Length) * (double)SampleRate));
            sweepStep = Math.Pow(to / (double)voice.Frequency, 1.0 / sweepSamples);
        }

        var vibratoStep = voice.VibratoRate / SampleRate;
        var vibratoDepth = voice.VibratoDepth * MathF.Log(2f) / 12f;
        var vibratoPhase = 0f;
        var pulse = voice.PulseWidth;

        var filter = default(StateVariableFilter);
        var filtered = voice.Filter is not null;
        var cutoff = 0.0;
        var cutoffStep = 1.0;
        var q = 0.707f;
        if (voice.Filter is { } settings)
        {
            filter.Type = settings.Type;
            cutoff = settings.Cutoff;
            q = settings.Resonance;
            if (settings.CutoffTo is { } cutoffTo && count > FilterTuneInterval)
            {
                cutoffStep = Math.Pow(cutoffTo / (double)settings.Cutoff, FilterTuneInterval / (double)count);
            }

            filter.Tune((float)cutoff, q, SampleRate);
        }

        var drive = voice.Drive;
        var driveNorm = drive > 0f ? 1f / MathF.Tanh(drive) : 1f;
        var volume = voice.Volume;
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var level = shape.Next();
            var f = (float)frequency;
            if (vibratoStep > 0f)
            {
                f *= MathF.Exp(vibratoDepth * MathF.Sin(vibratoPhase * MathF.Tau));
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1f)
                {
                    vibratoPhase -= 1f;
                }
            }

            var dt = Math.Min(f, Nyquist) / SampleRate;
            float s;
            switch (wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(phase * MathF.Tau);
                    break;
                case Waveform.Square:
                    s = phase < pulse ? 1f : -1f;
                    s += Blep(phase, dt);
                    var falling = phase - pulse;
                    s -= Blep(falling < 0f ? falling + 1f : falling, dt);
                    s -= (2f * pulse) - 1f;
                    break;
                case Waveform.Saw:
                    s = (2f * phase) - 1f - Blep(phase, dt);
                    break;
                case Waveform.Triangle:
                    s = (4f * MathF.Abs(phase - 0.5f)) - 1f;
                    break;
                default:
                    s = noise.Next();
                    break;
            }

            if (filtered)
            {
                if (cutoffStep != 1.0 && i % FilterTuneInterval == 0 && i > 0)
                {
                    cutoff *= cutoffStep;
                    filter.Tune((float)cutoff, q, SampleRate);
                }

                s = filter.Process(s);
            }

            if (drive > 0f)
            {
                s = MathF.Tanh(drive * s) * driveNorm;
            }

            output[start + i] += s * level * volume;

            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            if (i < sweepSamples)
            {
                frequency *= sweepStep;
            }
        }
    }

    // The correction that takes the step out of a wave jumping by 2 at phase 0 (polynomial band-limited step).
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static void Saturate(Span<float> samples, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(drive * samples[i]) * norm;
        }
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    private static void Scale(Span<float> samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private static void Check(SoundRecipe recipe, string what, bool instrument)
    {
        if (recipe.Voices is null || recipe.Voices.Count == 0)
        {
            throw Invalid(what, "needs at least one voice");
        }

        if (!instrument && !(recipe.Level > 0f && recipe.Level <= 1f))
        {
            throw Invalid(what, Format($"level must be above 0 and at most 1, got {recipe.Level}"));
        }

        if (!(recipe.Drive >= 0f) || !float.IsFinite(recipe.Drive))
        {
            throw Invalid(what, Format($"drive must be 0 or more, got {recipe.Drive}"));
        }

        var end = 0f;
        for (var i = 0; i < recipe.Voices.Count; i++)
        {
            var voice = recipe.Voices[i] ?? throw Invalid(what, Format($"voice {i} is missing"));
            CheckVoice(voice, $"{what}, voice {i}");
            end = MathF.Max(end, voice.Delay + voice.Envelope.Length);
        }

        if (recipe.Echo is { } echo && !(echo.Delay > 0f && echo.Feedback is >= 0f and <= 0.9f && echo.Mix is >= 0f and <= 1f))
        {
            throw Invalid(what, "echo needs a delay above 0, a feedback from 0 to 0.9 and a mix from 0 to 1");
        }

        if (recipe.Reverb is { } reverb && !(reverb.Decay > 0f && reverb.Mix is >= 0f and <= 1f && float.IsFinite(reverb.Size) && float.IsFinite(reverb.Damping)))
        {
            throw Invalid(what, "reverb needs a decay above 0 and a mix from 0 to 1");
        }

        var tail = (recipe.Echo is { } e ? EchoLine.TailSeconds(e) : 0f) + (recipe.Reverb is { } r ? ReverbTank.TailSeconds(r) : 0f);
        if (end + tail > MaxSoundSeconds)
        {
            throw Invalid(what, Format($"lasts {end + tail:0.##} s with its tail; a sound may last at most {MaxSoundSeconds} s"));
        }
    }

    private static void CheckVoice(VoiceRecipe voice, string what)
    {
        if (voice.Envelope is null)
        {
            throw Invalid(what, "has no envelope");
        }

        if (voice.Envelope.Problem() is { } problem)
        {
            throw Invalid(what, "envelope: " + problem);
        }

        if (voice.Wave != Waveform.Noise && !(voice.Frequency > 0f && float.IsFinite(voice.Frequency)))
        {
            throw Invalid(what, Format($"frequency must be above 0 Hz, got {voice.Frequency}"));
        }

        if (voice.SweepTo is { } to && !(to > 0f && float.IsFinite(to)))
        {
            throw Invalid(what, Format($"sweep must end above 0 Hz, got {to}"));
        }

        if (voice.SweepTime is { } time && !(time > 0f && float.IsFinite(time)))
        {
            throw Invalid(what, Format($"sweep time must be above 0 s, got {time}"));
        }

        if (!(voice.PulseWidth is >= 0.05f and <= 0.95f))
        {
            throw Invalid(what, Format($"pulse width must be from 0.05 to 0.95, got {voice.PulseWidth}"));
        }

        if (!(voice.Volume >= 0f && float.IsFinite(voice.Volume)) || !(voice.Delay >= 0f && float.IsFinite(voice.Delay)) || !(voice.Drive >= 0f && float.IsFinite(voice.Drive)))
        {
            throw Invalid(what, "volume, delay and drive must be numbers of at least 0");
        }

        if (!(voice.VibratoRate >= 0f && float.IsFinite(voice.VibratoRate)) || !(voice.VibratoDepth >= 0f && float.IsFinite(voice.VibratoDepth)))
        {
            throw Invalid(what, "vibrato rate and depth must be numbers of at least 0");
        }

        if (voice.Filter is { } filter && !(filter.Cutoff > 0f && float.IsFinite(filter.Cutoff) && filter.Resonance > 0f && float.IsFinite(filter.Resonance) && (filter.CutoffTo is null || filter.CutoffTo > 0f)))
        {
            throw Invalid(what, "filter needs cutoffs above 0 Hz and a resonance above 0");
        }
    }

    private static void Check(MusicRecipe music)
    {
        if (!(music.Tempo is >= 20f and <= 400f) || music.BeatsPerBar < 1 || music.StepsPerBeat < 1 || music.Bars < 1)
        {
            throw Invalid("music", "needs a tempo from 20 to 400 and at least one beat, one step and one bar");
        }

        if (music.LoopSeconds > MaxLoopSeconds)
        {
            throw Invalid("music", Format($"loop lasts {music.LoopSeconds:0.#} s; it may last at most {MaxLoopSeconds} s"));
        }

        if (!(music.Level > 0f && music.Level <= 1f))
        {
            throw Invalid("music", Format($"level must be above 0 and at most 1, got {music.Level}"));
        }

        if (music.Tracks is null || music.Tracks.Count == 0)
        {
            throw Invalid("music", "needs at least one track");
        }

        foreach (var track in music.Tracks)
        {
            var what = $"music track '{track.Name}'";
            if (track.Steps is null || track.Steps.Count == 0)
            {
                throw Invalid(what, "has no steps");
            }

            if (track.Steps[0].IsHold)
            {
                throw Invalid(what, "begins with a hold: there is no note before it to hold");
            }

            if (track.StepLength < 1 || music.LoopSteps % (track.StepLength * track.Steps.Count) != 0)
            {
                throw Invalid(what, Format($"has {track.Steps.Count} steps of {track.StepLength}; they must fill the loop of {music.LoopSteps} steps a whole number of times"));
            }

            if (!(track.Root > 0f && float.IsFinite(track.Root)) || !(track.Volume >= 0f && float.IsFinite(track.Volume)))
            {
                throw Invalid(what, "needs a root above 0 Hz and a volume of at least 0");
            }

            Check(track.Instrument ?? throw Invalid(what, "has no instrument"), what, instrument: true);
        }
    }

    /// <summary>One rendering of an instrument: its pitch relative to the instrument's root and the note's length in seconds.</summary>
    private readonly record struct NoteJob(SoundRecipe Instrument, float Ratio, float Length);

    /// <summary>One sounding of a rendered note: which, where in the loop (samples) and how loud.</summary>
    private readonly record struct NoteEvent(int Note, int Start, float Gain);

    private static ArgumentException Invalid(string what, string problem) => new($"The {what}: {problem}.");

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
