using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.Ammo;

/// <summary>Small pieces for the ammunition tests: a bar on its own, and a body that touches feed.</summary>
internal static class AmmoRig
{
    /// <summary>One physics step per frame, so a contact begins in the frame it is set up for.</summary>
    public const float StepFrame = Time.PhysicsStep;

    /// <summary>The test bar spans this share of the screen height: 54 pixels on the logical screen.</summary>
    public const float BarHeightShare = 0.05f;

    public static float BarHeightPixels => BarHeightShare * Input.LogicalHeight;

    public static AmmoBarManager Bar(GameEngine engine, uint initial, uint max, float offset = 0f, float spacing = 1f)
    {
        var obj = new SceneObject("AmmoBar");
        obj.AddComponent(new UiRect { AnchorMin = new Vector2(0f, 0.9f), AnchorMax = new Vector2(0.5f, 0.9f + BarHeightShare), SizeDelta = Vector2.Zero });
        var bar = obj.AddComponent(new AmmoBarManager
        {
            initialAmmo = initial,
            maxAmmo = max,
            basicPooIconPrefab = AmmoKinds.Basic.Icon,
            heavyPooIconPrefab = AmmoKinds.Heavy.Icon,
            diarrheaPooIconPrefab = AmmoKinds.Diarrhea.Icon,
            splatterPooIconPrefab = AmmoKinds.Splatter.Icon,
            homingPooIconPrefab = AmmoKinds.Homing.Icon,
            fastPooIconPrefab = AmmoKinds.Fast.Icon,
            initialAmmoBarOffset = offset,
            ammoSpacingWidthPercentage = spacing,
            kinds = AmmoKinds.All,
        });
        engine.Add(obj);
        return bar;
    }

    /// <summary>The feed template named <paramref name="name"/> ("NormalFeed", "HeavyFeed", ...).</summary>
    public static Template Feed(string name) => AmmoKinds.All.Single(kind => kind.Feed.Name == name).Feed;

    /// <summary>A floating body on the bird's layer with <paramref name="colliders"/> overlapping round colliders.</summary>
    public static SceneObject Toucher(GameEngine engine, Vector3 at, int colliders = 1)
    {
        var obj = new SceneObject("Toucher") { Layer = ProjectSettings.Bird };
        obj.Transform.Position = at;
        obj.AddComponent(new RigidBody2D { GravityScale = 0f });
        for (var i = 0; i < colliders; i++) obj.AddComponent(new CircleCollider2D { Radius = 0.3f, Offset = new Vector2(0.1f * i, 0f) });
        return engine.Add(obj);
    }

    /// <summary>Puts a pickup on <paramref name="toucher"/> and runs one physics step.</summary>
    public static SceneObject Pick(GameHarness game, SceneObject toucher, Template feed)
    {
        var pickup = game.Engine.Instantiate(feed, toucher.Transform.Position);
        game.Step(1, StepFrame);
        return pickup;
    }

    /// <summary>The bar's icons that are still in the row, in row order.</summary>
    public static List<UiRect> Icons(AmmoBarManager bar)
    {
        var icons = new List<UiRect>();
        foreach (var child in bar.Transform.Children)
            if (!child.SceneObject.IsDestroyPending && child.SceneObject.GetComponent<UiRect>() is { } rect) icons.Add(rect);
        return icons;
    }

    /// <summary>Fires until the bar is empty; the kinds in firing order.</summary>
    public static List<AmmoBarManager.AmmoType> FireAll(AmmoBarManager bar)
    {
        var kinds = new List<AmmoBarManager.AmmoType>();
        for (var kind = bar.Fire(); kind != AmmoBarManager.AmmoType.Empty; kind = bar.Fire()) kinds.Add(kind);
        return kinds;
    }
}
