/*
 * Drives the launch scheduler inside the real Classic, Relax and Arcade scenes and counts what it
 * throws. A DrawScript supplies chosen results for random draws of a given range, so a test can
 * pick the branch a decision takes. Most tests call Ready to stop the clock and hold decisions
 * back, adjust the scheduler's fields, and then call Decide for one decision at a time. The
 * scheduler keeps its salvo sizes and counters between decisions, so the order of calls matters.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Launch;

/// <summary>The scheduler in the real game scenes, with the decisions it is about scripted.</summary>
public class LauncherControllerTests
{
    /// <summary>
    /// Runs the scene's first frame, then stops the clock at <paramref name="timeLeft"/> (so only
    /// the tests decide what the scheduler reads) and pushes the next decision far away.
    /// </summary>
    private static HeadlessHost Ready(int scene, DrawScript draws, float timeLeft = 30f)
    {
        var host = GameHost.Scene(scene, draws);
        host.Step();
        var s = host.Scheduler();
        // The countdown is reloaded from this value after a decision, so both must be large;
        // otherwise a second decision could fall inside the time Decide waits for shots.
        s.initialTimeBetweenLaunches = 1000f;
        s.timeBetweenLaunches = 1000f;
        var clock = s.timer!;
        clock.stop = true;
        clock.timeLeft = timeLeft;
        return host;
    }

    /// <summary>Lets one decision happen now and every shot of it fire; returns the fruit, bombs and bananas thrown.</summary>
    private static (int Fruit, int Bombs, int Bananas) Decide(HeadlessHost host)
    {
        var stats = host.Stats();
        // The statistics add up over the whole scene, so one decision's throws are the difference
        // from these values.
        var before = (stats.LaunchedFruit, stats.Bombs(), stats.Bananas());
        // A countdown this small runs out in the next step, which makes the decision. Its shots
        // fire after waits of up to maxWaitTime, so the run goes slightly beyond that.
        host.Scheduler().timeBetweenLaunches = 1e-6f;
        host.Step();
        host.StepSeconds(host.Scheduler().maxWaitTime + 0.1f);
        return (stats.LaunchedFruit - before.LaunchedFruit, stats.Bombs() - before.Item2, stats.Bananas() - before.Item3);
    }

    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(2, 3, 1)]
    public void ClassicBombSalvosOfTheSmallestSize(int r, int fruit, int gameOverBombs)
    {
        // The scripted draw from 0 to 3 picks the kind of salvo: in Classic, 1 gives three fruit
        // alone and 2 gives three fruit with one game-over bomb.
        var host = Ready(GameHost.Classic, new DrawScript().Ints(0, 3, r));
        host.Scheduler().BombSalvoAmount = 1;

        var thrown = Decide(host);

        Assert.Equal((fruit, gameOverBombs, 0), thrown);
        Assert.Equal(gameOverBombs, host.Stats().LaunchedByType[(int)ObjectType.GameOverBomb]);
    }

    [Fact]
    public void NormalSalvosGrowToOneBelowTheMaximumThenWrap()
    {
        var host = Ready(GameHost.Relax, new DrawScript());
        var s = host.Scheduler();
        s.bottomLauncherSalvoAmount = 3;
        s.maximumSimultaneousFruitLaunches = 6;
        s.resetFruitLauncherAmount = 2;

        var sizes = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            sizes.Add(Decide(host).Fruit);
        }

        // The amount grows by one after each salvo. After 5 it would reach the maximum of 6, so it
        // starts again at 2, the reset amount.
        Assert.Equal([3, 4, 5, 2, 3, 4, 5, 2], sizes);
    }

    [Fact]
    public void BombSalvosGrowToTheirMaximumThenTheAmountIsRedrawn()
    {
        // Four draws of 1 choose a bomb salvo each time; the single draw of 2 from the range 1 to
        // 4 becomes the new bomb amount.
        var draws = new DrawScript().Ints(0, 3, 1, 1, 1, 1).Ints(1, 4, 2);
        var host = Ready(GameHost.Arcade, draws);
        var s = host.Scheduler();
        s.BombSalvoAmount = 2;
        s.maxBombSalvoAmt = 4;

        var salvos = new List<(int, int, int)>();
        for (var i = 0; i < 4; i++)
        {
            salvos.Add(Decide(host));
        }

        // Each salvo has two more fruit than bombs. The amounts are 2, 3 and 4, then the redrawn
        // 2, which has grown to 3 by the end.
        Assert.Equal([(4, 2, 0), (5, 3, 0), (6, 4, 0), (4, 2, 0)], salvos);
        Assert.Equal(0, draws.Left(1, 4));
        Assert.Equal(3, s.BombSalvoAmount);
    }

    [Fact]
    public void WithAMaximumOfOneTheBombAmountStaysOne()
    {
        var host = Ready(GameHost.Arcade, new DrawScript().Ints(0, 3, 1, 1));
        var s = host.Scheduler();
        s.BombSalvoAmount = 1;
        // Start and maximum are equal, so a second decision with two bombs would show growth past
        // the maximum.
        s.maxBombSalvoAmt = 1;

        Assert.Equal((3, 1, 0), Decide(host));
        Assert.Equal((3, 1, 0), Decide(host));
    }

    [Fact]
    public void ArcadeWithFortySecondsLeftAPowerUpDrawChoosesNothingAndDrawsAgainNextFrame()
    {
        // The first two draws choose a power-up, which exactly 40 seconds does not allow; the
        // third chooses plain fruit.
        var draws = new DrawScript().Ints(0, 3, 2, 2, 0);
        var host = Ready(GameHost.Arcade, draws, timeLeft: 40f);
        var s = host.Scheduler();
        // Noted now because a fruit salvo raises the amount once it is decided.
        var salvo = s.bottomLauncherSalvoAmount;
        var routines = host.World.RoutineCount;
        s.timeBetweenLaunches = 1e-6f;

        host.Step();
        Assert.Equal(2, draws.Left(0, 3));
        // The countdown is not reloaded when nothing is chosen, so the next step decides again
        // without being prompted.
        Assert.True(s.timeBetweenLaunches <= 0f);
        host.Step();
        Assert.Equal(1, draws.Left(0, 3));
        // The number of routines is unchanged after two empty decisions, so no shot is waiting to
        // fire.
        Assert.Equal(routines, host.World.RoutineCount);
        host.Step();

        Assert.Equal(0, draws.Left(0, 3));
        Assert.Equal(s.initialTimeBetweenLaunches, s.timeBetweenLaunches);
        host.StepSeconds(s.maxWaitTime + 0.1f);
        Assert.Equal(salvo, host.Stats().LaunchedFruit);
        Assert.Equal(0, host.Stats().Bananas());
    }

    [Theory]
    [InlineData(0, (int)ObjectType.FreezeBanana)]
    [InlineData(1, (int)ObjectType.FrenzyBanana)]
    [InlineData(2, (int)ObjectType.TwoTimesScoreBanana)]
    public void ArcadeJustBelowFortySecondsThrowsAPowerUpSalvo(int k, int kind)
    {
        // The draw of 2 chooses a power-up salvo, and the second draw, k, chooses which banana it
        // holds.
        var host = Ready(GameHost.Arcade, new DrawScript().Ints(0, 3, 2, k), timeLeft: 39.9f);
        var s = host.Scheduler();
        s.powerUpSalvoAmount = 1;

        var thrown = Decide(host);

        // A power-up salvo of one banana brings five fruit with it.
        Assert.Equal((5, 0, 1), thrown);
        Assert.Equal(1, host.Stats().LaunchedByType[kind]);
        // Ordered by the value of k, so that the count at k must be 1 and the sum shows the other
        // two stayed at 0.
        int[] salvosByDraw = [s.numOfTimesFreezeBananaLaunched, s.numOfTimesFrenzyBananaLaunched, s.numOfTimesScoreTimesTwoLaunched];
        Assert.Equal(1, salvosByDraw[k]);
        Assert.Equal(1, salvosByDraw.Sum());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ArcadeWithOneAndAHalfSecondsLeftChoosesNothingAtAll(int r)
    {
        var host = Ready(GameHost.Arcade, new DrawScript().Ints(0, 3, r), timeLeft: 1.5f);

        Assert.Equal((0, 0, 0), Decide(host));
        // The countdown stays run out, which shows that the decision was left open and not spent
        // on an empty salvo.
        Assert.True(host.Scheduler().timeBetweenLaunches <= 0f);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void AFreezeChoiceFallsBackToFruitOnceTwoWereThrownOrWhileItsEffectIsOn(bool effectOn, int thrownBefore)
    {
        // The draws ask for a power-up and then the freeze banana. One case blocks it by the count
        // of two, the other by the running effect with a count of zero.
        var host = Ready(GameHost.Arcade, new DrawScript().Ints(0, 3, 2, 0), timeLeft: 20f);
        var s = host.Scheduler();
        s.powerUpSalvoAmount = 1;
        s.bottomLauncherSalvoAmount = 3;
        s.numOfTimesFreezeBananaLaunched = thrownBefore;
        s.freezeEffectReference!.freezeEffectIsOn = effectOn;

        var thrown = Decide(host);

        // The five fruit of the power-up salvo still fly, and a normal salvo of three takes the
        // banana's place. That salvo also raises the normal amount from 3 to 4.
        Assert.Equal((5 + 3, 0, 0), thrown);
        Assert.Equal(4, s.bottomLauncherSalvoAmount);
        Assert.Equal(thrownBefore, s.numOfTimesFreezeBananaLaunched);
    }

    [Theory]
    [InlineData(0, (int)ObjectType.FreezeBanana)]
    [InlineData(1, (int)ObjectType.FrenzyBanana)]
    [InlineData(2, (int)ObjectType.TwoTimesScoreBanana)]
    public void ARunningEffectHoldsBackItsOwnBananaUntilItEnds(int k, int kind)
    {
        // Holds one pair of draws for each of the two decisions, both asking for the same banana.
        var host = Ready(GameHost.Arcade, new DrawScript().Ints(0, 3, 2, k, 2, k), timeLeft: 20f);
        var s = host.Scheduler();
        Action start = k switch
        {
            0 => s.freezeEffectReference!.StartEffect,
            1 => s.frenzyEffectReference!.StartEffect,
            _ => s.twoTimesScoreEffectReference!.StartEffect,
        };
        start();
        var salvoSize = s.bottomLauncherSalvoAmount;

        Assert.Equal(0, Decide(host).Bananas);
        Assert.Equal(0, host.Stats().LaunchedByType[kind]);
        // Growth by one shows that a normal fruit salvo was thrown instead of the banana.
        Assert.Equal(salvoSize + 1, s.bottomLauncherSalvoAmount);

        // Once the effect is over, the same choice throws its banana again.
        host.StepSeconds(25f);

        // The round has started meanwhile; its clock is stopped again inside the power-up window.
        s.timer!.stop = true;
        s.timer.timeLeft = 20f;
        Assert.False(s.freezeEffectReference!.freezeEffectIsOn || s.frenzyEffectReference!.frenzyEffectIsOn || s.twoTimesScoreEffectReference!.twoTimesScoreIsOn);
        Assert.Equal(1, Decide(host).Bananas);
        Assert.Equal(1, host.Stats().LaunchedByType[kind]);
    }

    [Fact]
    public void SideShotsCycleThroughTheSideLaunchersAcrossSalvos()
    {
        // The scripted waits rise from 0.5 to 2 seconds, so shots fire in the order they were
        // requested and on separate frames.
        var draws = new DrawScript().Floats(0f, LauncherController.SideShotMaxWait, 0.5f, 1.0f, 1.5f, 2.0f);
        var host = Ready(GameHost.Arcade, draws);
        var s = host.Scheduler();
        // With three launchers, the fourth shot has to wrap round to the first.
        s.sideLaunchersScriptReference = s.sideLaunchersScriptReference.GetRange(0, 3);
        var side = s.sideLaunchersScriptReference;

        s.RequestFruitSalvoFromSide(2);
        s.RequestFruitSalvoFromSide(2);

        var order = new List<int>();
        for (var frame = 0; frame < 200 && order.Count < 4; frame++)
        {
            // A force of -1 marks a launcher as not fired; one that reads zero or more after the
            // step fired in that frame. The frame limit ends the loop if shots are missing.
            side.ForEach(l => l.force = -1f);
            host.Step();
            order.AddRange(Enumerable.Range(0, side.Count).Where(i => side[i].force >= 0f));
        }

        Assert.Equal([0, 1, 2, 0], order);
        // Four shots over three launchers leave launcher 1 as the next in turn, a position kept
        // between salvos.
        Assert.Equal(1, s.cycleThruSideLaunchersForFrenzy);
    }

    [Fact]
    public void CancellingDropsEveryShotNotYetFiredAndZeroesTheClock()
    {
        var host = Ready(GameHost.Relax, new DrawScript());
        var s = host.Scheduler();
        s.RequestFruitSalvoFromBottom(6);

        // No step runs between the request and the cancel, so all six shots are still waiting. The
        // clock was stopped at 30, so the zero below comes from the cancel and not from time
        // running out.
        s.CancelAllObjectLaunchers();
        host.StepSeconds(s.maxWaitTime + 0.1f);

        Assert.Equal(0, host.Stats().LaunchedFruit);
        Assert.Equal(0f, s.timer!.timeLeft);
    }

    [Fact]
    public void RelaxNeverThrowsBombsOrPowerUpsAndArcadeThrowsBoth()
    {
        var relax = GameHost.Scene(GameHost.Relax, new DrawScript(7));
        relax.StepSeconds(GameController.TimedRoundStartDelay + ModeTable.Relax.RoundSeconds!.Value + 2f);
        var r = relax.Stats();
        // A round with few throws would make the zero counts below prove little.
        Assert.True(r.LaunchedFruit > 60, $"only {r.LaunchedFruit} fruit");
        Assert.Equal(0, r.Bombs() + r.Bananas());

        var arcade = GameHost.Scene(GameHost.Arcade, new DrawScript(7));
        arcade.StepSeconds(GameController.TimedRoundStartDelay + ModeTable.Arcade.RoundSeconds!.Value + 2f);
        var a = arcade.Stats();
        Assert.True(a.Bombs() > 0);
        Assert.True(a.Bananas() > 0);
        Assert.Equal(0, a.LaunchedByType[(int)ObjectType.GameOverBomb]);
    }
}
