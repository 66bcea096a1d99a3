/*
 * Seeds an experience total, loads a Classic round and compares the panel's level text, label and
 * bar fill with values worked out from 500 experience to a level.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public sealed class LevelProgressTests
{
    /// <summary>
    /// The level is the total divided by 500, rounded down, and the bar shows the remainder: 1120
    /// gives level 2 with 120 left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0 / 500 XP")]
    [InlineData(499, 0, "499 / 500 XP")]
    [InlineData(500, 1, "0 / 500 XP")]
    [InlineData(1120, 2, "120 / 500 XP")]
    public void ThePanelShowsHowFarThisLevelsExperienceIsFromTheNext(int experience, int level, string shown)
    {
        var host = GameHost.Scene(GameHost.Classic, seedStore: s => s.SetInt(Tags.experience, experience));
        host.Step(2);
        var bar = host.World.FindObjectOfType<LevelProgress>()!;

        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), host.World.FindWithTag(Tags.playerMenuLevelText)!.GetComponent<Text>()!.Value);
        Assert.Equal(shown, bar.label!.Value);
        Assert.Equal((experience % 500) / 500f, bar.fill!.FillAmount, 4);

        // A round's points show at once, and a full bar rolls over into the next level.
        host.Variables().Experience += 500 - (experience % 500) + 7;
        // From 1120 the sum adds 380 + 7, making 1507: level 3 with 7 left over.
        host.Step();
        Assert.Equal("7 / 500 XP", bar.label.Value);
        Assert.Equal(7 / 500f, bar.fill.FillAmount, 4);
    }
}
