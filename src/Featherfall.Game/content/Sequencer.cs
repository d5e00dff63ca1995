namespace Featherfall.Game.Content;

/// <summary>
/// A small step sequencer. Notes are rendered into one loop-long buffer, and whatever rings past the end wraps
/// round to the start, so the loop joins without a jump.
/// </summary>
internal sealed class Sequencer
{
    private readonly int m_stepSamples;
    private readonly float[] m_mix;
    private uint m_noise = 0x9e3779b9u;

    public Sequencer(int stepSamples, int steps)
    {
        m_stepSamples = stepSamples;
        m_mix = new float[stepSamples * steps];
    }

    public float[] Mix => m_mix;

    public void Note(Instrument inst, int step, int steps, int midi)
    {
        var hz = Synth.MidiToHz(midi);
        var held = steps * m_stepSamples / (float)Synth.Rate;
        var total = Synth.Samples(held + inst.Release);
        var start = step * m_stepSamples;
        var phase = 0.0;
        var last = 0f;
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Synth.Rate;
            var f = hz;
            if (inst.PitchDrop != 0f) f *= 1f + inst.PitchDrop * MathF.Exp(-t * 28f);
            if (inst.Vibrato != 0f) f *= 1f + inst.Vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 3f);
            phase += f / Synth.Rate;
            var tone = inst.Wave is null ? 0f : Synth.Wave(inst.Wave, phase);
            var s = tone;
            if (inst.Noise > 0f)
            {
                var n = Synth.Noise(ref m_noise);
                // The hiss is the noise's change from sample to sample: only the highs.
                var noise = inst.Hiss ? (n - last) * 0.5f : n;
                last = n;
                s = tone * (1f - inst.Noise) + noise * inst.Noise;
            }
            m_mix[(start + i) % m_mix.Length] += s * Synth.Envelope(t, held, inst) * inst.Volume;
        }
    }

    /// <summary>
    /// Adds fading repeats of everything so far, <paramref name="delaySteps"/> apart. The repeats wrap round the loop
    /// like the notes do, so the echo of the last bar rings on into the first.
    /// </summary>
    public void Echo(int delaySteps, float feedback, int repeats)
    {
        var dry = (float[])m_mix.Clone();
        var n = m_mix.Length;
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            var shift = r * delaySteps * m_stepSamples % n;
            for (var i = 0; i < n; i++) m_mix[(i + shift) % n] += dry[i] * gain;
        }
    }

    /// <summary>
    /// Plays a line written as space-separated tokens, one per <paramref name="stepsPerToken"/> steps: a note name
    /// ("C5", "F#4", "Bb3"), "~" to hold the note before, "-" for a rest.
    /// </summary>
    public void Line(Instrument inst, string tokens, int stepsPerToken, int firstStep = 0, int transpose = 0)
    {
        var parts = tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var noteStart = -1;
        var midi = 0;
        for (var i = 0; i <= parts.Length; i++)
        {
            var token = i < parts.Length ? parts[i] : "-";
            if (token == "~") continue;
            if (noteStart >= 0) Note(inst, firstStep + noteStart * stepsPerToken, (i - noteStart) * stepsPerToken, midi + transpose);
            noteStart = -1;
            if (token == "-") continue;
            midi = Midi(token);
            noteStart = i;
        }
    }

    /// <summary>A drum pattern over one bar of 16 steps ('x' hit, '.' rest), repeated for <paramref name="bars"/> bars.</summary>
    public void Drums(Instrument inst, string pattern, int midi, int bars, int firstBar = 0)
    {
        for (var bar = firstBar; bar < firstBar + bars; bar++)
        {
            for (var s = 0; s < pattern.Length; s++)
                if (pattern[s] == 'x') Note(inst, bar * pattern.Length + s, 1, midi);
        }
    }

    /// <summary>MIDI number of a note name such as "C4" (60), "F#4", "Bb3".</summary>
    public static int Midi(string name)
    {
        var semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: {name}"),
        };
        var i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        return 12 * (int.Parse(name.AsSpan(i)) + 1) + semis;
    }
}
