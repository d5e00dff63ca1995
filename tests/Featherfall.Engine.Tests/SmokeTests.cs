/*
 * Runs the shortest whole path through the engine: a scene registered by name is loaded, and its
 * one behaviour must get exactly one Update in each of three frames.
 */
using Featherfall.Engine;

namespace Featherfall.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_behaviour_in_a_loaded_scene_updates_every_frame()
    {
        var engine = new GameEngine();
        var counter = new Counter();
        engine.Scenes.Register("S", s => s.Add(new SceneObject("o")).AddComponent(counter));
        engine.LoadSceneNow("S");
        for (var i = 0; i < 3; i++) engine.Frame(1f / 60f);
        Assert.Equal(3, counter.Updates);
    }
}
