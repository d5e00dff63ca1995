using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>
/// An orthographic camera over the logical screen (<see cref="Input.ScreenWidth"/> x <see cref="Input.ScreenHeight"/> pixels,
/// origin bottom left). Its object's position is the centre of the view.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(0.5f, 0.75f, 0.95f);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var input = SceneObject.Engine?.Input;
            return input is null ? 16f / 9f : input.ScreenWidth / input.ScreenHeight;
        }
    }

    private Vector2 ScreenSize
    {
        get
        {
            var input = SceneObject.Engine?.Input;
            return input is null ? new Vector2(Input.LogicalWidth, Input.LogicalHeight) : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>Width and height of the view in world units.</summary>
    /// <summary>
    /// Where the picture is taken from, relative to the camera's place: for drawing only, so the game's own view (and
    /// what it sees) stays where the camera is.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    public Vector2 ViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);

    /// <summary>World-space bounds of the view.</summary>
    public void GetViewBounds(out Vector2 min, out Vector2 max)
    {
        var p = Transform.Position;
        var half = ViewSize / 2f;
        min = new Vector2(p.X, p.Y) - half;
        max = new Vector2(p.X, p.Y) + half;
    }

    /// <summary>Screen pixels (x, y) to world; the result's z is the camera's z plus the input's z.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = ScreenSize;
        var view = ViewSize;
        var p = Transform.Position;
        return new Vector3(
            p.X + (screen.X / size.X - 0.5f) * view.X,
            p.Y + (screen.Y / size.Y - 0.5f) * view.Y,
            p.Z + screen.Z);
    }

    /// <summary>World to screen pixels; the result's z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var size = ScreenSize;
        var view = ViewSize;
        var p = Transform.Position;
        return new Vector3(
            ((world.X - p.X) / view.X + 0.5f) * size.X,
            ((world.Y - p.Y) / view.Y + 0.5f) * size.Y,
            world.Z - p.Z);
    }

    internal override void OnLiveChanged(bool live) => Engine.Cameras.Set(this, live);
}
