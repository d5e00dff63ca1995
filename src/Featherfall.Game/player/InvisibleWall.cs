using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Player;

/// <summary>A wall of the playfield, a child of the main camera, put once at its screen fraction's height.</summary>
public abstract class InvisibleWall : Behaviour
{
    protected abstract float Fraction(InvisibleWallSettings settings);

    protected override void Start()
    {
        var parent = Transform.Parent?.SceneObject;
        var camera = parent?.GetComponent<Camera>();
        var settings = parent?.GetComponent<InvisibleWallSettings>();
        if (camera is null || settings is null) return;
        var y = Playfield.WorldHeight(camera, Fraction(settings));
        Transform.Position = new Vector3(Transform.Position.X, y, 0f);
    }
}
