using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;

namespace Featherfall.Game.Shared;

/// <summary>The project's physics layers, which of them meet and the world's gravity, applied to every engine the game runs on.</summary>
public static class ProjectSettings
{
    public const int Default = 0;
    public const int Ignore = 2;
    public const int Bird = 6;
    public const int Projectile = 7;
    public const int Background = 8;
    public const int Person = 9;
    public const int Seagull = 10;
    public const int Ground = 11;
    public const int Feed = 12;
    public const int Wall = 13;

    private static readonly int[] s_layers = [Ignore, Bird, Projectile, Background, Person, Seagull, Ground, Feed, Wall];

    // Projectiles meet people, seagulls and the ground and nothing else; a hit victim moves to Ignore, which meets
    // neither projectiles nor the bird, so a seagull that was hit can no longer end the run.
    private static readonly (int A, int B)[] s_meetings =
    [
        (Projectile, Person), (Projectile, Seagull), (Projectile, Ground),
        (Bird, Seagull), (Bird, Feed), (Bird, Wall),
    ];

    public static void Apply(GameEngine engine)
    {
        engine.Physics.Gravity = new Vector2(0f, -Playfield.Gravity);
        var layers = engine.Physics.Layers;
        foreach (var a in s_layers)
        {
            foreach (var b in s_layers)
                layers.SetCollision(a, b, false);
        }
        // Projectiles and hit victims meet only what is listed, even objects left on another or the default layer.
        for (var other = 0; other < PhysicsLayers.Count; other++)
        {
            layers.SetCollision(Projectile, other, false);
            layers.SetCollision(Ignore, other, false);
        }
        foreach (var (a, b) in s_meetings) layers.SetCollision(a, b, true);
    }
}
