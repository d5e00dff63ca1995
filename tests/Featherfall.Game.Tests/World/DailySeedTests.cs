/*
 * Pins down how a calendar day maps to a seed and back, and which moments and runs count towards
 * that day. The tests call the static seed functions directly with fixed dates, so they need no
 * harness and share no state. Days are reckoned in UTC throughout.
 */
using System.Globalization;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests.World;

public sealed class DailySeedTests
{
    [Fact]
    public void A_day_has_one_seed_of_its_own_that_tells_its_date()
    {
        var day = new DateOnly(2027, 1, 2);
        Assert.Equal(DailySeed.For(day), DailySeed.For(new DateOnly(2027, 1, 2)));
        Assert.NotEqual(DailySeed.For(day), DailySeed.For(day.AddDays(1)));
        Assert.True(DailySeed.TryDay(DailySeed.For(day), out var back));
        Assert.Equal(day, back);
        Assert.Equal("daily-2027-01-02", DailySeed.Board(day));
        // The same day on either side of midnight UTC, whatever the offset it is given in.
        Assert.Equal(day, DailySeed.DayOf(DateTimeOffset.Parse("2027-01-02T23:59:59Z", CultureInfo.InvariantCulture)));
        // 01:30 at an offset of +02:00 is 23:30 UTC on 2 January, so the local date of the 3rd
        // must not win.
        Assert.Equal(day, DailySeed.DayOf(DateTimeOffset.Parse("2027-01-03T01:30:00+02:00", CultureInfo.InvariantCulture)));
        Assert.Equal(day.AddDays(1), DailySeed.DayOf(DateTimeOffset.Parse("2027-01-03T00:00:00Z", CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Ordinary_visit_seeds_are_never_a_days()
    {
        var seeds = new VisitSeeds(3);
        for (var i = 0; i < 1000; i++) Assert.False(DailySeed.IsDaily(seeds.Next()));
        // Untagging a day's seed must take away what IsDaily recognises, so the result counts as
        // an ordinary seed.
        Assert.False(DailySeed.IsDaily(DailySeed.Untagged(DailySeed.For(new DateOnly(2027, 1, 2)))));
        Assert.False(DailySeed.IsDaily(42UL));
    }

    /// <summary>
    /// The end is exclusive and the grace moves it: with 300 seconds, 2 January stays open past
    /// midnight until 00:05:00 on the 3rd, so 00:04:59 is accepted and 00:05:00 is refused.
    /// </summary>
    [Theory]
    [InlineData("2027-01-01T23:59:59Z", 0, false)]
    [InlineData("2027-01-02T00:00:00Z", 0, true)]
    [InlineData("2027-01-02T23:59:59Z", 0, true)]
    [InlineData("2027-01-03T00:00:00Z", 0, false)]
    [InlineData("2027-01-03T00:00:00Z", 300, true)]
    [InlineData("2027-01-03T00:04:59Z", 300, true)]
    [InlineData("2027-01-03T00:05:00Z", 300, false)]
    public void A_day_takes_runs_until_its_end_and_the_grace_after_it(string now, int graceSeconds, bool open) =>
        Assert.Equal(open, DailySeed.Open(new DateOnly(2027, 1, 2), DateTimeOffset.Parse(now, CultureInfo.InvariantCulture), TimeSpan.FromSeconds(graceSeconds)));

    [Fact]
    public void Every_try_of_a_day_is_on_its_street_and_ordinary_runs_each_get_their_own()
    {
        var daily = DailySeed.For(new DateOnly(2027, 1, 2));
        // The run number must not matter for a daily seed, but must change the street for an
        // ordinary one such as 5.
        Assert.Equal(StreetSeed.OfRun(daily, 1), StreetSeed.OfRun(daily, 7));
        Assert.NotEqual(StreetSeed.OfRun(5, 1), StreetSeed.OfRun(5, 2));
    }
}
