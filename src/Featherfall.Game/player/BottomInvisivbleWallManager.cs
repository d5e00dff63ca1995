/*
 * Chooses the bottom fraction, from which the base class's Start sets this wall's height.
 */
namespace Featherfall.Game.Player;

/// <summary>The playfield's lower wall.</summary>
public sealed class BottomInvisivbleWallManager : InvisibleWall
{
    protected override float Fraction(InvisibleWallSettings settings) => settings.bottomInvisibleWallScreenPercentageOffset;
}
