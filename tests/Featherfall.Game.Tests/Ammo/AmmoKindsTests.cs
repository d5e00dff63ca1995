/*
 * Follows each ammunition kind from its row in AmmoKinds to the places that use it: the built
 * prefabs, the sound list, the bar, the feed spawner and the firing component. The kinds come from
 * the AmmoType enum and the hit events from reflection, so a new kind or event is tested without
 * being listed here. Tests about wiring only build a PlayRig, while those that fire also start
 * play, with an empty bar so that the kind just fed is the next one out.
 */
using System.Reflection;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Art;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Tests.Ammo;

/// <summary>Every poo kind has its whole row, reaches every behaviour that needs it, and flies when fired.</summary>
public sealed class AmmoKindsTests
{
    /// <summary>
    /// Read from the enum and not from the table, so a kind that has no row fails the tests instead
    /// of being left out.
    /// </summary>
    public static TheoryData<AmmoType> Kinds()
    {
        var data = new TheoryData<AmmoType>();
        foreach (var type in Enum.GetValues<AmmoType>())
            if (type != AmmoType.Empty) data.Add(type);
        return data;
    }

    [Fact]
    public void The_table_holds_one_row_per_kind_and_no_empty_row()
    {
        // Compares whole sequences, so the rows must also stand in the order of the enum values.
        var kinds = Enum.GetValues<AmmoType>().Where(type => type != AmmoType.Empty).ToArray();
        Assert.Equal(kinds, AmmoKinds.All.Select(k => k.Type).ToArray());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_complete_row_with_its_own_art_and_sound(AmmoType type)
    {
        var row = Assert.Single(AmmoKinds.All, k => k.Type == type);
        Assert.True(SpriteArt.HasArt(row.Art.Feed.Name), $"{type}: no feed art");
        Assert.True(SpriteArt.HasArt(row.Art.Icon.Name), $"{type}: no icon art");
        Assert.True(SpriteArt.HasArt(row.Art.Projectile.Name), $"{type}: no projectile art");
        // Checked by reference on a freshly built object: the prefab has to carry the very sprite
        // of the row, not one that looks the same.
        Assert.Same(row.Art.Feed, row.Feed.Build().GetComponent<SpriteRenderer>()?.Sprite);
        Assert.Same(row.Art.Icon, row.Icon.Build().GetComponent<UiImage>()?.Sprite);
        Assert.Same(row.Art.Projectile, row.Projectile.Build().GetComponent<SpriteRenderer>()?.Sprite);
        Assert.Equal(row.Sound, row.Clip.Name);
        Assert.Contains(row.Clip, Sounds.All());
        // Nothing is shared between two kinds.
        foreach (var other in AmmoKinds.All.Where(k => k != row))
        {
            Assert.NotSame(other.Feed, row.Feed);
            Assert.NotSame(other.Icon, row.Icon);
            Assert.NotSame(other.Projectile, row.Projectile);
            Assert.NotEqual(other.Sound, row.Sound);
            Assert.NotSame(other.Art, row.Art);
        }

        // The audio manager is reached through its static instance, which the main menu scene
        // provides. The harness has to stay alive while its sounds are read.
        using var menu = new GameHarness().Load(SceneNames.MainMenu);
        var sound = Assert.Single(AudioManager.instance!.sounds, s => s.name == row.Sound);
        Assert.Same(row.Clip, sound.clip);
        Assert.Equal(row.SoundLoops, sound.loop);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_reaches_the_bar_the_spawner_and_the_firing_component_of_the_scene(AmmoType type)
    {
        var row = AmmoKinds.All.Single(k => k.Type == type);
        using var rig = new PlayRig();

        Assert.Same(row.Icon, rig.Bar.IconPrefab(type));
        Assert.Same(row.Feed, rig.Engine.FindComponent<FeedSpawner>()!.FeedPrefab(type));
        // Diarrhea fires a set of drops instead of a single projectile, so each entry of that set
        // has to be the row's projectile.
        if (type == AmmoType.Diarrhea) Assert.All(rig.Pooper.DiarrheaDropsObjects, drop => Assert.Same(row.Projectile, drop));
        else Assert.Same(row.Projectile, rig.Pooper.ProjectilePrefab(type));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_loaded_by_its_feed_and_fired_with_its_sound(AmmoType type)
    {
        var row = AmmoKinds.All.Single(k => k.Type == type);
        using var rig = new PlayRig(music: true).StartPlay(initialAmmo: 0);

        rig.Feed(row.Feed);
        Assert.Equal(type, rig.Bar.PeekNextAmmoType());
        rig.Fire1();

        // One feed into an empty bar gives exactly one shot: the bar is empty again, a projectile
        // is alive and the sound has played once.
        Assert.Equal(AmmoType.Empty, rig.Bar.PeekNextAmmoType());
        Assert.NotEmpty(rig.Live(row.Projectile.Name));
        Assert.Equal(1, rig.Sound(row.Sound).PlayCount);
        Assert.DoesNotContain(rig.Game.LogLines, line => line.Contains("cannot fire", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_bird_shows_the_kick_cue_while_a_kind_that_kicks_it_is_next_and_only_then(AmmoType type)
    {
        var row = AmmoKinds.All.Single(k => k.Type == type);
        using var rig = new PlayRig().StartPlay(initialAmmo: 0);
        // The cue object exists for all kinds; whether it shows is read from the alpha of its
        // sprite.
        var cue = rig.Bird.GetComponentInChildren<KickCue>()!.GetComponent<SpriteRenderer>()!;

        rig.Feed(row.Feed);
        rig.Step();
        var whileNext = cue.Color.A > 0f;
        rig.Fire1();
        rig.Step();

        // Both moments are compared at once. Before the shot the cue follows the row's Recoil;
        // after it the bar is empty, so the cue must be hidden whatever the kind.
        Assert.Equal((row.Recoil, false), (whileNext, cue.Color.A > 0f));
    }

    /// <summary>Every static event of the game that reports a hit's rage, with its owner.</summary>
    public static TheoryData<Type, string> HitEvents()
    {
        var data = new TheoryData<Type, string>();
        foreach (var type in typeof(RageScore).Assembly.GetTypes())
        {
            // DeclaredOnly pairs an event with the type that declares it, which is the owner
            // StaticEvents.Raise is given.
            foreach (var e in type.GetEvents(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Where(IsHitEvent))
                data.Add(type, e.Name);
        }
        return data;
    }

    /// <summary>
    /// Recognised by signature alone: a delegate that returns nothing and takes a single uint, such
    /// as Action&lt;uint&gt;. A public static event of that shape with another meaning would be
    /// picked up too, and would then have to add to the rage score.
    /// </summary>
    private static bool IsHitEvent(EventInfo e) =>
        e.EventHandlerType!.GetMethod("Invoke") is { ReturnType: var returns } invoke && returns == typeof(void)
        && invoke.GetParameters() is [{ ParameterType: var rage }] && rage == typeof(uint);

    [Theory]
    [MemberData(nameof(HitEvents))]
    public void Every_hit_event_counts_for_the_rage_score(Type owner, string name)
    {
        using var rig = new PlayRig().StartPlay();
        var before = RageScore.CurrentRageScore;

        StaticEvents.Raise(owner, name, 7u);

        // Only the difference counts, so a score already present when play starts does no harm.
        Assert.Equal(before + 7, RageScore.CurrentRageScore);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_drawn_by_the_feed_spawner_and_its_projectile_reports_its_hits(AmmoType type)
    {
        var row = AmmoKinds.All.Single(k => k.Type == type);
        using var rig = new PlayRig();

        Assert.Contains(type, FeedSpawner.DrawOrder);
        Assert.Contains(row.Feed, rig.Engine.FindComponent<FeedSpawner>()!.DrawList);
        // Without FlattenHierarchy, reflection leaves out static events of base classes, so the
        // projectile's component has to declare the hit event in its own class.
        Assert.Contains(row.Projectile.Prototype.Components, c => c.GetType().GetEvents(BindingFlags.Public | BindingFlags.Static).Any(IsHitEvent));
    }
}
