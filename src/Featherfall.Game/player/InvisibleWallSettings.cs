using Featherfall.Engine;

namespace Featherfall.Game.Player;

/// <summary>The heights of the playfield's walls as fractions of the screen height from the bottom edge.</summary>
public sealed class InvisibleWallSettings : Behaviour
{
    public float topInvisibleWallScreenPercentageOffset;
    public float bottomInvisibleWallScreenPercentageOffset;
}
