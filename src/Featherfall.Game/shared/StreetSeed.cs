namespace Featherfall.Game.Shared;

/// <summary>
/// The street each run of a visit is built on. Every try of a day's visit is on that day's street; an ordinary visit
/// builds each run a street of its own from the visit seed and the run's number.
/// </summary>
public static class StreetSeed
{
    private const ulong RunStreams = 0x57EE7;

    public static ulong OfRun(ulong visitSeed, int run) =>
        DailySeed.IsDaily(visitSeed) ? visitSeed : Engine.RandomSource.Derive(visitSeed, RunStreams, (ulong)run);
}
