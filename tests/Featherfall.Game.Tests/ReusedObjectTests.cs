/*
 * Runs rule tests of other classes a second time while UsedObjects.Handing is in force. Each
 * method takes its cases from the original test's own data, turns handing on, builds the original
 * test class and calls its method with the same arguments, so the expectations live in one place.
 * Handing has to come first, because a test class may create its objects as early as its
 * constructor.
 */
using Featherfall.Game.Tests.Ammo;
using Featherfall.Game.Tests.Projectiles;
using Featherfall.Game.Tests.World;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Tests;

/// <summary>
/// The rule tables of the behaviours on pooled objects, run again with objects that have lived once and gone back to
/// their pool: each case must come out as it does with fresh ones.
/// </summary>
public sealed class ReusedObjectTests
{
    /// <summary>
    /// MemberData looks for a static member on this class by name and passes it the two extra
    /// arguments, so this forwards them to the shared helper.
    /// </summary>
    public static IEnumerable<object[]> CasesOf(Type test, string method) => UsedObjects.CasesOf(test, method);

    /// <summary>
    /// The cases are passed by position, so the parameters here must keep the order and types of
    /// the original test's; nameof makes a renamed test a compile error.
    /// </summary>
    [Theory]
    [MemberData(nameof(CasesOf), typeof(ImpactPooTests), nameof(ImpactPooTests.Heavy_poo_vibrates_on_scoring_hits_and_the_ground_and_shakes_on_every_contact))]
    public void Heavy_poo(Target target, int vibrations, bool removed)
    {
        // Despite its name this is a real variable, not a discard: it is disposed when the method
        // returns, so handing covers the whole call.
        using var _ = UsedObjects.Handing();
        new ImpactPooTests().Heavy_poo_vibrates_on_scoring_hits_and_the_ground_and_shakes_on_every_contact(target, vibrations, removed);
    }

    [Theory]
    [MemberData(nameof(CasesOf), typeof(HomingPooTests), nameof(HomingPooTests.Homing_turns_by_the_sine_of_the_angle_to_the_aim_point_and_flies_along_its_heading))]
    public void Homing_poo(float dx, float dy, float spin)
    {
        using var _ = UsedObjects.Handing();
        new HomingPooTests().Homing_turns_by_the_sine_of_the_angle_to_the_aim_point_and_flies_along_its_heading(dx, dy, spin);
    }

    [Theory]
    [MemberData(nameof(CasesOf), typeof(DropTests), nameof(DropTests.Drops_fall_no_faster_than_eight_units_per_second))]
    public void Drop_fall(float fall, float expected)
    {
        using var _ = UsedObjects.Handing();
        new DropTests().Drops_fall_no_faster_than_eight_units_per_second(fall, expected);
    }

    /// <summary>
    /// Frame time left over from an earlier life would switch the drop off before the expected
    /// frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(CasesOf), typeof(DropTests), nameof(DropTests.A_drop_switches_off_in_the_frame_after_its_summed_frame_time_first_exceeds_its_life_time))]
    public void Drop_life_time(float lifeTime, int offInFrame)
    {
        using var _ = UsedObjects.Handing();
        new DropTests().A_drop_switches_off_in_the_frame_after_its_summed_frame_time_first_exceeds_its_life_time(lifeTime, offInFrame);
    }

    [Theory]
    [MemberData(nameof(CasesOf), typeof(RagePopupTests), nameof(RagePopupTests.Setup_gives_text_size_and_colour_and_draws_each_new_popup_over_the_last))]
    public void Rage_popup(uint rage, bool isBig, string text, float size, byte r, byte g, byte b)
    {
        using var _ = UsedObjects.Handing();
        new RagePopupTests().Setup_gives_text_size_and_colour_and_draws_each_new_popup_over_the_last(rage, isBig, text, size, r, g, b);
    }

    /// <summary>
    /// FeedTests offers its cases as a member of its own, so they are named directly instead of
    /// going through CasesOf.
    /// </summary>
    [Theory]
    [MemberData(nameof(FeedTests.Kinds), MemberType = typeof(FeedTests))]
    public void Feed(string feed, AmmoType kind)
    {
        using var _ = UsedObjects.Handing();
        // Disposal runs in reverse order, so the test is torn down while handing is still on.
        using var test = new FeedTests();
        test.Each_feed_loads_its_kind_and_disappears(feed, kind);
    }

    /// <summary>
    /// A hit remembered from an earlier life would make the person no target where one is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(CasesOf), typeof(PersonMovementTests), nameof(PersonMovementTests.An_unhit_person_is_a_target_from_half_the_screen_to_its_right_edge))]
    public void Person(float sx, bool target)
    {
        using var _ = UsedObjects.Handing();
        using var test = new PersonMovementTests();
        test.An_unhit_person_is_a_target_from_half_the_screen_to_its_right_edge(sx, target);
    }

    [Theory]
    [MemberData(nameof(CasesOf), typeof(AmmoBarTests), nameof(AmmoBarTests.Starts_with_initial_ammo_up_to_the_maximum))]
    public void Ammo_icons(uint initial, uint max, int expected)
    {
        using var _ = UsedObjects.Handing();
        using var test = new AmmoBarTests();
        test.Starts_with_initial_ammo_up_to_the_maximum(initial, max, expected);
    }
}
