using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Featherfall;

/// <summary>
/// Mirrors the engine's audio sources with MonoGame sound effects once per frame: a source starts (or restarts) when
/// its play count changes while it plays, follows its volume and pitch, and stops when it stops or leaves the scene.
/// Without an audio device it stays silent, having said so once in the log.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Set to 1 to run without opening the audio device.</summary>
    public const string SilenceVariable = "FEATHERFALL_SILENT";

    private readonly DebugLog m_log;
    private readonly Dictionary<AudioClip, SoundEffect> m_effects = new();
    private readonly Dictionary<AudioSource, Voice> m_voices = new();
    private readonly List<AudioSource> m_gone = new();
    private long m_frame;
    private bool m_failedOnce;

    private AudioOutput(DebugLog log, bool enabled)
    {
        m_log = log;
        Enabled = enabled;
    }

    private sealed class Voice
    {
        public SoundEffectInstance? Instance;
        public AudioClip? Clip;
        public int PlayCount = -1;
        public long SeenFrame;
        public float Volume = -1f;
        public float Pitch = float.NaN;
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool Enabled { get; private set; }

    /// <summary>
    /// Starts opening the audio device on a worker thread, unless sound is off, so the window's start does not wait
    /// for it; <see cref="Open"/> takes the outcome.
    /// </summary>
    public static Task<Exception?> OpenAhead() =>
        Environment.GetEnvironmentVariable(SilenceVariable) == "1" ? Task.FromResult<Exception?>(null) : Task.Run(OpenDevice);

    private static Exception? OpenDevice()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception e)
        {
            // NoAudioHardwareException, a missing OpenAL library, or anything else the device throws at start.
            return e;
        }
    }

    public static AudioOutput Open(Task<Exception?> opening, DebugLog log)
    {
        if (Environment.GetEnvironmentVariable(SilenceVariable) == "1")
        {
            log.Log($"Sound is off ({SilenceVariable}=1); playing silently.");
            return new AudioOutput(log, false);
        }
        if (opening.GetAwaiter().GetResult() is not { } e) return new AudioOutput(log, true);
        log.Log($"No audio device ({e.GetType().Name}: {e.Message}); playing silently.");
        return new AudioOutput(log, false);
    }

    /// <summary>
    /// Starts making the clips' samples on worker threads, unless sound is off, so the tunes (the slow ones to
    /// synthesise) are ready by the time they first play instead of stalling that frame.
    /// </summary>
    public static void MakeAhead(IEnumerable<AudioClip> clips)
    {
        if (Environment.GetEnvironmentVariable(SilenceVariable) == "1") return;
        foreach (var clip in clips) Task.Run(() => clip.Samples);
    }

    /// <summary>A pitch multiplier as MonoGame's octaves, within its range of one octave either way.</summary>
    public static float Octaves(float multiplier) =>
        multiplier > 0f && float.IsFinite(multiplier) ? Math.Clamp(MathF.Log2(multiplier), -1f, 1f) : (multiplier > 0f ? 1f : -1f);

    public void Mirror(LiveSet<AudioSource> sources)
    {
        if (!Enabled) return;
        m_frame++;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!m_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                m_voices.Add(source, voice);
            }
            voice.SeenFrame = m_frame;
            Follow(source, voice);
        }
        foreach (var pair in m_voices)
            if (pair.Value.SeenFrame != m_frame) m_gone.Add(pair.Key);
        foreach (var source in m_gone)
        {
            Release(m_voices[source]);
            m_voices.Remove(source);
        }
        m_gone.Clear();
    }

    private void Follow(AudioSource source, Voice voice)
    {
        if (!source.IsPlaying || source.Clip is not { } clip)
        {
            if (voice.Instance is { State: not SoundState.Stopped } playing) playing.Stop();
            voice.PlayCount = source.PlayCount;
            return;
        }
        try
        {
            if (voice.PlayCount != source.PlayCount || voice.Instance is null || voice.Clip != clip)
            {
                Start(source, voice, clip);
                return;
            }
            var instance = voice.Instance;
            SetLevels(source, voice, instance);
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or ObjectDisposedException)
        {
            voice.PlayCount = source.PlayCount;
            if (!m_failedOnce) m_log.Log($"A sound could not be played ({e.Message}); going on without it.");
            m_failedOnce = true;
        }
    }

    private void Start(AudioSource source, Voice voice, AudioClip clip)
    {
        voice.PlayCount = source.PlayCount;
        if (voice.Clip != clip || voice.Instance is null)
        {
            Release(voice);
            voice.Instance = Effect(clip).CreateInstance();
            voice.Clip = clip;
        }
        var instance = voice.Instance;
        instance.Stop();
        instance.IsLooped = source.Loop;
        voice.Volume = -1f;
        voice.Pitch = float.NaN;
        SetLevels(source, voice, instance);
        instance.Play();
    }

    private static void SetLevels(AudioSource source, Voice voice, SoundEffectInstance instance)
    {
        var volume = Math.Clamp(float.IsFinite(source.Volume) ? source.Volume : 0f, 0f, 1f);
        if (volume != voice.Volume) instance.Volume = voice.Volume = volume;
        if (source.Pitch != voice.Pitch)
        {
            voice.Pitch = source.Pitch;
            instance.Pitch = Octaves(source.Pitch);
        }
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (m_effects.TryGetValue(clip, out var effect)) return effect;
        var samples = clip.Samples;
        var bytes = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        if (!BitConverter.IsLittleEndian)
            for (var i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        m_effects.Add(clip, effect);
        return effect;
    }

    /// <summary>Pauses every sound (the game is paused) or lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        if (!Enabled) return;
        foreach (var voice in m_voices.Values)
        {
            if (voice.Instance is not { } instance) continue;
            if (paused && instance.State == SoundState.Playing) instance.Pause();
            else if (!paused && instance.State == SoundState.Paused) instance.Resume();
        }
    }

    private static void Release(Voice voice)
    {
        voice.Instance?.Stop();
        voice.Instance?.Dispose();
        voice.Instance = null;
        voice.Clip = null;
    }

    public void Dispose()
    {
        foreach (var voice in m_voices.Values) Release(voice);
        m_voices.Clear();
        foreach (var effect in m_effects.Values) effect.Dispose();
        m_effects.Clear();
        Enabled = false;
    }
}
