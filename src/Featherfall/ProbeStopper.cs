using Featherfall.Engine;
using Featherfall.Engine.Audio;

namespace Featherfall;

/// <summary>Stops the audio source on its object once the probe's tone has played for <see cref="Seconds"/> (real time).</summary>
public sealed class ProbeStopper : Behaviour
{
    public const float Seconds = 0.5f;

    private AudioSource? m_source;

    protected override void Start() => m_source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (m_source is { IsPlaying: true } && Engine.Time.UnscaledTime >= Seconds) m_source.Stop();
    }
}
