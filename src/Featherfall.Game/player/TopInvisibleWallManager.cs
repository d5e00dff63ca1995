/*
 * Chooses the top fraction, which the base class's Start turns into a height.
 */
namespace Featherfall.Game.Player;

/// <summary>The playfield's upper wall.</summary>
public sealed class TopInvisibleWallManager : InvisibleWall
{
    protected override float Fraction(InvisibleWallSettings settings) => settings.topInvisibleWallScreenPercentageOffset;
}
