using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// Drifts a piece of the menu's backdrop (a cloud) to the left on real time and brings it back in on the right once it
/// has left the view. Real time, because the menu is entered with the time scale still 0 after a capture.
/// </summary>
public sealed class MenuDrift : Behaviour
{
    /// <summary>World units per real second, to the left.</summary>
    public float speed;

    /// <summary>World x past which the object has left the view; it then moves right by <see cref="wrapWidth"/>.</summary>
    public float leftEdge;

    /// <summary>World units between leaving on the left and coming back on the right.</summary>
    public float wrapWidth;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X -= speed * Time.UnscaledDeltaTime;
        if (p.X < leftEdge && wrapWidth > 0f) p.X += wrapWidth;
        Transform.Position = p;
    }
}
