/*
 * Gives tests an engine whose recorders share one journal of "name.Callback" entries, so the order
 * of callbacks can be compared across objects.
 */
namespace Featherfall.Engine.Tests;

/// <summary>One engine with a journal, stepped at 60 Hz.</summary>
internal sealed class EngineFixture
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine { get; } = new(new EngineOptions { Seed = 7, Log = new DebugLog { KeepLines = true } });

    public List<string> Journal { get; } = new();

    public Recorder Add(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        // The recorder is attached before the object joins the engine, so it is there for the
        // object's first callbacks.
        var recorder = obj.AddComponent(new Recorder(Journal, name));
        Engine.Add(obj, parent?.Transform);
        return recorder;
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(delta);
    }

    /// <summary>Entries of the journal matching a callback, in order.</summary>
    public List<string> Only(string callback) => Journal.Where(e => e.EndsWith("." + callback, StringComparison.Ordinal)).ToList();
}
