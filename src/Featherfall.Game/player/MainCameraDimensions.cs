using Featherfall.Engine;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Player;

/// <summary>The size of the main camera's view in tiles, measured once for everything laid out per screen.</summary>
public sealed class MainCameraDimensions : Behaviour
{
    public float cameraWidthInTiles;
    public float cameraHeightInTiles;

    protected override void OnCreate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var s = camera.OrthographicSize;
        var a = camera.Aspect;
        cameraWidthInTiles = s * (a + a);
        cameraHeightInTiles = s + s;
    }
}
