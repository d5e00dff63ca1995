using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;

namespace Featherfall;

/// <summary>
/// Scenes for the program's own tests, chosen by FEATHERFALL_PROBE in place of the game: "tone" plays a steady looping
/// tone through an ordinary audio source, "tone-stop" stops it after half a second and "silence" plays nothing, so a
/// recording of the mix shows whether the sound path works; "drawing" lays out glows and overlay blocks whose colours a screenshot can check.
/// </summary>
public static class ProbeScene
{
    public const string Variable = "FEATHERFALL_PROBE";
    private const string SceneName = "Featherfall/Probe";
    private const int SampleRate = 44100;

    public static bool TryStart(GameEngine engine)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is not ("tone" or "tone-stop" or "silence" or "drawing")) return false;
        AudioSource? tone = null;
        engine.Scenes.Register(SceneName, scene =>
        {
            var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>().Background = new Color(0.2f, 0.2f, 0.2f);
            scene.Add(camera);
            if (mode is "tone" or "tone-stop") tone = AddTone(scene);
            if (mode == "tone-stop") tone!.SceneObject.AddComponent<ProbeStopper>();
            if (mode == "drawing") AddDrawing(scene);
        });
        engine.LoadSceneNow(SceneName);
        tone?.Play();
        engine.Log.Log($"Probe scene: {mode}.");
        return true;
    }

    private static AudioSource AddTone(SceneBuilder scene)
    {
        var speaker = new SceneObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = new AudioClip("ProbeTone", 1f, Tone, SampleRate);
        source.Loop = true;
        scene.Add(speaker);
        return source;
    }

    private static short[] Tone()
    {
        var samples = new short[SampleRate];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(2f * MathF.PI * 440f * i / SampleRate) * 12000f);
        return samples;
    }

    // Each pair shares a place; the first of each pair made must win by its layer, its order or its nearness,
    // never by being made first. The overlay's upper block is made before the one it covers.
    private static void AddDrawing(SceneBuilder scene)
    {
        Glow(scene, new Vector3(4f, 0f, 0f), "Foreground", 0, new Color(1f, 1f, 0f));
        Glow(scene, new Vector3(4f, 0f, 0f), "Background", 9, new Color(0f, 0f, 1f));
        Glow(scene, new Vector3(0f, 3f, 0f), "Default", 5, new Color(1f, 0f, 0f));
        Glow(scene, new Vector3(0f, 3f, 0f), "Default", 1, new Color(0f, 1f, 0f));
        Glow(scene, new Vector3(0f, -3f, 0f), "Default", 0, new Color(0f, 1f, 1f));
        Glow(scene, new Vector3(0f, -3f, 5f), "Default", 0, new Color(1f, 0f, 1f));
        // Beyond the top of the camera's view: in a window taller than 16:9 it would fall in the bar above.
        Glow(scene, new Vector3(0f, 6.5f, 0f), "Effects", 0, new Color(1f, 1f, 1f));
        Block(scene, new Vector2(100f, 100f), 1, new Color(0f, 0.8f, 0f));
        Block(scene, new Vector2(400f, 400f), 0, new Color(0f, 0f, 0.8f));

        var label = new SceneObject("Label");
        var rect = label.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(40f, 40f);
        rect.SizeDelta = new Vector2(600f, 120f);
        var text = label.AddComponent<UiText>();
        text.Text = "Probe 123";
        text.FontSize = 80f;
        scene.Add(label);
    }

    private static void Glow(SceneBuilder scene, Vector3 at, string layer, int order, Color color)
    {
        var glow = new SceneObject("Glow");
        glow.Transform.Position = at;
        // A renderer that draws nothing of its own places the halo in the drawing order.
        var carrier = glow.AddComponent<TextRenderer>();
        carrier.SortingLayer = layer;
        carrier.SortingOrder = order;
        var halo = glow.AddComponent<Halo>();
        halo.Color = color;
        halo.Size = 1f;
        scene.Add(glow);
    }

    private static void Block(SceneBuilder scene, Vector2 size, int drawOrder, Color color)
    {
        var block = new SceneObject("Block");
        var rect = block.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.DrawOrder = drawOrder;
        block.AddComponent<UiImage>().Color = color;
        scene.Add(block);
    }
}
