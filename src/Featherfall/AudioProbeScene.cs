using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// A scene for the audio tests only, chosen by FEATHERFALL_AUDIO_PROBE: "tone" plays a steady looping tone through an
/// ordinary audio source, "silence" plays nothing, so a recording of the mix shows whether the sound path works.
/// </summary>
public static class AudioProbeScene
{
    public const string Variable = "FEATHERFALL_AUDIO_PROBE";
    private const string SceneName = "Featherfall/AudioProbe";
    private const int SampleRate = 44100;

    public static bool TryStart(GameEngine engine)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is not ("tone" or "silence")) return false;
        AudioSource? source = null;
        engine.Scenes.Register(SceneName, scene =>
        {
            var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
            scene.Add(camera);
            if (mode != "tone") return;
            var speaker = new SceneObject("Speaker");
            source = speaker.AddComponent<AudioSource>();
            source.Clip = new AudioClip("ProbeTone", 1f, Tone, SampleRate);
            source.Loop = true;
            scene.Add(speaker);
        });
        engine.LoadSceneNow(SceneName);
        source?.Play();
        engine.Log.Log($"Audio probe: {mode}.");
        return true;
    }

    private static short[] Tone()
    {
        var samples = new short[SampleRate];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(2f * MathF.PI * 440f * i / SampleRate) * 12000f);
        return samples;
    }
}
