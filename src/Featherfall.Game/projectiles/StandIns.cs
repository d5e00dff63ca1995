using Featherfall.Engine;

// Placeholders for the world and menu types until they land; replaced by the real ones on rebase.
namespace Featherfall.Game.Projectiles.StandIns;

internal sealed class PersonMovement : Behaviour
{
    public bool hitAccessor { get; set; }
}

internal sealed class Seagull : Behaviour
{
    public bool hitAccessor { get; set; }
}

internal static class MainMenu
{
    public static readonly List<uint> Posted = new();

    public static void PostToLeaderboard(uint newScore) => Posted.Add(newScore);
}
