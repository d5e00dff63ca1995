/*
 * Plays visits with the demo pilot or seeded random input, records them to a temporary folder, and
 * checks that the bytes replay to the same run ends, runs and frame counts. RecordedVisit.Make
 * supplies the file and what was seen live; ReplayHeadless and RunChecker.Check then work from the
 * bytes. The two With helpers alter a run block and recompute its CRC through Crc32, so that a
 * check has to judge the altered claim and not a broken block. Other tests cut the file short or
 * run checks on several threads at once.
 */
using System.Buffers.Binary;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall.Game.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void A_recorded_pilot_visit_replays_headless_to_the_same_runs_scores_and_bird_places(int seed)
    {
        var visit = RecordedVisit.Make(m_folder.Path, seed, RecordedVisit.Pilot(), runs: 2, maxFrames: 5 * 60 * 60);
        Assert.True(RecordingFile.TryRead(visit.File, out var recording, out var error), error);
        Assert.NotEmpty(recording!.Runs);
        // Make adds one more entry after its last frame, so with two ended runs Ends holds three,
        // and only the first two have a recorded run to match.
        Assert.Equal(visit.Ends.SkipLast(1).Select(e => e.Score), recording.Runs.Select(r => r.Score));

        // The replay's harness is seeded with 12345, not with the visit's seed, so equal results
        // have to come from what the file holds.
        var (ends, runs, _) = RecordedVisit.ReplayHeadless(visit.File);
        Assert.Equal(visit.Ends, ends);
        Assert.Equal(recording.Runs, runs);
        foreach (var run in recording.Runs)
        {
            var check = RunChecker.Check(visit.File, run.Index, TimeSpan.FromMinutes(2));
            Assert.Equal((RunCheckOutcome.Match, run.Score, run.LastFrame), (check.Outcome, check.ReplayedScore, check.ReplayedFrames));
        }
    }

    [Fact]
    public void A_replay_that_ends_with_the_recorded_score_and_frame_in_another_state_is_a_mismatch()
    {
        var visit = RecordedVisit.Make(m_folder.Path, 7, RecordedVisit.Pilot(), runs: 1, maxFrames: 60 * 60);
        Assert.Equal(RunCheckOutcome.Match, RunChecker.Check(visit.File, 1, TimeSpan.FromMinutes(1)).Outcome);

        // Score and last frame stay as recorded, so only the digest can tell this run from a
        // match.
        var result = RunChecker.Check(WithDigestBitFlipped(visit.File), 1, TimeSpan.FromMinutes(1));
        Assert.Equal(RunCheckOutcome.Mismatch, result.Outcome);
        Assert.Equal((result.RecordedScore, result.RecordedFrames), (result.ReplayedScore, result.ReplayedFrames));
        Assert.Contains("in another state", result.Reason);
    }

    [Theory]
    [InlineData(1, 0, -120, "did not end")]    // said to end two seconds before it does
    [InlineData(2, -1, 0, "had not begun")]   // said to begin the frame after the run before it ended
    public void A_check_stops_at_the_frame_its_run_is_said_to_begin_or_end_when_the_replay_is_not_there(int index, int firstShift,
        int lastShift, string reason)
    {
        var visit = RecordedVisit.Make(m_folder.Path, 7, RecordedVisit.Pilot(), runs: 2, maxFrames: 5 * 60 * 60);
        Assert.True(RecordingFile.TryRead(visit.File, out var recording, out var error), error);
        var run = recording!.Runs[index - 1];
        // Only the sign of firstShift counts: a negative one puts the start right after the
        // previous run's end, so with run 1 ending at frame 1000, run 2 is said to begin at 1001.
        var first = firstShift < 0 ? recording.Runs[index - 2].LastFrame + 1 : run.FirstFrame + firstShift;
        var claimed = run with { FirstFrame = first, LastFrame = run.LastFrame + lastShift };

        var result = RunChecker.Check(WithRunEntry(visit.File, claimed), index, TimeSpan.FromMinutes(1));
        Assert.Equal(RunCheckOutcome.Mismatch, result.Outcome);
        Assert.Contains(reason, result.Reason);
        // Not a frame past the one the claim stops being possible in.
        Assert.Equal(lastShift < 0 ? claimed.LastFrame + 1 : claimed.FirstFrame + 1, result.ReplayedFrames);
    }

    /// <summary>The file with run <paramref name="run"/>'s entry written as given (its digest kept), and that block's CRC made whole again.</summary>
    private static byte[] WithRunEntry(byte[] file, RecordedRun run)
    {
        // Six bytes precede the blocks. A block is a tag byte, four length bytes, the payload and
        // four CRC bytes, hence 9 + length.
        var output = new List<byte>(file[..6]);
        for (var at = 6; at + 9 <= file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 1));
            var block = file.AsSpan(at, 9 + length);
            // The payload opens with the run index as a varint, whose first byte equals the index
            // only below 128; the test passes 1 and 2.
            if (block[0] == (byte)'R' && block[5] == run.Index)
            {
                var payload = new List<byte>();
                foreach (var value in new[] { (ulong)run.Index, (ulong)run.FirstFrame, (ulong)run.LastFrame, run.Score })
                {
                    var v = value;
                    // Seven bits go out at a time, lowest first, with the top bit set on all but
                    // the last byte: 300 becomes 0xAC, 0x02.
                    for (; v >= 0x80; v >>= 7) payload.Add((byte)(v | 0x80));
                    payload.Add((byte)v);
                }
                if (run.Digest is { } digest) payload.AddRange(BitConverter.GetBytes(digest));
                // The length is taken from the new payload, since a shifted frame number can need
                // fewer bytes: 16400 takes three, 16280 two.
                var body = new byte[5 + payload.Count];
                body[0] = (byte)'R';
                BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(1), (uint)payload.Count);
                payload.CopyTo(body, 5);
                output.AddRange(body);
                output.AddRange(BitConverter.GetBytes(Crc32(body)));
            }
            else
            {
                output.AddRange(block.ToArray());
            }
            at += 9 + length;
        }
        return [.. output];
    }

    /// <summary>The file with one bit of its first run's digest flipped, and that block's CRC made whole again.</summary>
    private static byte[] WithDigestBitFlipped(byte[] file)
    {
        var bytes = file.ToArray();
        for (var at = 6; at + 9 <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 1));
            if (bytes[at] == (byte)'R')
            {
                // The digest is the last eight payload bytes: with a length of 20 it fills offsets
                // 17 to 24 of the block, and the CRC starts at 25.
                bytes[at + 5 + length - 8] ^= 1;
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + 5 + length), Crc32(bytes.AsSpan(at, 5 + length)));
                return bytes;
            }
            at += 9 + length;
        }
        throw new InvalidOperationException("no run block");
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The common CRC-32, worked bit by bit: it starts from all ones, shifts right with the
        // reflected polynomial and inverts the end result.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    // Each run of three visits is checked twice at once on threads of its own, and every finding, in full, is the
    // one the same run gets checked alone: a static shared between threads would carry one check's state into another.
    [Fact]
    public void Checks_of_several_seeds_on_threads_at_once_each_find_what_their_run_finds_alone()
    {
        var checks = new List<(byte[] File, RecordedRun Run)>();
        foreach (var seed in new[] { 3, 7, 23 })
        {
            // Each seed needs a folder of its own, because Make returns the first file by name in
            // the folder it is given.
            var visit = RecordedVisit.Make(Path.Combine(m_folder.Path, $"seed{seed}"), seed, RecordedVisit.Pilot(), runs: 2, maxFrames: 5 * 60 * 60);
            Assert.True(RecordingFile.TryReadSummary(visit.File, out _, out var runs, out var error), error);
            checks.AddRange(runs.Select(run => (visit.File, run)));
        }
        // ToArray runs these checks now, one after another and before any thread starts; a lazy
        // query would run them again at each use below.
        var alone = checks.Select(c => RunChecker.Check(c.File, c.Run.Index, TimeSpan.FromMinutes(2))).ToArray();
        Assert.All(alone.Zip(checks), p => Assert.Equal((RunCheckOutcome.Match, p.Second.Run.Score, p.Second.Run.LastFrame, p.Second.Run.Digest),
            (p.First.Outcome, p.First.ReplayedScore, p.First.ReplayedFrames, p.First.ReplayedDigest)));
        // Without this, a missing digest on both sides would pass as equal above.
        Assert.All(checks, c => Assert.NotNull(c.Run.Digest));

        var all = checks.Concat(checks).ToArray();
        // Each thread writes only the slot of its own index, and the joins come before the reads,
        // so no lock is needed. With six runs, slots 0 and 6 hold the same run's two results.
        var results = new RunCheckResult[all.Length];
        var threads = all.Select((c, i) => new Thread(() => results[i] = RunChecker.Check(c.File, c.Run.Index, TimeSpan.FromMinutes(2)))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(3)));
        Assert.Equal(alone.Concat(alone), results);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(14)]
    public void Seeded_human_like_input_with_pauses_stalls_and_menu_clicks_replays_identically(int seed)
    {
        var input = new HumanLikeInput(seed);
        var visit = RecordedVisit.Make(m_folder.Path, seed, input.Drive, runs: 3, maxFrames: 4 * 60 * 60);
        Assert.True(RecordingFile.TryRead(visit.File, out var recording, out var error), error);
        // The random player may use up its frames before three runs end; two are enough to show
        // that play carries on correctly past a game over.
        Assert.True(recording!.Runs.Count >= 2, $"runs: {recording.Runs.Count}");

        var (ends, runs, frames) = RecordedVisit.ReplayHeadless(visit.File);
        Assert.Equal(recording.FrameCount, frames);
        Assert.Equal(recording.Runs, runs);
        Assert.Equal(visit.Ends, ends);
    }

    [Fact]
    public void A_recording_cut_anywhere_replays_to_its_last_whole_chunk_or_is_refused_with_one_line()
    {
        var visit = RecordedVisit.Make(m_folder.Path, 7, RecordedVisit.Pilot(), runs: 2, maxFrames: 5 * 60 * 60);
        Assert.True(RecordingFile.TryRead(visit.File, out var whole, out _));
        var random = new Random(5);
        // Ten cuts from a fixed seed, one at 20 bytes, and one that loses only the last byte. The
        // query is lazy, but the loop walks it once, so each cut is drawn once.
        var cuts = Enumerable.Range(0, 10).Select(_ => random.Next(0, visit.File.Length)).Append(20).Append(visit.File.Length - 1);
        foreach (var cut in cuts)
        {
            var part = visit.File[..cut];
            if (!RecordingFile.TryRead(part, out var read, out var error))
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain('\n', error);
                continue;
            }
            Assert.False(read!.Complete);
            Assert.InRange(read.FrameCount, 0, whole!.FrameCount);
            // The runs that survive a cut must be the first ones, unchanged; none at all is also
            // accepted.
            Assert.Equal(whole.Runs.Take(read.Runs.Count), read.Runs);
            foreach (var run in read.Runs)
                Assert.Equal(RunCheckOutcome.Match, RunChecker.Check(part, run.Index, TimeSpan.FromMinutes(1)).Outcome);
        }
    }
}
