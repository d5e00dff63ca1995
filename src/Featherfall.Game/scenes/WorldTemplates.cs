using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Content;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Scenes;

/// <summary>The world's templates: the notifying tile, the five people, the seagull, the background panels and the clouds.</summary>
public static class WorldTemplates
{
    // People: the collider covers the body above the feet; the halo's radius in world units.
    private const float PersonColliderShrink = 0.85f;
    private const float HaloSize = 1.4f;

    // People hop as they walk (each draws its own walking speed): the hop's pace in radians per second of game time,
    // its height in world units.
    private const float PersonHopFrequency = 5f;
    private const float PersonHopHeight = 0.3f;

    // Seagull: collider radius in world units, flight speed in world units per second, wing beats in frames per second.
    private const float SeagullRadius = 0.6f;
    private const float SeagullSpeed = 3f;
    private const float SeagullFlapRate = 8f;

    public const string FlyAnimation = "fly";
    public const string HitAnimation = "hit";

    public static Template NotifyingTile { get; } = new("NotifyingTile", () =>
    {
        var obj = new SceneObject("NotifyingTile");
        obj.AddComponent(new SpriteRenderer { Sprite = Sprites.NotifyingTile, Invisible = true });
        obj.AddComponent<VisibilityNotifier>();
        return obj;
    }, pooled: true);

    /// <summary>The five person looks, in the order one to five.</summary>
    public static IReadOnlyList<Template> People { get; } = BuildPeople();

    public static Template Seagull { get; } = new("Seagull", BuildSeagull, pooled: true);

    public static Template FirstBackground { get; } = Panel("BackgroundFirst", Sprites.BackgroundPanelFirst, notifying: false);

    public static Template NotifyingBackground { get; } = Panel("Background", Sprites.BackgroundPanel, notifying: true);

    public static Template SmallCloud { get; } = Cloud("SmallCloud", Sprites.CloudSmall);

    public static Template BigCloud { get; } = Cloud("BigCloud", Sprites.CloudBig);

    private static Template[] BuildPeople()
    {
        var looks = new Template[Sprites.People.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            var normal = Sprites.People[i];
            var poopedOn = Sprites.PeoplePoopedOn[i];
            looks[i] = new Template(normal.Name, () => Person(normal, poopedOn), pooled: true);
        }
        return looks;
    }

    private static SceneObject Person(Sprite normal, Sprite poopedOn)
    {
        var obj = new SceneObject(normal.Name) { Tag = Tags.Person, Layer = ProjectSettings.Person };
        obj.AddComponent(new SpriteRenderer { Sprite = normal });
        // Moved by code every frame: a kinematic body is cheaper than a static collider.
        obj.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        var size = new Vector2(normal.Width, normal.Height) * PersonColliderShrink;
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = size, Offset = new Vector2(0f, (0.5f - normal.PivotY) * normal.Height) });
        obj.AddComponent(new Halo { Size = HaloSize, Enabled = false });
        obj.AddComponent(new PersonMovement { normalSprite = normal, poopedOnSprite = poopedOn, frequency = PersonHopFrequency, magnitude = PersonHopHeight });
        return obj;
    }

    private static SceneObject BuildSeagull()
    {
        var obj = new SceneObject("Seagull") { Tag = Tags.Seagull, Layer = ProjectSettings.Seagull };
        obj.AddComponent(new SpriteRenderer { Sprite = Sprites.SeagullFlyOne });
        obj.AddComponent(new Animator()
            .Add(new SpriteAnimation(FlyAnimation, [Sprites.SeagullFlyOne, Sprites.SeagullFlyTwo], SeagullFlapRate))
            .Add(new SpriteAnimation(HitAnimation, [Sprites.SeagullHitOne, Sprites.SeagullHitTwo], SeagullFlapRate))
            .When(World.Seagull.WasHit, true, HitAnimation));
        // Its flight is set every physics step; until play begins it hangs where it was placed.
        obj.AddComponent(new RigidBody2D { GravityScale = 0f });
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = SeagullRadius });
        obj.AddComponent(new World.Seagull { movementSpeed = SeagullSpeed });
        return obj;
    }

    private static Template Panel(string name, Sprite sprite, bool notifying) => new(name, () =>
    {
        var obj = new SceneObject(name) { Layer = ProjectSettings.Background };
        obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Background" });
        if (notifying) obj.AddComponent<BackgroundVisibilityNotifier>();
        return obj;
    });

    // Pooled only so that a scene can build its clouds ahead: a layer never removes one.
    private static Template Cloud(string name, Sprite sprite) => new(name, () =>
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Clouds" });
        return obj;
    }, pooled: true);
}
