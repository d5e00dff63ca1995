using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>Hands the game-services completions back to the game, once per frame on the main thread.</summary>
public sealed class GameServicesPump : Behaviour
{
    protected override void Update() => GameServices.Deliver(Time.FrameCount);
}
