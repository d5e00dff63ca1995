/*
 * Checks how an orthographic camera maps world tiles to logical screen coordinates and back.
 * CameraAt gives each test a camera in an engine of its own, and results are compared to a few
 * decimals. OrthographicSize is half the height of the view, and screen y grows upwards from the
 * bottom edge.
 */
using System.Numerics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Engine.Tests;

public class CameraTests
{
    private static Camera CameraAt(float x, float y, float size = 5f)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var obj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(x, y, -10f);
        var camera = obj.AddComponent(new Camera { OrthographicSize = size });
        engine.Add(obj);
        return camera;
    }

    [Fact]
    public void A_16_by_9_view_of_size_5_is_about_17_78_by_10_tiles()
    {
        var camera = CameraAt(0f, 0f);

        Assert.Same(camera, camera.Engine.MainCamera);
        Assert.Equal(16f / 9f, camera.Aspect, 5);
        // The height is 2 × 5 = 10 tiles and the width 10 × 16/9, about 17.78.
        Assert.Equal(17.78f, camera.ViewSize.X, 2);
        Assert.Equal(10f, camera.ViewSize.Y, 5);
        var centre = camera.WorldToScreen(new Vector3(0f, 0f, 0f));
        Assert.Equal(960f, centre.X, 3);
        Assert.Equal(540f, centre.Y, 3);
    }

    [Theory]
    [InlineData(0f, 5f, 0.9f, 4f)]
    [InlineData(0f, 5f, 0.1f, -4f)]
    [InlineData(0f, 5f, 1f, 5f)]
    [InlineData(0f, 5f, 0f, -5f)]
    [InlineData(3f, 5f, 0.5f, 3f)]
    [InlineData(-2f, 2f, 0.75f, -1f)]
    public void A_screen_height_fraction_gives_camera_y_plus_size_times_two_f_minus_one(float cameraY, float size, float f, float worldY)
    {
        var camera = CameraAt(7f, cameraY, size);

        // With camera y 0, size 5 and f 0.9 the result is 0 + 5 × (1.8 - 1) = 4. The middle of the
        // screen's width gives back the camera's own x.
        var world = camera.ScreenToWorld(new Vector3(Input.LogicalWidth / 2f, f * Input.LogicalHeight, 0f));

        Assert.Equal(worldY, world.Y, 4);
        Assert.Equal(7f, world.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8.5f, -4.9f)]
    [InlineData(-30f, 12f)]
    public void World_to_screen_and_back_returns_the_point(float x, float y)
    {
        var camera = CameraAt(2f, 1f);
        var world = new Vector3(x, y, 0f);

        // The point (-30, 12) lies outside the view, so the conversions must not clamp to the
        // screen.
        var screen = camera.WorldToScreen(world);
        var back = camera.ScreenToWorld(screen);

        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(0f, back.Z, 5);
    }
}
