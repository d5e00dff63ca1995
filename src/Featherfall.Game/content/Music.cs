namespace Featherfall.Game.Content;

/// <summary>
/// The two looping tunes, written for our step sequencer: a relaxed menu tune in C and a driving play tune in A minor.
/// Both are sixteen bars of sixteen steps; the chords give the bass and the arpeggios, the melodies are written out.
/// </summary>
internal static class Music
{
    private const int Bars = 16;
    private const int StepsPerBar = 16;
    private const float MusicPeak = 0.38f;

    // Step lengths in samples: a sixteenth at 100 and at 140 beats a minute.
    private const int MenuStep = Synth.Rate * 60 / (100 * 4);
    private const int PlayStep = Synth.Rate * 60 / (140 * 4);

    public static float MenuSeconds => (float)MenuStep * Bars * StepsPerBar / Synth.Rate;
    public static float PlaySeconds => (float)PlayStep * Bars * StepsPerBar / Synth.Rate;

    private static readonly Instrument Flute = new(Synth.Reed, 0.03f, 0.25f, 0.55f, 0.18f, 0.34f, Vibrato: 0.004f);
    private static readonly Instrument SoftBass = new(Synth.Triangle, 0.01f, 0.3f, 0.5f, 0.08f, 0.5f);
    private static readonly Instrument Harp = new(Synth.Triangle, 0.005f, 0.35f, 0f, 0.25f, 0.16f);
    private static readonly Instrument Lead = new(Synth.Square, 0.01f, 0.18f, 0.5f, 0.08f, 0.3f, Vibrato: 0.005f);
    private static readonly Instrument PunchBass = new(Synth.Saw, 0.005f, 0.12f, 0.45f, 0.04f, 0.34f);
    private static readonly Instrument Sparkle = new(Synth.Square, 0.003f, 0.09f, 0f, 0.05f, 0.07f);
    private static readonly Instrument Kick = new(Synth.Sine, 0.002f, 0.16f, 0f, 0.05f, 0.6f, PitchDrop: 3f);
    private static readonly Instrument Snare = new(Synth.Triangle, 0.002f, 0.12f, 0f, 0.05f, 0.4f, Noise: 0.75f);
    private static readonly Instrument Hat = new(null, 0.001f, 0.035f, 0f, 0.02f, 0.5f, Noise: 1f, Hiss: true);

    private static readonly string[] MenuChords = ["C", "Am", "F", "G", "C", "Em", "F", "G", "Am", "Em", "F", "C", "Dm", "G", "C", "G"];

    private const string MenuMelody =
        "E5 ~ D5 E5 G5 ~ E5 ~   C5 ~ ~ ~ A4 ~ C5 ~   A4 ~ C5 ~ F5 ~ E5 D5   D5 ~ ~ ~ ~ ~ - - " +
        "E5 ~ D5 E5 G5 ~ C6 ~   B5 ~ G5 ~ E5 ~ G5 ~   A5 ~ G5 F5 E5 ~ D5 ~   G5 ~ ~ ~ ~ ~ - - " +
        "A5 ~ G5 ~ E5 ~ C5 ~   B4 ~ E5 ~ G5 ~ B5 ~   A5 ~ G5 ~ F5 ~ E5 ~   E5 ~ ~ ~ G5 ~ ~ ~ " +
        "F5 ~ E5 ~ D5 ~ F5 ~   B4 ~ D5 ~ G5 ~ F5 ~   E5 ~ C5 ~ G4 ~ C5 ~   D5 ~ ~ ~ B4 ~ ~ -";

    private static readonly string[] PlayChords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "F", "G", "Em", "Am", "F", "G", "C", "E"];

    private const string PlayMelody =
        "A4 ~ C5 ~ E5 ~ A5 G5   F5 ~ E5 ~ C5 ~ A4 ~   G4 ~ C5 ~ E5 ~ G5 ~   F5 E5 D5 ~ B4 ~ G4 ~ " +
        "A4 ~ C5 E5 A5 ~ B5 ~   C6 ~ A5 ~ F5 ~ A5 ~   G5 ~ E5 ~ C5 ~ E5 G5   D5 ~ ~ ~ - - G4 B4 " +
        "C5 ~ F5 ~ A5 ~ F5 ~   D5 ~ G5 ~ B5 ~ G5 ~   E5 ~ G5 ~ B5 ~ E6 ~   C6 ~ B5 A5 ~ ~ E5 ~ " +
        "F5 ~ A5 ~ C6 ~ A5 ~   B5 ~ G5 ~ D5 ~ B4 ~   C5 ~ E5 ~ G5 ~ C6 ~   B5 ~ G#5 ~ E5 ~ D5 ~";

    public static short[] Menu()
    {
        var seq = new Sequencer(MenuStep, Bars * StepsPerBar);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Triad(MenuChords[bar], 3);
            var at = bar * StepsPerBar;
            // Bass: root, fifth, octave, fifth.
            seq.Note(SoftBass, at, 3, chord[0] - 12);
            seq.Note(SoftBass, at + 6, 2, chord[2] - 12);
            seq.Note(SoftBass, at + 8, 3, chord[0]);
            seq.Note(SoftBass, at + 12, 2, chord[2] - 12);
            // Harp: the chord rolled up and down in eighths.
            for (var k = 0; k < 8; k++) seq.Note(Harp, at + k * 2, 2, chord[Roll[k]] + 12);
        }
        seq.Line(Flute, MenuMelody, 2);
        seq.Echo(3, 0.3f, 2);
        Synth.Normalize(seq.Mix, MusicPeak);
        return Synth.ToPcm(seq.Mix);
    }

    public static short[] Play()
    {
        var seq = new Sequencer(PlayStep, Bars * StepsPerBar);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Triad(PlayChords[bar], 3);
            var at = bar * StepsPerBar;
            // Driving eighths, jumping the octave on the off-beats.
            for (var k = 0; k < 8; k++) seq.Note(PunchBass, at + k * 2, 1, chord[0] - (k % 2 == 0 ? 24 : 12));
            // From the second half on, a sixteenth sparkle over the top.
            if (bar >= 8) for (var k = 0; k < 16; k++) seq.Note(Sparkle, at + k, 1, chord[Roll[k % 8]] + 24);
        }
        seq.Drums(Kick, "x.......x.x.....", 36, Bars);
        seq.Drums(Snare, "....x.......x...", 62, Bars);
        seq.Drums(Hat, "x.x.x.x.x.x.x.xx", 90, Bars);
        seq.Line(Lead, PlayMelody, 2);
        Synth.Normalize(seq.Mix, MusicPeak);
        return Synth.ToPcm(seq.Mix);
    }

    private static readonly int[] Roll = [0, 1, 2, 3, 2, 1, 0, 1];

    /// <summary>Root, third, fifth and octave of a chord name such as "C", "Am", "F#m", in the given octave.</summary>
    private static int[] Triad(string name, int octave)
    {
        var minor = name.EndsWith('m');
        var root = Sequencer.Midi((minor ? name[..^1] : name) + octave);
        return [root, root + (minor ? 3 : 4), root + 7, root + 12];
    }
}
