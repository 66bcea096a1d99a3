/*
 * Gives the swipe planner small hand-made sets of fruit and bombs and checks the swipe it returns,
 * or that it returns none. Gravity is off throughout, so a target rests or moves in a straight
 * line and the expected places can be worked out by hand.
 */
using System.Numerics;

namespace Pulp.Game.Tests.Slicing;

public sealed class SwipePlannerTests
{
    private static BotTarget Fruit(float x, float y, float vx = 0f, float vy = 0f) =>
        new() { Position = new Vector2(x, y), Velocity = new Vector2(vx, vy), Radius = 5f };

    private static BotTarget Bomb(float x, float y) =>
        new() { Position = new Vector2(x, y), Radius = 5.5f, Avoid = true };

    [Fact]
    public void ALoneFruitGetsASwipeThroughWhereItWillBe()
    {
        var planner = new SwipePlanner { Gravity = 0f };
        BotTarget[] targets = [Fruit(0f, 0f, vx: 20f)];
        Assert.True(planner.TryPlan(targets, 0, 0.5f, Vector2.Zero, out var plan));
        var mid = (plan.Start + plan.End) * 0.5f;
        // At 20 units a second the fruit is at x = 10 after the 0.5 s delay. The 2 units above
        // that allow for another 0.1 s of movement while the swipe is under way.
        Assert.InRange(mid.X, 10f, 12f);
        Assert.Equal(1, plan.ExpectedHits);
        Assert.Equal(Vector2.Distance(plan.Start, plan.End) / planner.SwipeSpeed, plan.Duration, 4);
    }

    [Fact]
    public void ABombBesideTheFruitTurnsTheSwipeAwayFromIt()
    {
        var planner = new SwipePlanner { Gravity = 0f };
        BotTarget[] targets = [Fruit(0f, 0f), Bomb(14f, 0f)];
        Assert.True(planner.TryPlan(targets, 0, 0f, Vector2.Zero, out var plan));
        Assert.NotEqual(-1, planner.Evaluate(targets, 0f, plan));
        Assert.True(MathF.Abs(plan.End.X - plan.Start.X) < 1f, "only a vertical swipe misses the bomb");
    }

    [Fact]
    public void AFruitWrappedInBombsIsLeftAlone()
    {
        var planner = new SwipePlanner { Gravity = 0f };
        // Each bomb reaches to 2.5 from the fruit's centre. A diagonal through that centre passes
        // about 5.66 from every bomb, barely outside the radius of 5.5, and the planner must
        // refuse that too.
        BotTarget[] targets = [Fruit(0f, 0f), Bomb(8f, 0f), Bomb(-8f, 0f), Bomb(0f, 8f), Bomb(0f, -8f)];
        Assert.False(planner.TryPlan(targets, 0, 0f, Vector2.Zero, out _));
    }

    [Fact]
    public void ARowOfFruitIsCutInOneSwipe()
    {
        var planner = new SwipePlanner { Gravity = 0f, Overshoot = 20f };
        // With a radius of 5 the row reaches from -17 to 17, less than the overshoot of 20 to
        // either side of the middle fruit.
        BotTarget[] targets = [Fruit(0f, 0f), Fruit(12f, 0f), Fruit(-12f, 0f)];
        Assert.True(planner.TryPlan(targets, 0, 0f, Vector2.Zero, out var plan));
        Assert.Equal(3, plan.ExpectedHits);
    }

    [Fact]
    public void SwipesStayInsideTheView()
    {
        var planner = new SwipePlanner { Gravity = 0f };
        // The fruit's right edge is at 91, beyond the limit of 88, so the planner must still find
        // a swipe but keep both ends inside.
        BotTarget[] targets = [Fruit(86f, 0f)];
        Assert.True(planner.TryPlan(targets, 0, 0f, Vector2.Zero, out var plan));
        Assert.InRange(plan.Start.X, -88f, 88f);
        Assert.InRange(plan.End.X, -88f, 88f);
    }
}
