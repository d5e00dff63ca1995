using System.Numerics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Shared;

/// <summary>
/// The band the bird flies in, between the two walls, as fractions of the screen height from the bottom edge, and the
/// world's gravity. The scene, the spawners and the demo pilot all read them from here. The top wall stands below the
/// score and the ammo bar, so no part of the band is hidden behind them.
/// </summary>
public static class Playfield
{
    public const float TopWallFraction = 0.82f;
    public const float BottomWallFraction = 0.3f;

    /// <summary>World units per second squared, downward.</summary>
    public const float Gravity = 9.81f;

    /// <summary>
    /// World heights of the band from the bottom wall up to <paramref name="topMarginFraction"/> of the screen height below
    /// the top wall, through <paramref name="camera"/> where it stands now; the wall fractions are the given ones.
    /// </summary>
    public static (float Bottom, float Top) Band(Camera camera, float bottomWallFraction, float topWallFraction, float topMarginFraction)
    {
        var h = camera.Engine.Input.ScreenHeight;
        var top = camera.ScreenToWorld(new Vector3(0f, topWallFraction * h - topMarginFraction * h, 0f)).Y;
        return (WorldHeight(camera, bottomWallFraction), top);
    }

    /// <summary>The world height of screen fraction <paramref name="fraction"/> through <paramref name="camera"/> where it stands now.</summary>
    public static float WorldHeight(Camera camera, float fraction) =>
        camera.ScreenToWorld(new Vector3(0f, fraction * camera.Engine.Input.ScreenHeight, 0f)).Y;
}
