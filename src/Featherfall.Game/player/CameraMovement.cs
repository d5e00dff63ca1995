using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Player;

/// <summary>Keeps the camera frame over the bird, sideways only; the bird stays at the centre of the view.</summary>
public sealed class CameraMovement : Behaviour
{
    public float cameraDistOffset = 10f;

    private Transform m_transform = null!;
    private SceneObject? m_bird;

    protected override void OnCreate() => m_transform = Transform;

    protected override void Start() => m_bird = Engine.Find(Tags.Bird);

    protected override void Update()
    {
        if (m_bird is null) return;
        // An inactive bird after a capture keeps its last position, so the frame stays put.
        m_transform.Position = new Vector3(m_bird.Transform.Position.X, m_transform.Position.Y, -cameraDistOffset);
    }
}
