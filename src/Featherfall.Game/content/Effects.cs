namespace Featherfall.Game.Content;

/// <summary>
/// The short effects, each with its own character so a shot is known by ear: a plop, a thud, a wet splat, a sizzling
/// whoosh, a wobbling homing whistle; a sad falling jingle at game over; a gurgle that loops while diarrhea streams.
/// </summary>
internal static class Effects
{
    private const float EffectPeak = 0.8f;
    public const float DiarrheaSeconds = 1.2f;
    public const float BasicSeconds = 0.25f;
    public const float HeavySeconds = 0.5f;
    public const float SplatterSeconds = 0.38f;
    public const float ChilliSeconds = 0.42f;
    public const float HomingSeconds = 0.5f;
    public const float GameOverSeconds = 2.5f;

    public static short[] Basic()
    {
        var b = new float[Synth.Samples(BasicSeconds)];
        Sweep(b, 0f, 0.16f, 900f, 240f, Synth.Sine, 1f);
        Hiss(b, 0f, 0.03f, 0.3f, 0.25f, 7u);
        return Done(b);
    }

    public static short[] Heavy()
    {
        var b = new float[Synth.Samples(HeavySeconds)];
        Sweep(b, 0f, 0.45f, 170f, 40f, Synth.Sine, 1f);
        Sweep(b, 0f, 0.3f, 95f, 38f, Synth.Triangle, 0.5f);
        Hiss(b, 0f, 0.3f, 0.05f, 0.6f, 11u);
        return Done(b);
    }

    public static short[] Splatter()
    {
        var b = new float[Synth.Samples(SplatterSeconds)];
        Hiss(b, 0f, 0.2f, 0.35f, 0.8f, 13u);
        Sweep(b, 0.05f, 0.07f, 600f, 950f, Synth.Sine, 0.45f);
        Sweep(b, 0.13f, 0.07f, 820f, 1250f, Synth.Sine, 0.4f);
        Sweep(b, 0.21f, 0.08f, 500f, 780f, Synth.Sine, 0.35f);
        return Done(b);
    }

    public static short[] Chilli()
    {
        var b = new float[Synth.Samples(ChilliSeconds)];
        Sweep(b, 0f, 0.32f, 220f, 1500f, Synth.Saw, 0.55f, decay: false);
        Hiss(b, 0f, 0.4f, 0.9f, 0.5f, 17u);
        return Done(b);
    }

    public static short[] Homing()
    {
        var b = new float[Synth.Samples(HomingSeconds)];
        Sweep(b, 0f, 0.46f, 480f, 1150f, Synth.Square, 0.6f, wobble: 0.08f, decay: false);
        Sweep(b, 0f, 0.46f, 960f, 2300f, Synth.Sine, 0.2f, wobble: 0.08f, decay: false);
        // A held whistle sounds louder than a plop at the same peak.
        return Done(b, 0.62f);
    }

    public static short[] GameOver()
    {
        // Three steps down and a long wobbling last note; the buffer outlasts the release, so nothing wraps.
        const float step = 0.05f;
        var seq = new Sequencer(Synth.Samples(step), (int)MathF.Round(GameOverSeconds / step));
        var horn = new Instrument(Synth.Reed, 0.03f, 0.1f, 0.8f, 0.3f, 0.8f, Vibrato: 0.003f);
        var sad = horn with { Vibrato = 0.025f, Release = 0.45f };
        seq.Note(horn, 0, 6, Sequencer.Midi("G4"));
        seq.Note(horn, 7, 6, Sequencer.Midi("F#4"));
        seq.Note(horn, 14, 6, Sequencer.Midi("F4"));
        seq.Note(sad, 21, 18, Sequencer.Midi("E4"));
        return Done(seq.Mix);
    }

    /// <summary>A looping gurgle: short bubbly blurps at irregular times, each wrapping round the loop's end.</summary>
    public static short[] Diarrhea()
    {
        var b = new float[Synth.Samples(DiarrheaSeconds)];
        var seed = 23u;
        for (var k = 0; k < 11; k++)
        {
            var at = DiarrheaSeconds * k / 11f + (Synth.Noise(ref seed) * 0.03f);
            var pitch = 110f + 60f * (Synth.Noise(ref seed) + 1f);
            Sweep(b, at, 0.09f, pitch, pitch * 1.7f, Synth.Triangle, 0.8f, wrap: true);
            Hiss(b, at, 0.07f, 0.12f, 0.5f, seed, wrap: true);
        }
        Synth.Normalize(b, EffectPeak);
        return Synth.ToPcm(b);
    }

    /// <summary>A tone gliding from one pitch to another over its length, faded in and out.</summary>
    internal static void Sweep(float[] b, float at, float seconds, float fromHz, float toHz, float[] wave, float volume,
        float wobble = 0f, bool decay = true, bool wrap = false)
    {
        var n = Synth.Samples(seconds);
        var start = Synth.Samples(at);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var hz = fromHz * MathF.Pow(toHz / fromHz, u);
            if (wobble > 0f) hz *= 1f + wobble * MathF.Sin(MathF.Tau * 14f * i / Synth.Rate);
            phase += hz / Synth.Rate;
            Add(b, start + i, Synth.Wave(wave, phase) * volume * Shape(u, decay), wrap);
        }
    }

    /// <summary>A burst of noise through a one-pole low-pass; <paramref name="brightness"/> 0 is a rumble, 1 a hiss.</summary>
    internal static void Hiss(float[] b, float at, float seconds, float brightness, float volume, uint seed, bool wrap = false)
    {
        var n = Synth.Samples(seconds);
        var start = Synth.Samples(at);
        var k = 0.02f + 0.9f * brightness;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            low += (Synth.Noise(ref seed) - low) * k;
            Add(b, start + i, low * volume * Shape(i / (float)n, decay: true), wrap);
        }
    }

    /// <summary>A quick fade in, then a fall to silence (or a hold and a late fade); zero at both ends.</summary>
    private static float Shape(float u, bool decay)
    {
        var inFade = MathF.Min(1f, u * 60f);
        var outFade = decay ? (1f - u) * (1f - u) : MathF.Min(1f, (1f - u) * 6f);
        return inFade * outFade;
    }

    private static void Add(float[] b, int i, float v, bool wrap)
    {
        if (wrap) b[((i % b.Length) + b.Length) % b.Length] += v;
        else if (i < b.Length) b[i] += v;
    }

    internal static short[] Done(float[] b, float peak = EffectPeak)
    {
        Synth.Normalize(b, peak);
        return Synth.ToPcm(b);
    }
}
