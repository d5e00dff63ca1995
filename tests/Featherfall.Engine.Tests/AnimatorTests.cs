/*
 * Checks which sprite an animator leaves on its renderer as bool parameters change. The
 * constructor puts both components on one scene object, and Shown steps the engine and joins the
 * current animation's name and the sprite's name into one string. The tests set parameters between
 * such steps, so their expected strings can be counted off by hand.
 */
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class AnimatorTests
{
    private static readonly Sprite Fly0 = new("fly0", 1f, 1f), Fly1 = new("fly1", 1f, 1f), Fly2 = new("fly2", 1f, 1f);
    private static readonly Sprite Hit0 = new("hit0", 1f, 1f), Hit1 = new("hit1", 1f, 1f);
    private static readonly Sprite Dive0 = new("dive0", 1f, 1f);

    private readonly GameEngine m_engine = new(new EngineOptions { Seed = 1, Log = new DebugLog { KeepLines = true } });
    private readonly SpriteRenderer m_renderer = new();
    /// <summary>
    /// No rule names Fly, so it plays while no rule matches. The was_hit rule is added before the
    /// diving rule, and the test of rule priority depends on that order.
    /// </summary>
    private readonly Animator m_animator = new Animator()
        .Add(new SpriteAnimation("Fly", [Fly0, Fly1, Fly2], framesPerSecond: 8f))
        .Add(new SpriteAnimation("Hit", [Hit0, Hit1], framesPerSecond: 8f, loop: false))
        .Add(new SpriteAnimation("Dive", [Dive0]))
        .When("was_hit", true, "Hit")
        .When("diving", true, "Dive");

    public AnimatorTests()
    {
        var obj = new SceneObject("seagull");
        obj.AddComponent(m_renderer);
        obj.AddComponent(m_animator);
        m_engine.Add(obj);
    }

    /// <summary>Frames of 1/8 s: one animation frame each at 8 frames per second.</summary>
    private string Shown(int frames = 1)
    {
        for (var i = 0; i < frames; i++) m_engine.Frame(0.125f);
        return $"{m_animator.CurrentAnimation}:{m_renderer.Sprite?.Name}";
    }

    [Fact]
    public void The_default_animation_loops_and_a_bool_parameter_switches_to_its_animation_from_the_first_frame()
    {
        var shown = new List<string> { Shown(), Shown(), Shown() };
        m_animator.SetBool("was_hit", true);
        shown.Add(Shown());
        shown.Add(Shown());
        shown.Add(Shown());
        m_animator.SetBool("was_hit", false);
        shown.Add(Shown());

        // The frame that switches to an animation also advances it, so the first Hit string is
        // already hit1, not hit0. Hit does not loop and holds its last sprite.
        Assert.Equal(["Fly:fly1", "Fly:fly2", "Fly:fly0", "Hit:hit1", "Hit:hit1", "Hit:hit1", "Fly:fly1"], shown);
        Assert.True(m_animator.GetBool("diving") is false && m_animator.GetBool("was_hit") is false);
    }

    [Fact]
    public void The_first_matching_rule_wins()
    {
        m_animator.SetBool("diving", true);
        Assert.Equal("Dive:dive0", Shown());

        // Both parameters are true from here; Hit wins by its earlier rule, although diving was
        // set first.
        m_animator.SetBool("was_hit", true);
        Assert.Equal("Hit:hit1", Shown());
    }

    [Fact]
    public void An_unknown_animation_keeps_the_current_one_and_is_logged_once()
    {
        m_animator.When("lost", true, "Nowhere");
        Shown();
        m_animator.SetBool("diving", false);
        m_animator.SetBool("lost", true);

        // The rule for the missing animation matches in all three frames, yet only one log line is
        // expected.
        var shown = Shown(3);

        Assert.Equal("Fly:fly1", shown); // four frames into a loop of three
        Assert.Equal(["Error: Animator on 'seagull' has no animation 'Nowhere'."], m_engine.Log.Lines);
    }
}
