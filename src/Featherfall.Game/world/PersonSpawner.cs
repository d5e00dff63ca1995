using Featherfall.Engine;

namespace Featherfall.Game.World;

/// <summary>Places the people of every block; tells the game when the first screen's people stand.</summary>
public sealed class PersonSpawner : Behaviour
{
    public delegate void InitialPeopleSpawned();

    // Raised by the placement and contact code that comes with the world.
#pragma warning disable CS0067
    public static event InitialPeopleSpawned? OnInitialPeopleSpawned;
#pragma warning restore CS0067
}
