using Featherfall.Engine;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Ammo;

/// <summary>
/// Shows its picture by the bird while the next poo in the bar is the kind whose shot kicks the bird up, so the kick
/// never comes unannounced. Only a picture: it takes no part in play.
/// </summary>
public sealed class KickCue : Behaviour
{
    public SceneObject? AmmoBarCanvas;

    /// <summary>The kind whose shot kicks.</summary>
    public AmmoBarManager.AmmoType Kind;

    private AmmoBarManager? m_bar;
    private SpriteRenderer? m_picture;

    protected override void Start()
    {
        m_bar = AmmoBarCanvas?.GetComponent<AmmoBarManager>();
        m_picture = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        // Shown and hidden by its colour: a renderer switched on and off would move the others in the engine's lists.
        var colour = m_bar is not null && m_bar.PeekNextAmmoType() == Kind ? Color.White : Color.White.WithAlpha(0f);
        if (m_picture is not null && m_picture.Color != colour) m_picture.Color = colour;
    }
}
