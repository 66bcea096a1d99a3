using System.Numerics;

namespace Pulp.Game.Tests.Slicing;

public sealed class RulesTests
{
    [Theory]
    [InlineData(22.5f, 1)]
    [InlineData(-22.5f, 1)]
    [InlineData(67.5f, 1)]
    [InlineData(-67.5f, 1)]
    [InlineData(112.5f, 1)]
    [InlineData(-112.5f, 1)]
    [InlineData(157.5f, 1)]
    [InlineData(-157.5f, 1)]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(-22.4f, 0)]
    [InlineData(157.6f, 0)]
    [InlineData(180f, 0)]
    [InlineData(-180f, 0)]
    [InlineData(22.6f, 2)]
    [InlineData(45f, 2)]
    [InlineData(-135f, 2)]
    [InlineData(67.6f, 1)]
    [InlineData(90f, 1)]
    [InlineData(-90f, 1)]
    [InlineData(-45f, 3)]
    [InlineData(135f, 3)]
    [InlineData(-67.4f, 3)]
    public void DebrisIndexFollowsTheSwipeSectorsAndEdgesCountAsHorizontal(float angle, int expected) =>
        Assert.Equal(expected, SwipeDebris.IndexForAngle(angle));

    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(0f, -1f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(-1f, 0f, 1)]
    [InlineData(1f, 1f, 2)]
    [InlineData(-1f, -1f, 2)]
    [InlineData(-1f, 1f, 3)]
    [InlineData(1f, -1f, 3)]
    [InlineData(0f, 0f, 0)]
    public void DebrisIndexFromASwipeDirectionMeasuresTheAngleFromUp(float dx, float dy, int expected) =>
        Assert.Equal(expected, SwipeDebris.IndexFor(dx, dy));

    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(25, 15)]
    public void MinusTenBombNeverTakesTheScoreBelowZero(int score, int expected) =>
        Assert.Equal(expected, BombRules.AfterMinusTen(score));

    [Fact]
    public void BlastPushGrowsWithDistanceFromTheBomb()
    {
        var impulse = BombRules.BlastImpulse(new Vector3(30f, 14f, 20f), new Vector3(30f, -26f, 20f));
        Assert.Equal(120f, impulse.Length(), 3);
        Assert.Equal(Vector3.UnitY, Vector3.Normalize(impulse));
    }
}
