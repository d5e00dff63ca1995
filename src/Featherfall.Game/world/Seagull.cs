using Featherfall.Engine;

namespace Featherfall.Game.World;

/// <summary>A seagull crossing the sky; the first one to touch the bird ends the run.</summary>
public sealed class Seagull : Behaviour
{
    public delegate void BirdCaught();

    // Raised by the placement and contact code that comes with the world.
#pragma warning disable CS0067
    public static event BirdCaught? OnBirdCaught;
#pragma warning restore CS0067
}
