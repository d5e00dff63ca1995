/*
 * Tests what happens when a body touches a feed pickup: the matching kind enters the bar and the
 * pickup disappears. The bar and the body come from AmmoRig, and firing the bar empty shows what
 * was loaded.
 */
using System.Numerics;
using Featherfall.Game.Scenes;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Tests.Ammo;

public sealed class FeedTests : IDisposable
{
    private static readonly Vector3 Spot = new(4f, 2f, 0f);
    private readonly GameHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The names have to match the feed templates exactly, because AmmoRig.Feed looks them up with
    /// Single and throws when none fits.
    /// </summary>
    public static TheoryData<string, AmmoType> Kinds => new()
    {
        { "NormalFeed", AmmoType.Basic },
        { "HeavyFeed", AmmoType.Heavy },
        { "DiarrheaFeed", AmmoType.Diarrhea },
        { "SplatterFeed", AmmoType.Splatter },
        { "HomingFeed", AmmoType.Homing },
        { "FastFeed", AmmoType.Fast },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_feed_loads_its_kind_and_disappears(string feed, AmmoType kind)
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 0, max: 5);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);

        var pickup = AmmoRig.Pick(m_game, toucher, AmmoRig.Feed(feed));

        Assert.False(pickup.IsAlive);
        Assert.Equal([kind], AmmoRig.FireAll(bar));
    }

    [Fact]
    public void Two_colliders_touching_in_one_step_load_one_poo()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 0, max: 5);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot, colliders: 2);

        AmmoRig.Pick(m_game, toucher, AmmoKinds.Heavy.Feed);
        // The two circles overlap almost fully, so both touch in the same step. Three more steps
        // give a second load time to show up.
        m_game.Step(3, AmmoRig.StepFrame);

        Assert.Equal([AmmoType.Heavy], AmmoRig.FireAll(bar));
    }

    [Fact]
    public void A_pickup_with_no_bar_listening_just_disappears()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 1, max: 5);
        bar.SceneObject.SetActive(false);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);

        var pickup = AmmoRig.Pick(m_game, toucher, AmmoKinds.Basic.Feed);

        Assert.False(pickup.IsAlive);
        // The disabled bar keeps its single initial poo: the pickup neither loads it nor logs
        // anything.
        Assert.Equal(1, bar.Count);
        Assert.Empty(m_game.LogLines);
    }
}
