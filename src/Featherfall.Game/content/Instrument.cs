namespace Featherfall.Game.Content;

/// <summary>
/// How a note sounds: a waveform (or none for pure noise), an envelope in seconds, a level, and what drums need
/// (noise mixed in, a pitch that falls from above, a bright hiss).
/// </summary>
internal sealed record Instrument(
    float[]? Wave, float Attack, float Decay, float Sustain, float Release, float Volume,
    float Noise = 0f, float PitchDrop = 0f, bool Hiss = false, float Vibrato = 0f);
