using Featherfall.Engine;

namespace Featherfall.Game.Shared;

/// <summary>
/// One world builder's draws over the blocks of a street, apart from the engine's shared source: block n of a run
/// draws the same values whatever the player did before it, so two runs on one street build the same world.
/// </summary>
public sealed class BlockStream(uint builder)
{
    // Each builder has its own number, so two of them never draw the same values for one block.
    public const uint People = 1;
    public const uint Feed = 2;
    public const uint Seagulls = 3;
    public const uint SmallClouds = 4;
    public const uint BigClouds = 5;

    private readonly RandomSource m_random = new(0);
    private ulong m_street;
    private int m_runs;
    private int m_nextBlock;

    /// <summary>The next run of the visit begins: its street, from its first block.</summary>
    public void BeginRun(ulong visitSeed)
    {
        m_street = StreetSeed.OfRun(visitSeed, ++m_runs);
        m_nextBlock = 0;
    }

    /// <summary>The source for the next block of the run, valid until the block after it is asked for.</summary>
    public RandomSource NextBlock()
    {
        m_random.Reseed(RandomSource.Derive(m_street, builder, (ulong)m_nextBlock++));
        return m_random;
    }
}
