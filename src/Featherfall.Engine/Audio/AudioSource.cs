namespace Featherfall.Engine.Audio;

/// <summary>
/// Plays one clip. The engine keeps the playing state on its own clock (unscaled time: sound runs in real time):
/// a source plays for its clip's length divided by its pitch, or until stopped when looping. The program mirrors it with real audio.
/// </summary>
public sealed class AudioSource : Component
{
    private double m_endsAt;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Speed multiplier: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Bumped by every <see cref="Play"/>, so the program can tell a restart from a sound still playing.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!m_playing) return false;
            if (Loop) return true;
            var now = SceneObject?.Engine?.Time.UnscaledTime ?? 0d;
            return now < m_endsAt;
        }
    }

    private bool m_playing;

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        if (Clip is null) return;
        m_playing = true;
        PlayCount++;
        var now = SceneObject?.Engine?.Time.UnscaledTime ?? 0d;
        m_endsAt = now + Clip.Length / Math.Max(Pitch, 0.01f);
    }

    public void Stop() => m_playing = false;


    // The play count keeps rising, so the program never takes a new life's first play for an old one.
    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (AudioSource)built;
        Clip = b.Clip;
        Volume = b.Volume;
        Pitch = b.Pitch;
        Loop = b.Loop;
        m_playing = false;
    }
    internal override void OnLiveChanged(bool live)
    {
        Engine.AudioSources.Set(this, live);
        if (!live) m_playing = false;
    }
}
