/*
 * Records a round for a scene and seed, then verifies the file; the recorded score must be above
 * zero, so two rounds in which nothing happened cannot pass as a match.
 */
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(GameHost.Classic, 3)]
    [InlineData(GameHost.Arcade, 5)]
    [InlineData(GameHost.Arcade, 11)]
    [InlineData(GameHost.Relax, 7)]
    public void BotRoundPlayedBackGivesTheSameFigures(int scene, int seed)
    {
        var file = ReplayRounds.Record(scene, seed);

        var verdict = ReplayVerifier.Verify(file);

        Assert.Null(verdict.Refusal);
        Assert.True(verdict.Recorded.Score > 0, verdict.ToJson());
        Assert.Equal(verdict.Recorded, verdict.Replayed);
        Assert.True(verdict.Matches);
    }
}
