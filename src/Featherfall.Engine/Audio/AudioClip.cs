namespace Featherfall.Engine.Audio;

/// <summary>
/// Sound data: 16-bit PCM samples at a sample rate. The length is known up front; the samples are made on first use,
/// so headless runs never synthesise what they do not play.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> m_samples;

    public AudioClip(string name, float lengthSeconds, Func<short[]> makeSamples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Length = lengthSeconds;
        m_samples = new Lazy<short[]>(makeSamples, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, made on first access, once, whichever thread asks first (others wait for it).</summary>
    public short[] Samples => m_samples.Value;

    public override string ToString() => Name;
}
