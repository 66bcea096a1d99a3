using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

/// <summary>
/// Replays recorded in the real window under Xvfb, with the window's uneven frame times: the bot's
/// Arcade round, and a Classic round played by real mouse drags from xdotool. A change to the rules
/// that changes rounds on purpose makes them differ: record them again, under Xvfb, with
/// <c>pulp --scene arcade --autoplay --rounds 1 --mute --no-ads --size 1280x720 --replay-out window-arcade-bot.pulpreplay</c>
/// and, for the other, the same Classic run with .ci/run's drags.
/// </summary>
public sealed class ReplayFixtureTests
{
    [Theory]
    [InlineData("window-arcade-bot.pulpreplay", GameModes.Arcade)]
    [InlineData("window-classic-xdotool.pulpreplay", GameModes.Classic)]
    public void AWindowRoundPlaysBackHeadlessAsItWasPlayed(string name, GameModes mode)
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));
        Assert.True(ReplayFile.TryDecode(file, out var replay, out var refusal), refusal);
        Assert.Equal(mode, replay!.Mode);
        Assert.True(replay.Frames.Select(f => f.Seconds).Distinct().Count() > 20, "the frame times of a window");

        var verdict = ReplayRounds.Verify(file);

        Assert.Equal(replay.Recorded, verdict.Replayed);
        Assert.True(verdict.Matches);
    }
}
