using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Ammo;
using Featherfall.Game.Content;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Scenes;

/// <summary>The six feed pickups and the six ammo bar icons as templates.</summary>
public static class AmmoTemplates
{
    /// <summary>Radius of a pickup's trigger, in world units: a little generous, so flying close enough counts.</summary>
    private const float FeedRadius = 0.5f;

    public static Template NormalFeed { get; } = Feed<NormalFeed>("NormalFeed", Sprites.FeedNormal);
    public static Template HeavyFeed { get; } = Feed<HeavyFeed>("HeavyFeed", Sprites.FeedHeavy);
    public static Template DiarrheaFeed { get; } = Feed<DiarrheaFeed>("DiarrheaFeed", Sprites.FeedDiarrhea);
    public static Template SplatterFeed { get; } = Feed<SplatterFeed>("SplatterFeed", Sprites.FeedSplatter);
    public static Template HomingFeed { get; } = Feed<HomingFeed>("HomingFeed", Sprites.FeedHoming);
    public static Template FastFeed { get; } = Feed<FastFeed>("FastFeed", Sprites.FeedFast);

    public static Template BasicIcon { get; } = Icon("BasicPooIcon", Sprites.IconBasic);
    public static Template HeavyIcon { get; } = Icon("HeavyPooIcon", Sprites.IconHeavy);
    public static Template DiarrheaIcon { get; } = Icon("DiarrheaPooIcon", Sprites.IconDiarrhea);
    public static Template SplatterIcon { get; } = Icon("SplatterPooIcon", Sprites.IconSplatter);
    public static Template HomingIcon { get; } = Icon("HomingPooIcon", Sprites.IconHoming);
    public static Template FastIcon { get; } = Icon("FastPooIcon", Sprites.IconFast);

    /// <summary>A static trigger on the feed layer, which only the bird meets.</summary>
    private static Template Feed<T>(string name, Sprite sprite) where T : FeedPickup, new() => new(name, () =>
    {
        var obj = new SceneObject(name) { Layer = ProjectSettings.Feed };
        obj.AddComponent(new SpriteRenderer { Sprite = sprite });
        obj.AddComponent(new CircleCollider2D { Radius = FeedRadius, IsTrigger = true });
        obj.AddComponent<T>();
        return obj;
    });

    /// <summary>An overlay picture anchored at the bar's left edge, as wide and tall as its picture; the bar resizes it to its height.</summary>
    private static Template Icon(string name, Sprite sprite) => new(name, () =>
    {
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
    });
}
