using Featherfall.Engine;

namespace Featherfall.Game.Content;

/// <summary>The clips behind the audio manager's nine sound names. Placeholder tones until the synthesised music and effects land.</summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    public static readonly AudioClip MainMenuMusic = Tone("MainMenuMusic", 20f, 330f);
    public static readonly AudioClip GamePlayMusic = Tone("GamePlayMusic", 20f, 392f);
    public static readonly AudioClip GameOverSound = Tone("GameOverSound", 1.5f, 220f);
    public static readonly AudioClip DiarrheaSound = Tone("DiarrheaSound", 1f, 110f);
    public static readonly AudioClip BasicPoopSound = Tone("BasicPoopSound", 0.25f, 660f);
    public static readonly AudioClip HeavyPoopSound = Tone("HeavyPoopSound", 0.35f, 160f);
    public static readonly AudioClip SplatterPoopSound = Tone("SplatterPoopSound", 0.3f, 520f);
    public static readonly AudioClip ChilliPoopSound = Tone("ChilliPoopSound", 0.3f, 880f);
    public static readonly AudioClip HomingPoopSound = Tone("HomingPoopSound", 0.4f, 740f);

    private static AudioClip Tone(string name, float seconds, float hz) => new(name, seconds, () =>
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * hz * i / SampleRate) * 6000f);
        return samples;
    }, SampleRate);
}
