using Featherfall.Engine.Audio;

namespace Featherfall.Game.Flow;

/// <summary>One named sound of the audio manager: its clip and how it is played.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume;

    /// <summary>0.1 to 3.</summary>
    public float pitch;

    public bool loop;

    /// <summary>Follows the player's music level rather than the effects level.</summary>
    public bool music;

    /// <summary>Made by the audio manager on creation.</summary>
    public AudioSource? source;
}
