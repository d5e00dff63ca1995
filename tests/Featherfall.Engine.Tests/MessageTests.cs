/*
 * Checks that messages sent by method name, and lookups by kind or name, reach the right
 * components. Receiver writes each call into a list, so the tests can compare both the arguments
 * and their order.
 */
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<float> Got = new();

        public void Spawn(float x) => Got.Add(x);

        /// <summary>
        /// The -1 marks a call without an argument, to tell it from the values Spawn stores.
        /// </summary>
        public void Ping() => Got.Add(-1f);
    }

    [Fact]
    public void A_named_message_reaches_every_behaviour_that_has_the_method()
    {
        var engine = new GameEngine();
        var o = new SceneObject("o");
        var a = o.AddComponent(new Receiver());
        var b = o.AddComponent(new Receiver());
        engine.Add(o);

        o.SendMessage("Spawn", 42f);
        o.SendMessage("Ping");

        Assert.Equal([42f, -1f], a.Got);
        Assert.Equal([42f, -1f], b.Got);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Spawn")] // exists, but takes an argument
    public void A_named_message_without_a_receiver_logs_an_error_line(string method)
    {
        var log = new DebugLog { KeepLines = true };
        var engine = new GameEngine(new EngineOptions { Log = log });
        var o = new SceneObject("target");
        o.AddComponent(new Receiver());
        engine.Add(o);

        // No argument is sent, so Spawn does not match by name alone; both cases must log one
        // error naming the method.
        o.SendMessage(method);

        var line = Assert.Single(log.Lines);
        Assert.Contains(method, line);
        Assert.StartsWith("Error", line);
    }

    [Fact]
    public void Components_are_found_by_kind_and_by_kind_name_and_children_by_name()
    {
        // The object is never added to an engine, so these lookups have to work on a detached
        // object too. An unknown kind name gives null.
        var o = new SceneObject("person");
        var halo = o.AddComponent(new Halo());
        var child = new SceneObject("Trail");
        child.Transform.SetParent(o.Transform);

        Assert.Same(halo, o.GetComponent("Halo"));
        Assert.Same(halo, o.GetComponent<Halo>());
        Assert.Null(o.GetComponent("Nothing"));
        Assert.Same(child.Transform, o.Transform.Find("Trail"));
    }
}
