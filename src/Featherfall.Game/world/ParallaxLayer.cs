using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;

namespace Featherfall.Game.World;

/// <summary>
/// A layer riding on the main camera that falls behind it by its own speed in every frame of play, carrying what it holds.
/// </summary>
public abstract class ParallaxLayer : Behaviour
{
    private GameManager? m_game;

    /// <summary>World units per frame, not per second: the frame clock is fixed.</summary>
    protected abstract float DriftPerFrame { get; }

    /// <summary>The dimensions of the main camera this layer rides on, or null (logged) when its parent has none.</summary>
    protected MainCameraDimensions? ParentDimensions()
    {
        var dimensions = Transform.Parent?.SceneObject.GetComponent<MainCameraDimensions>();
        if (dimensions is null) Engine.Log.LogError($"{GetType().Name} on '{SceneObject.Name}' is not a child of the main camera; it shows nothing.");
        return dimensions;
    }

    protected override void Start() => m_game = GameManager.Instance;

    protected override void Update()
    {
        if (m_game is not { GameStarted: true, GameOver: false }) return;
        Transform.Position -= new Vector3(DriftPerFrame, 0f, 0f);
    }
}
