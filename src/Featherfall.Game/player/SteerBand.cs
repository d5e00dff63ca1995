using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Player;

/// <summary>
/// Where a steering finger does its work while a run is in play, in logical screen pixels (y up): the rows between the
/// playfield's walls, and the bird's own row. A finger beyond a wall only presses the bird against it, and one that
/// starts away from the bird pulls it that way first; the program keeps its keyboard and stick finger, and a held
/// mouse, inside the band, and starts the keys' finger at the bird, so a press moves the bird at once in its direction.
/// </summary>
public readonly record struct SteerBand(float Bottom, float Top, float Bird)
{
    /// <summary>The band of the run in play in <paramref name="engine"/>; null outside play.</summary>
    public static SteerBand? Of(GameEngine engine)
    {
        if (engine.ActiveSceneName != SceneNames.Game || GameManager.Instance is not { IsActiveAndEnabled: true, GameStarted: true, GameOver: false } game)
            return null;
        if (engine.MainCamera is not { } camera || camera.SceneObject.GetComponent<InvisibleWallSettings>() is not { } walls) return null;
        var height = engine.Input.ScreenHeight;
        var bird = camera.WorldToScreen(game.playerBird.Transform.Position).Y;
        return new SteerBand(walls.bottomInvisibleWallScreenPercentageOffset * height, walls.topInvisibleWallScreenPercentageOffset * height, bird);
    }

    /// <summary><paramref name="y"/> kept inside the band.</summary>
    public float Clamp(float y) => Math.Clamp(y, Bottom, Top);
}
