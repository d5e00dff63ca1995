using System.Security.Cryptography;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// The fresh seed each visit to the game scene starts from: the day's while the daily challenge is chosen. Given a
/// seed on the command line, the seeds follow from it (so seeded runs stay the same from one launch to the next); else
/// they are new every time.
/// </summary>
public sealed class VisitSeeds(int? seed)
{
    private ulong m_state = seed is int s ? (ulong)(uint)s * 0x9E3779B97F4A7C15UL + 1 : 0;

    public ulong Next()
    {
        if (DailyChallenge.Day is { } day) return DailySeed.For(day);
        if (seed is null) return DailySeed.Untagged(BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)));
        // SplitMix64: neighbouring seeds give unrelated sequences.
        var z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return DailySeed.Untagged(z ^ (z >> 31));
    }
}
