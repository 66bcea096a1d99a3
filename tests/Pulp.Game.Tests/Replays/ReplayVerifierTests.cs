/*
 * Checks what ReplayVerifier says of rounds that ReplayRounds has the bot play headless. One test
 * compares verdicts reached side by side with those reached one at a time. The other two decode a
 * genuine recording, copy it into a new Replay with a single field changed and encode it again, so
 * only that field can account for the verdict.
 */
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

public sealed class ReplayVerifierTests
{
    [Fact]
    public void ReplaysVerifiedOnSeveralThreadsAtOnceGiveWhatEachGivesAlone()
    {
        var files = new[] { ReplayRounds.Record(GameHost.Arcade, 21), ReplayRounds.Record(GameHost.Relax, 22), ReplayRounds.Record(GameHost.Classic, 23) };
        var alone = files.Select(f => ReplayVerifier.Verify(f).ToJson()).ToArray();

        // Three files make 12 slots, and slot i takes file i % 3, so slots 0, 3, 6 and 9 replay
        // the same bytes. Each iteration writes only its own slot, so the array needs no lock.
        var together = new string[files.Length * 4];
        Parallel.For(0, together.Length, new ParallelOptions { MaxDegreeOfParallelism = together.Length }, i => together[i] = ReplayVerifier.Verify(files[i % files.Length]).ToJson());

        for (var i = 0; i < together.Length; i++)
        {
            Assert.Equal(alone[i % files.Length], together[i]);
        }

        // Equal verdicts could still be equal failures, so each one must also be a match.
        Assert.All(alone, json => Assert.Contains("\"matches\":true", json, StringComparison.Ordinal));
    }

    [Fact]
    public void AReplayWhoseRecordedScoreWasRaisedDoesNotMatch()
    {
        Assert.True(ReplayFile.TryDecode(ReplayRounds.Record(GameHost.Arcade, 5), out var replay, out _));
        var forged = new Replay
        {
            GameVersion = replay!.GameVersion,
            Mode = replay.Mode,
            Seed = replay.Seed,
            Recorded = replay.Recorded with { Score = replay.Recorded.Score + 50 },
            Start = replay.Start,
            Frames = replay.Frames,
        };

        var verdict = ReplayVerifier.Verify(ReplayFile.Encode(forged));

        Assert.False(verdict.Matches);
        // The frames were left alone, so playing them gives the result first recorded, 50 points
        // below the forged one.
        Assert.Equal(replay.Recorded, verdict.Replayed);
    }

    [Fact]
    public void AReplayOfAnotherGameVersionIsRefusedWithBothVersions()
    {
        Assert.True(ReplayFile.TryDecode(ReplayRounds.Record(GameHost.Relax, 7), out var replay, out _));
        var old = new Replay { GameVersion = "0.0.9", Mode = replay!.Mode, Seed = replay.Seed, Recorded = replay.Recorded, Start = replay.Start, Frames = replay.Frames };

        var verdict = ReplayVerifier.Verify(ReplayFile.Encode(old));

        Assert.False(verdict.Matches);
        Assert.Equal($"made with Pulp 0.0.9; this is {GameVersion.Current}", verdict.Refusal);
        Assert.Equal($"{{\"matches\":false,\"refusal\":\"made with Pulp 0.0.9; this is {GameVersion.Current}\"}}", verdict.ToJson());
    }
}
