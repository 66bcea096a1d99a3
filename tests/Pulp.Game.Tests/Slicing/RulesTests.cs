/*
 * Checks the slicing rules as plain functions of numbers, with no world or host. The first two
 * theories cover the debris index, once from an angle and once from a swipe's direction; the other
 * two cover what a bomb does to the score and to the things around it.
 */
using System.Numerics;

namespace Pulp.Game.Tests.Slicing;

public sealed class RulesTests
{
    /// <summary>
    /// Sectors are 45 degrees wide and centred on multiples of 45, and opposite directions share an
    /// index: 45 and -135 both give 2. The eight exact edges all give 1, even 22.5, which lies
    /// between sectors 0 and 2.
    /// </summary>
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

    /// <summary>
    /// Up is 0 degrees and right is 90, so (1, 1) is 45 and gives 2, while (1, -1) is 135 and gives
    /// 3. A swipe of no length counts as 0.
    /// </summary>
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

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.6f, -0.8f, 0f)]
    [InlineData(2f, 1f, -2f)]
    public void BlastPushGrowsWithDistanceFromTheBomb(float x, float y, float z)
    {
        // The bomb sits away from the origin, so a push measured from the origin would fail.
        var bomb = new Vector3(30f, -26f, 20f);
        var away = Vector3.Normalize(new Vector3(x, y, z));
        var previous = 0f;

        // Out to the blast's edge, each step further is pushed harder, straight away from the bomb.
        foreach (var distance in (float[])[2f, 10f, 25f, 40f, BombRules.BlastRadius])
        {
            // Each push must beat the one before, which also needs BlastRadius to be more than 40,
            // the step before it.
            var impulse = BombRules.BlastImpulse(bomb + (away * distance), bomb);
            Assert.True(impulse.Length() > previous, $"the push at {distance} is no stronger than nearer in");
            Assert.Equal(distance * BombRules.BlastStrength, impulse.Length(), 3);
            Assert.True(Vector3.Dot(away, Vector3.Normalize(impulse)) > 0.9999f);
            previous = impulse.Length();
        }

        Assert.Equal(Vector3.Zero, BombRules.BlastImpulse(bomb, bomb));
        // This point is 14 - (-26) = 40 above the bomb, so a push of 120 pins BlastStrength at 3.
        Assert.Equal(120f, BombRules.BlastImpulse(new Vector3(30f, 14f, 20f), bomb).Length(), 3);
    }
}
