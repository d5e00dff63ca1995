using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Content;
using Featherfall.Game.Player;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Bird: start position in world units (the camera frame stands at x 0 at every run start), body and collider.
    private const float BirdStartX = 0f;
    private const float BirdStartY = 1.5f;
    private const float BirdMass = 1f;
    private static readonly Vector2 BirdColliderSize = new(1.3f, 0.8f);

    // Forward flight, in world units per second: the difficulty. The speed rises by a step every few seconds of play
    // up to the top speed (after about two minutes), so the street, its people and its seagulls come faster the longer
    // a run lasts and a bird that lingers at one height meets more seagulls each minute.
    private const float BirdStartSpeed = 6f;
    private const float BirdSpeedStep = 0.35f;
    private const float BirdSpeedStepSeconds = 3f;
    private const float BirdTopSpeed = 20f;
    private const float BirdMaxTiltDegrees = 15f;

    // Pictures per second of the wing beat (up, down).
    private const float BirdFlapFramesPerSecond = 8f;

    // Fire point: under the bird's tail, in the bird's own units, so it tilts with the bird.
    private static readonly Vector3 FirePointOffset = new(-0.15f, -0.55f, 0f);
    // The kick cue: a small chilli over the bird's back, in its own units.
    private static readonly Vector3 KickCueOffset = new(-0.25f, 0.6f, 0f);
    private const float KickCueScale = 0.55f;

    // Recoil of a fast shot: steps of 0.05 s and world units per second per remaining step.
    private const uint RecoilSteps = 6;
    private const float RecoilForce = 2f;

    // Diarrhea stream: drops per stream, seconds between two drops, each drop's scale and its life in seconds.
    private const int DiarrheaDropsPerStream = 10;
    private const float DiarrheaDropSeconds = 0.05f;
    private const float DiarrheaDropScale = 0.45f;
    private const float DiarrheaDropLifetime = 5f;

    // Ammo bar: top left of the screen; anchors as shares of the screen, offset in logical pixels.
    private const uint InitialAmmo = 3;
    private const uint MaxAmmo = 6;
    private const float AmmoSpacingWidthShare = 1.05f;
    private const float AmmoBarOffsetPixels = 8f;
    private const float AmmoBarBottomShare = 0.89f;
    private const float AmmoBarTopShare = 0.945f;
    private static readonly Vector2 AmmoBarAnchorMin = new(0.02f, AmmoBarBottomShare);
    private static readonly Vector2 AmmoBarAnchorMax = new(0.45f, AmmoBarTopShare);

    // The tray behind the bar shows the room of a full bar, so a short or empty bar reads at a glance. It is as wide
    // as the bar lays out its last icon (the offset comes again before every icon) and a little taller than the icons,
    // which the bar sizes to its own height.
    private const float AmmoIconHeight = (AmmoBarTopShare - AmmoBarBottomShare) * Input.LogicalHeight;
    private const float AmmoTrayPadding = 8f;
    // Dark and nearly opaque, so the icons read over white clouds as well as over blue sky.
    private static readonly Color AmmoTrayTint = Color.FromBytes(34, 40, 72).WithAlpha(0.72f);

    // Feed: pickups per screen width, and the band's margin below the top wall as a share of the screen height.
    private const uint FeedPerScreen = 4;
    private const float FeedTopMarginShare = 0.08f;

    private static partial void BuildAmmo(GameSceneParts parts)
    {
        var ammoBar = parts.PlayingPage is { } page ? BuildAmmoBar(page) : null;
        if (parts.Bird is { } bird) BuildBird(bird, ammoBar);
        parts.Scene.Add(BuildFeedSpawner(parts));
    }

    /// <summary>
    /// The bar lives on the playing page, which is hidden at the end of a run and shown when play starts, so every run
    /// starts with fresh ammunition.
    /// </summary>
    private static SceneObject BuildAmmoBar(SceneObject page)
    {
        BuildAmmoTray(page);
        var bar = new SceneObject("AmmoBar");
        bar.AddComponent(new UiRect
        {
            AnchorMin = AmmoBarAnchorMin,
            AnchorMax = AmmoBarAnchorMax,
            Pivot = new Vector2(0f, 0.5f),
            SizeDelta = Vector2.Zero,
        });
        var manager = bar.AddComponent(new AmmoBarManager
        {
            initialAmmo = InitialAmmo,
            maxAmmo = MaxAmmo,
            ammoSpacingWidthPercentage = AmmoSpacingWidthShare,
            initialAmmoBarOffset = AmmoBarOffsetPixels,
            kinds = AmmoKinds.All,
        });
        foreach (var kind in AmmoKinds.All) manager.IconPrefab(kind.Type) = kind.Icon;
        bar.Transform.SetParent(page.Transform, worldPositionStays: false);
        return bar;
    }

    /// <summary>Made before the bar, so it draws behind the icons; not inside the bar, whose children are its icons.</summary>
    private static void BuildAmmoTray(SceneObject page)
    {
        var icon = AmmoKinds.Basic.Art.Icon;
        var iconWidth = AmmoIconHeight * icon.Width / icon.Height;
        var width = AmmoBarOffsetPixels + (MaxAmmo - 1) * (iconWidth * AmmoSpacingWidthShare + AmmoBarOffsetPixels) + iconWidth + AmmoTrayPadding;
        var tray = new SceneObject("AmmoTray");
        tray.AddComponent(new UiRect
        {
            AnchorMin = AmmoBarAnchorMin,
            AnchorMax = new Vector2(AmmoBarAnchorMin.X, AmmoBarAnchorMax.Y),
            Pivot = new Vector2(0f, 0.5f),
            SizeDelta = new Vector2(width, 2f * AmmoTrayPadding),
        });
        tray.AddComponent(new UiImage { Sprite = Sprites.Button, Color = AmmoTrayTint });
        tray.Transform.SetParent(page.Transform, worldPositionStays: false);
    }

    /// <summary>The bird: a solid body that the walls stop, its flight controller and its firing component.</summary>
    private static void BuildBird(SceneObject bird, SceneObject? ammoBar)
    {
        bird.AddComponent(new RigidBody2D { BodyType = BodyType.Dynamic, GravityScale = 0f, Mass = BirdMass });
        bird.AddComponent(new BoxCollider2D { Size = BirdColliderSize });
        bird.AddComponent(new Animator().Add(new SpriteAnimation("Flap", [Sprites.BirdWingUp, Sprites.BirdWingDown], BirdFlapFramesPerSecond)));

        // The kick of the next shot, announced over the bird's back while that poo is first in the bar.
        var cue = new SceneObject("KickCue");
        cue.Transform.LocalPosition = KickCueOffset;
        cue.Transform.LocalScale = new Vector3(KickCueScale, KickCueScale, 1f);
        cue.AddComponent(new SpriteRenderer { Sprite = AmmoKinds.All.Single(static k => k.Recoil).Art.Feed, SortingOrder = 1, Color = Color.White.WithAlpha(0f) });
        cue.AddComponent(new KickCue { AmmoBarCanvas = ammoBar, Kind = AmmoKinds.All.Single(static k => k.Recoil).Type });
        cue.Transform.SetParent(bird.Transform, worldPositionStays: false);

        var firePoint = new SceneObject("FirePoint");
        firePoint.Transform.LocalPosition = FirePointOffset;
        firePoint.Transform.SetParent(bird.Transform, worldPositionStays: false);

        bird.AddComponent(new BirdController
        {
            initialX = BirdStartX,
            initialY = BirdStartY,
            startingBirdForwardMovementSpeed = BirdStartSpeed,
            forwardMovementSpeedIncrement = BirdSpeedStep,
            forwardMovementSpeedIncrementPeriod = BirdSpeedStepSeconds,
            maxBirdForwardMovementSpeed = BirdTopSpeed,
            m_maxMovePitchDeg = BirdMaxTiltDegrees,
            recoilDuration50ms = RecoilSteps,
            recoilForceMultiplier = RecoilForce,
        });
        var drops = new Template?[DiarrheaDropsPerStream];
        Array.Fill(drops, AmmoKinds.All.Single(kind => kind.Stream).Projectile);
        var pooper = bird.AddComponent(new Pooper
        {
            firePoint = firePoint,
            ammoBarCanvas = ammoBar,
            DiarrheaDropsObjects = drops,
            size = DiarrheaDropScale,
            LifeTime = DiarrheaDropLifetime,
            DelayBetweenParticles = DiarrheaDropSeconds,
            kinds = AmmoKinds.All,
        });
        // A stream kind releases its drops; every other kind fires its projectile.
        foreach (var kind in AmmoKinds.All)
            if (!kind.Stream) pooper.ProjectilePrefab(kind.Type) = kind.Projectile;
    }

    private static SceneObject BuildFeedSpawner(GameSceneParts parts)
    {
        var obj = new SceneObject("FeedSpawner");
        var spawner = obj.AddComponent(new FeedSpawner
        {
            mainCamera = parts.MainCamera,
            environment = parts.Environment,
            feedDensityPerScreen = FeedPerScreen,
            additionalTopFeedOffsetPercentageScreen = FeedTopMarginShare,
        });
        foreach (var kind in AmmoKinds.All) spawner.FeedPrefab(kind.Type) = kind.Feed;
        return obj;
    }
}
