using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>A place for game-wide settings on the game manager's object; it holds none yet.</summary>
public sealed class GlobalGameSettings : Behaviour
{
}
