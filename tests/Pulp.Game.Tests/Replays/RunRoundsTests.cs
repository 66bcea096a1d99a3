using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>A round played after others in one run plays back alone as it was played: nothing the run did before reaches it.</summary>
public sealed class RunRoundsTests
{
    [Theory]
    [InlineData(GameHost.Arcade, 11)]
    [InlineData(GameHost.Relax, 4)]
    public void TheSecondRoundOfARunVerifiesInAWorldOfItsOwn(int scene, int seed)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), seed);
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true });
        GameComposition.Compose(host.World);
        HouseAdNetwork.Of(host.World).Pacing.Lift();
        var files = new List<byte[]>();
        ReplayRecorder.Of(host.World).RoundRecorded += r => files.Add(r.File.ToArray());
        host.Load(scene);
        Assert.True(host.StepUntil(() => files.Count == 1, ReplayRounds.MaxFrames));
        host.Load(scene);
        Assert.True(host.StepUntil(() => files.Count == 2, ReplayRounds.MaxFrames));

        var verdict = ReplayVerifier.Verify(files[1], TestContext.Current.CancellationToken);
        Assert.True(verdict.Matches, verdict.ToJson());
    }
}
