using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Shared;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Scenes;

/// <summary>
/// Every poo kind in one row: its feed pickup, its ammo bar icon, what a shot releases and how, the shot's sound, its
/// pictures, and the events of its pickup and its hits. The scenes wire the bar, the feed spawner, the firing
/// component, the rage score and the audio manager from these rows.
/// </summary>
public static class AmmoKinds
{
    /// <summary>Radius of a pickup's trigger, in world units: a little generous, so flying close enough counts.</summary>
    private const float FeedRadius = 0.5f;

    public static AmmoKind Basic { get; } = new(AmmoType.Basic, Feed<NormalFeed>("NormalFeed", PooArt.Basic), Icon("BasicPooIcon", PooArt.Basic),
        ProjectileTemplates.BasicPoo, AudioManager.BasicPoopSound, Sounds.BasicPoopSound, PooArt.Basic)
    {
        Name = "Worm",
        Does = "A plain poo: one hit, then it is gone.",
        PickedUp = new(h => NormalFeed.OnNormalFeedPickedUp += h.Invoke, h => NormalFeed.OnNormalFeedPickedUp -= h.Invoke),
        Hits = [new(h => BasicPoo.OnBasicPooHit += h.Invoke, h => BasicPoo.OnBasicPooHit -= h.Invoke)],
    };

    public static AmmoKind Heavy { get; } = new(AmmoType.Heavy, Feed<HeavyFeed>("HeavyFeed", PooArt.Heavy), Icon("HeavyPooIcon", PooArt.Heavy),
        ProjectileTemplates.HeavyPoo, AudioManager.HeavyPoopSound, Sounds.HeavyPoopSound, PooArt.Heavy)
    {
        Name = "Lump",
        Does = "Heavy: double rage, falls through.",
        PickedUp = new(h => HeavyFeed.OnHeavyFeedPickedUp += h.Invoke, h => HeavyFeed.OnHeavyFeedPickedUp -= h.Invoke),
        Hits = [new(h => HeavyPoo.OnHeavyPooHit += h.Invoke, h => HeavyPoo.OnHeavyPooHit -= h.Invoke)],
    };

    /// <summary>A shot releases a stream of these drops, its sound looping while they fall.</summary>
    public static AmmoKind Diarrhea { get; } = new(AmmoType.Diarrhea, Feed<DiarrheaFeed>("DiarrheaFeed", PooArt.Diarrhea), Icon("DiarrheaPooIcon", PooArt.Diarrhea),
        ProjectileTemplates.DiarrheaDrop, AudioManager.DiarrheaSound, Sounds.DiarrheaSound, PooArt.Diarrhea, SoundLoops: true)
    {
        Name = "Drops",
        Does = "A stream of small drops.",
        Stream = true,
        PickedUp = new(h => DiarrheaFeed.OnDiarrheaFeedPickedUp += h.Invoke, h => DiarrheaFeed.OnDiarrheaFeedPickedUp -= h.Invoke),
        Hits = [new(h => DiarrheaParticleClass.OnDiarrheaPooHit += h.Invoke, h => DiarrheaParticleClass.OnDiarrheaPooHit -= h.Invoke)],
    };

    public static AmmoKind Splatter { get; } = new(AmmoType.Splatter, Feed<SplatterFeed>("SplatterFeed", PooArt.Splatter), Icon("SplatterPooIcon", PooArt.Splatter),
        ProjectileTemplates.SplatterPoo, AudioManager.SplatterPoopSound, Sounds.SplatterPoopSound, PooArt.Splatter)
    {
        Name = "Splash",
        Does = "Bursts into two drops on a hit.",
        PickedUp = new(h => SplatterFeed.OnSplatterFeedPickedUp += h.Invoke, h => SplatterFeed.OnSplatterFeedPickedUp -= h.Invoke),
        Hits =
        [
            new(h => SplatterPoo.OnSplatterPooHit += h.Invoke, h => SplatterPoo.OnSplatterPooHit -= h.Invoke),
            new(h => SplatterDrop.OnSplatterDropPooHit += h.Invoke, h => SplatterDrop.OnSplatterDropPooHit -= h.Invoke),
        ],
    };

    public static AmmoKind Fast { get; } = new(AmmoType.Fast, Feed<FastFeed>("FastFeed", PooArt.Fast), Icon("FastPooIcon", PooArt.Fast),
        ProjectileTemplates.FastPoo, AudioManager.ChilliPoopSound, Sounds.ChilliPoopSound, PooArt.Fast)
    {
        Name = "Chilli",
        Does = "Shot down fast; its kick throws you up.",
        Rotation = Pooper.FastPooRotation,
        Recoil = true,
        PickedUp = new(h => FastFeed.OnFastFeedPickedUp += h.Invoke, h => FastFeed.OnFastFeedPickedUp -= h.Invoke),
        Hits = [new(h => FastPoo.OnFastPooHit += h.Invoke, h => FastPoo.OnFastPooHit -= h.Invoke)],
    };

    public static AmmoKind Homing { get; } = new(AmmoType.Homing, Feed<HomingFeed>("HomingFeed", PooArt.Homing), Icon("HomingPooIcon", PooArt.Homing),
        ProjectileTemplates.HomingPoo, AudioManager.HomingPoopSound, Sounds.HomingPoopSound, PooArt.Homing)
    {
        Name = "Target",
        Does = "Steers itself toward a person.",
        Homing = true,
        PickedUp = new(h => HomingFeed.OnHomingFeedPickedUp += h.Invoke, h => HomingFeed.OnHomingFeedPickedUp -= h.Invoke),
        Hits = [new(h => HomingPoo.OnHomingPooHit += h.Invoke, h => HomingPoo.OnHomingPooHit -= h.Invoke)],
    };

    /// <summary>Every row, in the kinds' own order.</summary>
    public static IReadOnlyList<AmmoKind> All { get; } = [Basic, Heavy, Diarrhea, Splatter, Fast, Homing];

    /// <summary>Every kind's hit events, for the rage score.</summary>
    public static IReadOnlyList<EventHook<Action<uint>>> Hits { get; } = [.. All.SelectMany(kind => kind.Hits)];

    /// <summary>A static trigger on the feed layer, which only the bird meets.</summary>
    private static Template Feed<T>(string name, PooArt art) where T : FeedPickup, new() => new(name, () =>
    {
        var obj = new SceneObject(name) { Layer = ProjectSettings.Feed };
        obj.AddComponent(new SpriteRenderer { Sprite = art.Feed });
        obj.AddComponent(new CircleCollider2D { Radius = FeedRadius, IsTrigger = true });
        obj.AddComponent<T>();
        return obj;
    }, pooled: true);

    /// <summary>An overlay picture anchored at the bar's left edge, as wide and tall as its picture; the bar resizes it to its height.</summary>
    private static Template Icon(string name, PooArt art) => new(name, () =>
    {
        var sprite = art.Icon;
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect
        {
            AnchorMin = new Vector2(0f, 0.5f),
            AnchorMax = new Vector2(0f, 0.5f),
            Pivot = new Vector2(0f, 0.5f),
            SizeDelta = new Vector2(sprite.Width, sprite.Height),
        });
        obj.AddComponent(new UiImage { Sprite = sprite, PreserveAspect = true });
        return obj;
    }, pooled: true);
}
