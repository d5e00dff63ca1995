/*
 * Declares the game's audio clips as shared static instances, each tying a name to a length, a
 * generator method and the sample rate. Music supplies the two long tracks, while Effects and Cues
 * supply the short sounds. The generators are handed over as method references, so setting up
 * these fields runs none of them. All gathers the same instances into one sequence.
 */
using Featherfall.Engine.Audio;

namespace Featherfall.Game.Content;

/// <summary>
/// The clips behind the audio manager's sound names, synthesised by our own code the first time a clip's
/// samples are read. Music peaks lower than the effects, so shots stay audible over it.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// The generators work in samples of Synth.Rate, so clips must declare that same rate: played
    /// at double it, a sound would last half as long and be an octave higher.
    /// </summary>
    public const int SampleRate = Synth.Rate;

    /// <summary>
    /// Length and generator come as a pair from the same class; when swapping one, swap the other
    /// too, since the clip is told its length separately from its samples.
    /// </summary>
    public static readonly AudioClip MainMenuMusic = new("MainMenuMusic", Music.MenuSeconds, Music.Menu, SampleRate);
    public static readonly AudioClip GamePlayMusic = new("GamePlayMusic", Music.PlaySeconds, Music.Play, SampleRate);
    public static readonly AudioClip GameOverSound = new("GameOverSound", Effects.GameOverSeconds, Effects.GameOver, SampleRate);
    public static readonly AudioClip DiarrheaSound = new("DiarrheaSound", Effects.DiarrheaSeconds, Effects.Diarrhea, SampleRate);
    public static readonly AudioClip BasicPoopSound = new("BasicPoopSound", Effects.BasicSeconds, Effects.Basic, SampleRate);
    public static readonly AudioClip HeavyPoopSound = new("HeavyPoopSound", Effects.HeavySeconds, Effects.Heavy, SampleRate);
    public static readonly AudioClip SplatterPoopSound = new("SplatterPoopSound", Effects.SplatterSeconds, Effects.Splatter, SampleRate);
    public static readonly AudioClip ChilliPoopSound = new("ChilliPoopSound", Effects.ChilliSeconds, Effects.Chilli, SampleRate);
    public static readonly AudioClip HomingPoopSound = new("HomingPoopSound", Effects.HomingSeconds, Effects.Homing, SampleRate);

    public static readonly AudioClip FeedPickupSound = new("FeedPickupSound", Cues.PickupSeconds, Cues.Pickup, SampleRate);
    public static readonly AudioClip PersonHitSound = new("PersonHitSound", Cues.PersonHitSeconds, Cues.PersonHit, SampleRate);
    public static readonly AudioClip SeagullHitSound = new("SeagullHitSound", Cues.SeagullHitSeconds, Cues.SeagullHit, SampleRate);
    public static readonly AudioClip SeagullCallSound = new("SeagullCallSound", Cues.SeagullCallSeconds, Cues.SeagullCall, SampleRate);
    public static readonly AudioClip CountdownTickSound = new("CountdownTickSound", Cues.TickSeconds, Cues.Tick, SampleRate);
    public static readonly AudioClip CountdownGoSound = new("CountdownGoSound", Cues.GoSeconds, Cues.Go, SampleRate);
    public static readonly AudioClip MenuClickSound = new("MenuClickSound", Cues.ClickSeconds, Cues.Click, SampleRate);
    /// <summary>
    /// All names its clips by hand, so a field added here is missing from that list until it is
    /// entered there as well.
    /// </summary>
    public static readonly AudioClip MenuFocusSound = new("MenuFocusSound", Cues.FocusSeconds, Cues.Focus, SampleRate);

    /// <summary>Every clip above, for the tests.</summary>
    public static IEnumerable<AudioClip> All() =>
    [
        MainMenuMusic, GamePlayMusic, GameOverSound, DiarrheaSound, BasicPoopSound, HeavyPoopSound, SplatterPoopSound, ChilliPoopSound, HomingPoopSound,
        FeedPickupSound, PersonHitSound, SeagullHitSound, SeagullCallSound, CountdownTickSound, CountdownGoSound, MenuClickSound, MenuFocusSound,
    ];
}
