namespace Featherfall.Engine.Audio;

/// <summary>
/// Sound data: 16-bit PCM samples at a sample rate. The length is known up front; the samples are made on first use,
/// so headless runs never synthesise what they do not play.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]> m_makeSamples;
    private short[]? m_samples;

    public AudioClip(string name, float lengthSeconds, Func<short[]> makeSamples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Length = lengthSeconds;
        m_makeSamples = makeSamples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, made on first access.</summary>
    public short[] Samples => m_samples ??= m_makeSamples();

    public override string ToString() => Name;
}
