namespace Featherfall.Engine.Rendering;

/// <summary>
/// Plays sprite animations on the <see cref="SpriteRenderer"/> of the same object, chosen by bool parameters: the first
/// rule whose parameter has its value names the animation, else <see cref="DefaultAnimation"/> plays. A change of choice
/// starts the new animation from its first frame. Advances once per frame in scaled time, after the late update.
/// </summary>
public sealed class Animator : Component
{
    // Sized with the animator, so the first flag set in play (a seagull's hit) does not make its table.
    private readonly Dictionary<string, bool> m_bools = new(4, StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAnimation> m_animations = new(StringComparer.Ordinal);
    private readonly List<Rule> m_rules = new();
    private SpriteAnimation? m_current;
    private string? m_missing;
    private float m_seconds;

    /// <summary>Place in its engine system's live set.</summary>
    internal int SystemSlot = -1;

    private readonly record struct Rule(string Parameter, bool Value, string Animation);

    /// <summary>The animation that plays when no rule matches.</summary>
    public string? DefaultAnimation { get; set; }

    /// <summary>Name of the animation playing, as of the last frame.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public string? CurrentAnimation => m_current?.Name;

    /// <summary>Scaled seconds since the current animation began.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public float AnimationTime => m_seconds;

    public void SetBool(string name, bool value) => m_bools[name] = value;

    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool GetBool(string name) => m_bools.GetValueOrDefault(name);

    /// <summary>Adds (or replaces) an animation; the first one added becomes the default unless one is set.</summary>
    public Animator Add(SpriteAnimation animation)
    {
        m_animations[animation.Name] = animation;
        DefaultAnimation ??= animation.Name;
        return this;
    }

    /// <summary>Plays <paramref name="animation"/> while <paramref name="parameter"/> is <paramref name="value"/>, unless an earlier rule matches.</summary>
    public Animator When(string parameter, bool value, string animation)
    {
        m_rules.Add(new Rule(parameter, value, animation));
        return this;
    }

    internal void Advance(float delta)
    {
        var wanted = Choose();
        if (wanted is not null && wanted != m_current?.Name) Switch(wanted);
        if (m_current is null) return;
        m_seconds += delta;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null) renderer.Sprite = m_current.FrameAt(m_seconds);
    }

    private string? Choose()
    {
        for (var i = 0; i < m_rules.Count; i++)
        {
            var rule = m_rules[i];
            if (m_bools.GetValueOrDefault(rule.Parameter) == rule.Value) return rule.Animation;
        }
        return DefaultAnimation;
    }

    private void Switch(string name)
    {
        if (m_animations.TryGetValue(name, out var next))
        {
            m_current = next;
            m_seconds = 0f;
            m_missing = null;
            return;
        }
        // Keep the current animation and say so once, not every frame.
        if (name == m_missing) return;
        m_missing = name;
        Engine.Log.LogError($"Animator on '{SceneObject.Name}' has no animation '{name}'.");
    }


    // Animations and rules are the template's and stay.
    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (Animator)built;
        DefaultAnimation = b.DefaultAnimation;
        m_current = b.m_current;
        m_missing = b.m_missing;
        m_seconds = b.m_seconds;
        m_bools.Clear();
        foreach (var (name, value) in b.m_bools) m_bools[name] = value;
    }
    internal override void OnLiveChanged(bool live) => Engine.RenderStep.Animators.Set(this, live);
}
