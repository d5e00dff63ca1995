/*
 * Checks who hears GameManager.OnGameStarted when listeners come and go. Add puts a Listener into
 * the engine, where it subscribes on being enabled and unsubscribes on being disabled, and Raise
 * fires the static event without a running game. Listeners write their names into the shared
 * journal, which the tests compare with the expected order.
 */
using Featherfall.Engine;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Tests;

public sealed class GameEventTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly List<string> m_journal = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>A listener of the run's start that subscribes when enabled, as every listener does.</summary>
    private sealed class Listener : Behaviour
    {
        public required string Name;
        public required List<string> Journal;
        public Action? OnHeard;

        protected override void OnEnable() => GameManager.OnGameStarted += Heard;

        protected override void OnDisable() => GameManager.OnGameStarted -= Heard;

        private void Heard()
        {
            // Written before the callback, so a listener that switches itself off in OnHeard is
            // still on record.
            Journal.Add(Name);
            OnHeard?.Invoke();
        }
    }

    private Listener Add(string name)
    {
        var obj = new SceneObject(name);
        var listener = obj.AddComponent(new Listener { Name = name, Journal = m_journal });
        m_game.Engine.Add(obj);
        return listener;
    }

    /// <summary>
    /// C# lets outside code only subscribe to or leave an event, so raising goes through
    /// StaticEvents with the type and the event's name.
    /// </summary>
    private void Raise() => StaticEvents.Raise(typeof(GameManager), nameof(GameManager.OnGameStarted));

    [Fact]
    public void Listeners_of_one_class_hear_in_subscription_order()
    {
        Add("first");
        Add("second");
        Add("third");
        Raise();
        Assert.Equal(["first", "second", "third"], m_journal);
    }

    [Fact]
    public void The_raise_calls_the_listeners_subscribed_when_it_began()
    {
        var a = Add("a");
        var b = Add("b");
        // a switches itself and b off, and brings in c, in the middle of the raise.
        a.OnHeard = () =>
        {
            a.SceneObject.SetActive(false);
            b.SceneObject.SetActive(false);
            a.OnHeard = null;
            Add("c");
        };

        Raise();
        // b is already switched off when its turn comes, yet it hears this raise; c subscribed too
        // late for it. The next raise reaches c alone.
        Assert.Equal(["a", "b"], m_journal);

        m_journal.Clear();
        Raise();
        Assert.Equal(["c"], m_journal);
    }

    [Fact]
    public void A_deactivated_listener_hears_again_once_activated()
    {
        var a = Add("a");
        a.SceneObject.SetActive(false);
        Raise();
        a.SceneObject.SetActive(true);
        Raise();
        // One entry from two raises: the first came while a was inactive.
        Assert.Equal(["a"], m_journal);
    }
}
