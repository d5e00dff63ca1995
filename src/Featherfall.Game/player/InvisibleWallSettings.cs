using Featherfall.Engine;

namespace Featherfall.Game.Player;

/// <summary>The heights of the playfield's walls as fractions of the screen height from the bottom edge.</summary>
public sealed class InvisibleWallSettings : Behaviour
{
    public float topInvisibleWallScreenPercentageOffset;
    public float bottomInvisibleWallScreenPercentageOffset;

    /// <summary>The world height of screen fraction <paramref name="fraction"/> through <paramref name="camera"/> where it stands now.</summary>
    public static float WorldHeight(Camera camera, float fraction) =>
        camera.ScreenToWorld(new System.Numerics.Vector3(0f, fraction * camera.Engine.Input.ScreenHeight, 0f)).Y;
}
