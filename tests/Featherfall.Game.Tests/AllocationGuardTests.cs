using Featherfall.Engine;
using Featherfall.Game.Pilot;

namespace Featherfall.Game.Tests;

/// <summary>
/// Steady play allocates next to nothing a frame: a short seeded run of the pilot's play, after its warm-up, stays
/// within a budget per frame. Building pooled kinds during play (a scene without its pools part) is well over it.
/// </summary>
public sealed class AllocationGuardTests
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 30 * 60;
    private const int MeasuredFrames = 90 * 60;

    // With its pools the game allocates about 4 bytes a frame here (a new best's digits, a log line now and then);
    // without the pools part about 30.
    private const double BudgetBytesPerFrame = 12;

    [Theory]
    [InlineData(5)]
    [InlineData(30)]
    public void A_seeded_run_of_play_stays_within_the_allocation_budget_per_frame(int seed)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, Log = new DebugLog() });
        try
        {
            FeatherfallGame.Start(engine);
            var pilot = new DemoPilot(engine);
            for (var f = 0; f < WarmupFrames; f++) Play(pilot, engine);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < MeasuredFrames; f++) Play(pilot, engine);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;

            Assert.True(perFrame <= BudgetBytesPerFrame, $"seed {seed}: {perFrame:F1} bytes a frame, over the budget of {BudgetBytesPerFrame}");
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static void Play(DemoPilot pilot, GameEngine engine)
    {
        pilot.Play();
        engine.Frame(Frame);
    }
}
