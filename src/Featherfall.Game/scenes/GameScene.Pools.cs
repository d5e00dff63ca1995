using Featherfall.Game.Projectiles;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // What a long run takes of each pooled kind at once, built while the scene loads so that play builds none. People
    // are kept asleep behind the view: a long run holds the culler's sleeping people and the blocks around the view,
    // some 370 in all, about 75 of each look; the rest is room for an unlucky draw of looks.
    private const int PeoplePerLook = 96;

    // Streams overlap while their drops live; feed, seagulls and shots stay a few blocks at most. The icons fill a full
    // bar of one kind; a run's restart lays its tiles before the old ones go.
    private const int DiarrheaDrops = 4 * DiarrheaDropsPerStream;
    private const int FeedPerKind = 12;
    private const int ShotsPerKind = 8;
    private const int Seagulls = 8;
    private const int Popups = 12;
    private const int IconsPerKind = (int)MaxAmmo + 2;
    private const int Tiles = 6;

    // Clouds are never removed: a layer takes its passed clouds for new ones, and holds more the faster the camera runs.
    private const int SmallClouds = 40;
    private const int BigClouds = 16;

    private static partial void ReservePools(GameSceneParts parts)
    {
        var engine = parts.Scene.Engine;
        foreach (var look in WorldTemplates.People) engine.Reserve(look, PeoplePerLook);
        engine.Reserve(WorldTemplates.Seagull, Seagulls);
        engine.Reserve(WorldTemplates.NotifyingTile, Tiles);
        engine.Reserve(WorldTemplates.SmallCloud, SmallClouds);
        engine.Reserve(WorldTemplates.BigCloud, BigClouds);
        foreach (var kind in AmmoKinds.All)
        {
            engine.Reserve(kind.Feed, FeedPerKind);
            engine.Reserve(kind.Icon, IconsPerKind);
            engine.Reserve(kind.Projectile, kind.Stream ? DiarrheaDrops : ShotsPerKind);
        }
        engine.Reserve(ProjectileTemplates.SplatterDropLeft, ShotsPerKind);
        engine.Reserve(ProjectileTemplates.SplatterDropRight, ShotsPerKind);
        engine.Reserve(SplatterPoo.DropHolder, ShotsPerKind);
        engine.Reserve(ProjectileTemplates.RagePopup, Popups);
    }
}
