using Featherfall.Engine;

// Placeholders for the world's types until they land; replaced by the real ones on rebase.
namespace Featherfall.Game.Projectiles.StandIns;

internal sealed class PersonMovement : Behaviour
{
    public bool hitAccessor { get; set; }
}

internal sealed class Seagull : Behaviour
{
    public bool hitAccessor { get; set; }
}
