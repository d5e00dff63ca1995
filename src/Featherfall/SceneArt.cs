using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;

namespace Featherfall;

/// <summary>
/// The pictures a scene drew with, taken from a warm-up's private engine so the frame thread can ask for them ahead:
/// world sprites by their scale and the camera's size, overlay images by their logical rectangle. Sizes in the view
/// come out as the drawers work them out.
/// </summary>
public sealed class SceneArt
{
    public SceneArt(float orthographicSize, List<(Sprite Sprite, float ScaleX, float ScaleY)> world, List<(Sprite Sprite, ScreenRect Rect, bool PreserveAspect)> overlay)
    {
        OrthographicSize = orthographicSize;
        World = world;
        Overlay = overlay;
    }

    public float OrthographicSize { get; }
    public IReadOnlyList<(Sprite Sprite, float ScaleX, float ScaleY)> World { get; }
    public IReadOnlyList<(Sprite Sprite, ScreenRect Rect, bool PreserveAspect)> Overlay { get; }

    /// <summary>What <paramref name="engine"/>'s scene holds now, shown or not yet; null without a camera.</summary>
    public static SceneArt? Of(GameEngine engine)
    {
        var camera = engine.MainCamera ?? (engine.Cameras.Count > 0 ? engine.Cameras[0] : null);
        if (camera is null) return null;
        var world = new List<(Sprite, float, float)>();
        var overlay = new List<(Sprite, ScreenRect, bool)>();
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.GetComponent<SpriteRenderer>() is { Sprite: { } sprite, Invisible: false })
            {
                var scale = obj.Transform.LossyScale;
                world.Add((sprite, MathF.Abs(scale.X), MathF.Abs(scale.Y)));
            }
            if (obj.GetComponent<UiImage>() is { Sprite: { } image } ui && obj.GetComponent<UiRect>() is { } rect)
                overlay.Add((image, rect.ScreenRect, ui.PreserveAspect));
        }
        return new SceneArt(camera.OrthographicSize, world, overlay);
    }
}
