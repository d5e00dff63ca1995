/*
 * Tests the ammunition bar on its own, without the rest of a play scene. Each test builds a bar
 * through AmmoRig and, where feed is needed, a touching body that collects pickups by a physics
 * contact. Results are read from the icons in the row and from the kinds that come out on firing.
 * AmmoRig.FireAll empties the bar, so icon counts have to be taken before it.
 */
using Featherfall.Game.Scenes;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Tests.Ammo;

public sealed class AmmoBarTests : IDisposable
{
    private static readonly System.Numerics.Vector3 Spot = new(4f, 2f, 0f);
    private readonly GameHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void Three_of_five_then_two_pickups_fill_it_and_a_third_is_lost()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 3, max: 5);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);
        Assert.Equal(3, AmmoRig.Icons(bar).Count);

        AmmoRig.Pick(m_game, toucher, AmmoKinds.Heavy.Feed);
        AmmoRig.Pick(m_game, toucher, AmmoKinds.Fast.Feed);
        Assert.Equal(5, AmmoRig.Icons(bar).Count);

        // A pickup is used up even when the bar is full: the object dies, the row stays at five,
        // and no Homing shows up in the firing order below.
        var lost = AmmoRig.Pick(m_game, toucher, AmmoKinds.Homing.Feed);

        Assert.False(lost.IsAlive);
        Assert.Equal(5, AmmoRig.Icons(bar).Count);
        Assert.Equal([AmmoType.Basic, AmmoType.Basic, AmmoType.Basic, AmmoType.Heavy, AmmoType.Fast], AmmoRig.FireAll(bar));
    }

    /// <summary>
    /// The count is the smaller of the two numbers: 7 with room for 5 gives 5, and 3 with room for
    /// 0 gives none. Firing an emptied bar returns Empty instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(7u, 5u, 5)]
    [InlineData(3u, 0u, 0)]
    [InlineData(0u, 4u, 0)]
    public void Starts_with_initial_ammo_up_to_the_maximum(uint initial, uint max, int expected)
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial, max);

        Assert.Equal(expected, AmmoRig.Icons(bar).Count);
        Assert.Equal(Enumerable.Repeat(AmmoType.Basic, expected), AmmoRig.FireAll(bar));
        Assert.Equal(AmmoType.Empty, bar.PeekNextAmmoType());
        Assert.Equal(AmmoType.Empty, bar.Fire());
    }

    [Fact]
    public void With_no_room_nothing_ever_enters()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 3, max: 0);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);

        AmmoRig.Pick(m_game, toucher, AmmoKinds.Basic.Feed);

        Assert.Empty(AmmoRig.Icons(bar));
        Assert.Equal(AmmoType.Empty, bar.Fire());
    }

    [Fact]
    public void Fires_kinds_in_the_order_they_entered()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 1, max: 10);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);
        foreach (var feed in new[] { AmmoKinds.Homing.Feed, AmmoKinds.Splatter.Feed, AmmoKinds.Fast.Feed, AmmoKinds.Diarrhea.Feed, AmmoKinds.Heavy.Feed })
            AmmoRig.Pick(m_game, toucher, feed);

        Assert.Equal(AmmoType.Basic, bar.PeekNextAmmoType());
        Assert.Equal(
            [AmmoType.Basic, AmmoType.Homing, AmmoType.Splatter, AmmoType.Fast, AmmoType.Diarrhea, AmmoType.Heavy],
            AmmoRig.FireAll(bar));
    }

    [Fact]
    public void Icons_take_the_bars_height_and_keep_their_aspect()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 2, max: 5);

        foreach (var icon in AmmoRig.Icons(bar))
        {
            Assert.Equal(AmmoRig.BarHeightPixels, icon.SizeDelta.Y, 3);
            // The test icons are twice as wide as high, so 54 pixels of height give a width of
            // 108.
            Assert.Equal(2f * AmmoRig.BarHeightPixels, icon.SizeDelta.X, 3);
        }
    }

    [Fact]
    public void The_row_adds_the_offset_at_every_step_and_closes()
    {
        const float offset = 10f;
        const float spacing = 1.5f;
        var bar = AmmoRig.Bar(m_game.Engine, initial: 4, max: 5, offset, spacing);
        // With 54 pixel icons a step is 2 * 54 * 1.5 = 162, so the four icons stand at 10, 182,
        // 354 and 526.
        var step = 2f * AmmoRig.BarHeightPixels * spacing;

        Assert.Equal([offset, 2 * offset + step, 3 * offset + 2 * step, 4 * offset + 3 * step], Xs(bar));

        bar.Fire();
        Assert.Equal([offset, 2 * offset + step, 3 * offset + 2 * step], Xs(bar));
        bar.Fire();
        Assert.Equal([offset, 2 * offset + step], Xs(bar));

        // A fired icon leaves the row at once but stays a child until the frame ends, so the child
        // count is checked only after a step.
        m_game.Step();
        Assert.Equal(2, bar.Transform.ChildCount);
    }

    [Fact]
    public void Enabling_again_starts_afresh()
    {
        var bar = AmmoRig.Bar(m_game.Engine, initial: 2, max: 5);
        var toucher = AmmoRig.Toucher(m_game.Engine, Spot);
        AmmoRig.Pick(m_game, toucher, AmmoKinds.Heavy.Feed);
        bar.Fire();

        // Feed taken while the bar is inactive must not load. Enabling drops the Heavy left from
        // before and refills the bar with its two initial Basic.
        bar.SceneObject.SetActive(false);
        AmmoRig.Pick(m_game, toucher, AmmoKinds.Splatter.Feed);
        bar.SceneObject.SetActive(true);
        m_game.Step();

        Assert.Equal(2, bar.Transform.ChildCount);
        Assert.Equal([AmmoType.Basic, AmmoType.Basic], AmmoRig.FireAll(bar));
    }

    /// <summary>
    /// Rounded to three decimals so that the positions can be compared with exact equality.
    /// </summary>
    private static float[] Xs(Featherfall.Game.Ammo.AmmoBarManager bar) =>
        AmmoRig.Icons(bar).Select(icon => MathF.Round(icon.AnchoredPosition.X, 3)).ToArray();
}
