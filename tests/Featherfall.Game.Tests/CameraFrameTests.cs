/*
 * Checks the size of the camera's view in tiles, the invisible walls placed at fractions of its
 * height, and the frame that follows the bird. The first tests use a small hand-built camera with
 * two wall children, so each number can be chosen; the later ones load the game scene and check
 * the same rules on its real settings. Walls are read after a stepped frame, which puts them in
 * place.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

public sealed class CameraFrameTests : IDisposable
{
    private readonly GameHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Top and bottom are fractions of the view height counted from the lower edge: 0 is the bottom
    /// of the screen and 1 the top.
    /// </summary>
    private SceneObject Camera(float orthographicSize, float y, float top, float bottom)
    {
        var camera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(3f, y, -10f);
        camera.AddComponent(new Camera { OrthographicSize = orthographicSize });
        camera.AddComponent<MainCameraDimensions>();
        camera.AddComponent(new InvisibleWallSettings { topInvisibleWallScreenPercentageOffset = top, bottomInvisibleWallScreenPercentageOffset = bottom });
        foreach (var (name, wall) in new (string, InvisibleWall)[] { ("Top", new TopInvisibleWallManager()), ("Bottom", new BottomInvisivbleWallManager()) })
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(camera.Transform);
            // Under a camera at x 3 and z -10 the wall starts at world x 1 and z -10, so a test
            // can see that x is kept and z is moved to 0.
            obj.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
            obj.AddComponent(new BoxCollider2D());
            obj.AddComponent(wall);
        }
        return m_game.Engine.Add(camera);
    }

    /// <summary>
    /// Height is twice the orthographic size, and width is height times the screen's aspect: size
    /// 7.875 gives 15.75 high and 15.75 * 1920 / 1080 = 28 wide.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 5f, 17.7778f, 10f)]
    [InlineData(1920f, 1080f, 7.875f, 28f, 15.75f)]
    [InlineData(1000f, 1000f, 3f, 6f, 6f)]
    public void Dimensions_are_the_view_in_tiles(float width, float height, float size, float tilesWide, float tilesHigh)
    {
        m_game.Engine.Input.ScreenWidth = width;
        m_game.Engine.Input.ScreenHeight = height;
        var d = Camera(size, 0f, 0.9f, 0.1f).GetComponent<MainCameraDimensions>()!;
        Assert.Equal(tilesWide, d.cameraWidthInTiles, 3);
        Assert.Equal(tilesHigh, d.cameraHeightInTiles, 3);
    }

    /// <summary>
    /// A wall's y is cameraY + size * (2 * fraction - 1). With size 5, 0.9 gives 5 * 0.8 = 4.
    /// Fractions outside 0 to 1 are not clamped: 1.2 gives 7, above the view.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0f, 4f, -4f)]
    [InlineData(0.5f, 0f, 0f, 0f, -5f)]
    [InlineData(1f, 0.5f, 2f, 7f, 2f)]
    [InlineData(1.2f, -0.1f, 0f, 7f, -6f)]
    public void Walls_stand_at_their_screen_fractions(float top, float bottom, float cameraY, float topY, float bottomY)
    {
        var camera = Camera(5f, cameraY, top, bottom);
        m_game.Step();
        var topWall = camera.Transform.Find("Top")!.Position;
        var bottomWall = camera.Transform.Find("Bottom")!.Position;
        // Tuples compare exactly, so float noise is rounded away first.
        Assert.Equal((topY, bottomY), (MathF.Round(topWall.Y, 4), MathF.Round(bottomWall.Y, 4)));
        // Their own x stays; z goes to the play plane.
        Assert.Equal((1f, 0f, 1f, 0f), (topWall.X, topWall.Z, bottomWall.X, bottomWall.Z));
    }

    [Fact]
    public void Game_scene_camera_is_28_tiles_wide_and_the_walls_hold_the_band()
    {
        m_game.Load(SceneNames.Game).Step();
        var camera = m_game.Engine.MainCamera!;
        Assert.Equal("MainCamera", camera.SceneObject.Name);
        Assert.Equal(28f, camera.SceneObject.GetComponent<MainCameraDimensions>()!.cameraWidthInTiles, 3);
        var settings = camera.SceneObject.GetComponent<InvisibleWallSettings>()!;
        var s = camera.OrthographicSize;
        var top = camera.Transform.Find("TopWall")!.Position.Y;
        var bottom = camera.Transform.Find("BottomWall")!.Position.Y;
        // No camera height is added here, so the check also relies on the game camera standing at
        // y 0.
        Assert.Equal(s * (2f * settings.topInvisibleWallScreenPercentageOffset - 1f), top, 3);
        Assert.Equal(s * (2f * settings.bottomInvisibleWallScreenPercentageOffset - 1f), bottom, 3);
    }

    [Fact]
    public void Follow_keeps_the_frame_over_the_bird_and_holds_it_while_the_bird_is_away()
    {
        m_game.Load(SceneNames.Game).Step();
        var frame = GameManager.Instance.cameraParentFrame.Transform;
        var bird = GameManager.Instance.playerBird;
        bird.Transform.Position = new Vector3(12f, 4f, 0f);
        m_game.Step();
        // The tolerance of half a unit leaves room for the bird and frame to differ slightly after
        // the step. The bird was put at y 4, yet the frame must stay at y 0: it follows sideways
        // only.
        Assert.Equal(bird.Transform.Position.X, frame.Position.X, 0.5f);
        Assert.Equal((0f, -10f), (frame.Position.Y, frame.Position.Z));

        bird.SetActive(false);
        // Vector3 is a value type, so this keeps the old position even if the frame moves.
        var held = frame.Position;
        m_game.Step(10);
        Assert.Equal(held, frame.Position);
    }
}
